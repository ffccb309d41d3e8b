using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The levels a run plays: the game's fifty, each read from its file as its scene loads, or a level pack, read and
/// checked whole before the run (<see cref="LevelPack"/>) and played from memory. Kept on the run
/// (<see cref="RunLocals"/>); a run that was given none plays the fifty. A pack keeps the level started last under a
/// preference of its own, so that playing it leaves the player's place in the fifty, and their best stars, alone.
/// </summary>
public sealed class LevelSet
{
    /// <summary>The preference that keeps the level of the fifty started last.</summary>
    public const string GameLevelKey = "Level";

    private LevelSet(string folder, int count, IReadOnlyList<LevelData>? pack, string levelKey)
    {
        Folder = folder;
        Count = count;
        Pack = pack;
        LevelKey = levelKey;
    }

    /// <summary>The game's own fifty levels.</summary>
    public static LevelSet Game { get; } = new(GameSetup.LevelFolder, SceneManager.LastLevel, null, GameLevelKey);

    /// <summary>The folder the levels come from (a pack's as a full path).</summary>
    public string Folder { get; }

    /// <summary>The levels are build indices 1 to Count; continuing from the last goes back to level 1.</summary>
    public int Count { get; }

    /// <summary>A pack's levels, level 1 first; null for the game's own.</summary>
    public IReadOnlyList<LevelData>? Pack { get; }

    public bool IsPack => Pack is not null;

    /// <summary>The preference that keeps the level started last.</summary>
    public string LevelKey { get; }

    /// <summary>The current run's levels.</summary>
    public static LevelSet Current => RunLocals.Get<LevelSet>() ?? Game;

    /// <summary>The levels of <paramref name="runtime"/>'s run.</summary>
    public static LevelSet Of(Runtime runtime) => runtime.Locals.Find<LevelSet>() ?? Game;

    /// <summary>The levels of a pack that was read and found good; null when it was not.</summary>
    public static LevelSet? FromPack(LevelPack pack)
        => pack.IsGood ? new LevelSet(pack.Folder, pack.Levels.Count, pack.Levels, KeyFor(pack.Folder)) : null;

    /// <summary>
    /// The preference of a pack's level started last: "Level:" and the folder's name, kept to letters, digits, '-',
    /// '_' and '.' (any other character becomes '_') and to 64 of them; so it never names the fifty's.
    /// </summary>
    public static string KeyFor(string folder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var safe = new string(name.Take(64).Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray());
        return GameLevelKey + ":" + (safe.Length == 0 ? "pack" : safe);
    }
}
