using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// One run of the game, shared by every host: the runtime with its stores and log, the stand-in SDK,
/// the game's scenes and the first scene, plus the scripted pointer, if any.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly InputScriptPlayer? script;
    private bool quit;

    private GameSession(Runtime runtime, InputScriptPlayer? script)
    {
        Runtime = runtime;
        this.script = script;
    }

    public Runtime Runtime { get; }

    /// <summary>True when a script drives the pointer (the host then ignores the mouse).</summary>
    public bool Scripted => script is not null;

    /// <summary>
    /// Builds the runtime and opens the first scene. <paramref name="makeAudio"/> runs once the runtime
    /// exists (so its warnings reach the log) and before the game is installed.
    /// </summary>
    public static GameSession Start(LaunchOptions options, InputScript? script, int screenWidth, int screenHeight, Func<IAudioOutput>? makeAudio)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataPath = options.DataDir,
            Seed = options.Seed ?? Environment.TickCount,
            LogToConsole = true,
            LogFileName = CommandLineDefinition.LogFileName,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        if (makeAudio is not null)
        {
            runtime.Audio = makeAudio();
        }
        StandInSdk.Install(runtime, options.Sdk);
        GameSetup.Install(runtime);
        if (options.Level is { } level)
        {
            runtime.Prefs.SetInt("Level", level);
        }
        runtime.LoadSceneNow(0);
        return new GameSession(runtime, script is null ? null : new InputScriptPlayer(script));
    }

    /// <summary>Plays the script's events due by the end of this frame, then runs the frame.</summary>
    public void Frame(double deltaSeconds, PointerRouter pointer)
    {
        script?.PlayUntil(Runtime.Clock.UnscaledTime + deltaSeconds, pointer);
        Runtime.Frame(deltaSeconds);
    }

    /// <summary>Ends the run as closing the window does: the quit hooks run, then the world is torn down.</summary>
    public void Quit()
    {
        if (quit)
        {
            return;
        }
        quit = true;
        Runtime.Quit();
    }

    public void Dispose()
    {
        Quit();
        Runtime.Dispose();
    }
}
