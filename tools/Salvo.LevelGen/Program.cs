using System.Globalization;
using Salvo.Game;
using Salvo.LevelGen;

// Writes the fifty level files. Usage: dotnet run --project tools/Salvo.LevelGen [-- OUTPUT_DIR]
// (default: src/Salvo.Game/Levels of this repository). The same seed and rules always give the
// same files, so running it without changing the rules (src/Salvo.Game/Levels/Making) leaves the committed files as they are.
var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Salvo.Game", "Levels");
Directory.CreateDirectory(output);
var texts = new HashSet<string>(StringComparer.Ordinal);
var failed = false;
for (var level = 1; level <= LevelRules.LevelCount; level++)
{
    var plan = LevelRules.Make(level);
    var faults = LevelFile.Validate(plan.Level);
    if (faults.Count > 0)
    {
        Console.Error.WriteLine($"level {level}: {string.Join("; ", faults)}");
        failed = true;
        continue;
    }
    var text = LevelWriter.Write(plan.Level);
    if (!texts.Add(text))
    {
        Console.Error.WriteLine($"level {level} is the same as an earlier level");
        failed = true;
    }
    var name = string.Format(CultureInfo.InvariantCulture, "level{0:00}.json", level);
    File.WriteAllText(Path.Combine(output, name), text);
    // Salvos and hit points are counted on the written level, after its tuning.
    var salvos = plan.Level.Salvos;
    var hitPoints = plan.Level.Zones.Sum(z => z.Obstacles.Sum(o => o.Hp));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {plan.Summary}, salvos {(salvos.Count > 1 ? $"{salvos[0]}-{salvos[^1]}" : $"{salvos[0]}")}, {hitPoints} hit points"));
}
return failed ? 1 : 0;

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Salvo.slnx")))
        {
            return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException("Salvo.slnx not found above the tool's folder; pass the output folder.");
}
