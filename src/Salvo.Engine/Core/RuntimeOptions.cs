namespace Salvo.Engine;

/// <summary>Settings for a new runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder for preferences, saves and the log; null keeps everything in memory (tests that need no files).</summary>
    public string? DataPath { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public bool LogToConsole { get; init; }

    /// <summary>Name of the log file inside the data folder; null writes no log file.</summary>
    public string? LogFileName { get; init; }

    /// <summary>The wall clock of the run (dates in saves, log time stamps, timers of the device stand-in); tests pass a fake one.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Replaces the whole-file writer of the data folder (tests simulate a full disk with it).</summary>
    public Action<string, string>? FileWriter { get; init; }

    /// <summary>Solver settings of the physics simulation.</summary>
    public PhysicsOptions Physics { get; init; } = PhysicsOptions.Default;
}
