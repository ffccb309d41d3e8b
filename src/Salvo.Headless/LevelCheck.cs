using System.Globalization;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>
/// The --check-levels mode: reads and checks the fifty level files, prints one line per fault
/// ("levelNN.json: fault"; past the first few of a file, one line with the count of the rest) and a
/// summary, and exits 0 when all are good, 1 when any is not.
/// </summary>
public static class LevelCheck
{
    public static int Run(string? folder, TextWriter output)
    {
        folder ??= GameSetup.LevelFolder;
        var bad = 0;
        for (var index = 1; index <= SceneManager.LastLevel; index++)
        {
            var name = string.Format(CultureInfo.InvariantCulture, "level{0:00}.json", index);
            var faults = LevelFile.Check(Path.Combine(folder, name), out _);
            if (faults.Count == 0)
            {
                continue;
            }
            bad++;
            foreach (var fault in faults)
            {
                output.WriteLine($"{name}: {fault}");
            }
        }
        output.WriteLine(bad == 0
            ? string.Create(CultureInfo.InvariantCulture, $"All {SceneManager.LastLevel} level files in {folder} are good.")
            : string.Create(CultureInfo.InvariantCulture, $"{bad} of {SceneManager.LastLevel} level files in {folder} have faults."));
        return bad == 0 ? 0 : 1;
    }
}
