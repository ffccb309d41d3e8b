using Salvo.Game;

namespace Salvo.Headless;

/// <summary>
/// The --check-levels mode: reads and checks the level files, the game's fifty or a level pack in a folder
/// (<see cref="LevelPack"/>), prints one line per fault ("levelNN.json: fault"; past the first few of a file, one
/// line with the count of the rest) and a summary, and exits 0 when all are good, 1 when any is not. A folder that
/// cannot be read at all is said in one line on <c>error</c>, with exit code 2.
/// </summary>
public static class LevelCheck
{
    public const int ExitFolderUnusable = 2;

    public static int Run(string? folder, TextWriter output, TextWriter? error = null)
    {
        // The game's own folder must hold all fifty; another is a pack of as many as it holds.
        var pack = folder is null ? LevelPack.Read(GameSetup.LevelFolder, SceneManager.LastLevel) : LevelPack.Read(folder);
        if (pack.Problem is { } problem)
        {
            (error ?? output).WriteLine($"salvo: --check-levels: {problem}");
            return ExitFolderUnusable;
        }
        pack.Report(output);
        return pack.IsGood ? 0 : 1;
    }
}
