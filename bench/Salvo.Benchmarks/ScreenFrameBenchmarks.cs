using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Salvo.Desktop.Rendering;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;
using Transform = Salvo.Engine.Transform;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// One window frame of each screen over the field, on the real renderer at the portrait window's 540x960, with
/// what moves on it moving: every <see cref="Frame"/> runs a game frame on the fixed clock (1/60 s), then draws and
/// presents it, as the window does at its cap. The screens: the tutorial (level 1 of a new player, its hand
/// dragging), the shop (its gun preview turning), the prize wheel while it turns (turned a step each frame, as
/// its spin does, for as long as the benchmark runs), the win panel (its rays turning and the confetti falling,
/// the burst started again every five seconds), the lose panel and the pause overlay (both at level 50). Each is
/// presented both ways, as <see cref="WindowFrameBenchmarks"/> explains (<c>Copied</c>: drawn over the last frame and
/// only what changed copied to the window). Compare with that benchmark's level-50 salvo at 540x960.
/// Needs a display: <c>LP_NUM_THREADS=1 xvfb-run -a -s "-screen 0 1920x1200x24" dotnet run -c Release
/// --project bench/Salvo.Benchmarks -- --filter '*ScreenFrame*'</c>.
/// </summary>
[MedianColumn]
[MaxColumn]
public class ScreenFrameBenchmarks
{
    public enum Screen
    {
        Tutorial,
        Shop,
        Wheel,
        Win,
        Lose,
        Pause,
    }

    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Frames the game runs once the screen is open before it is measured: its entrance is over by then.</summary>
    private const int SettleFrames = 180;

    /// <summary>How often the win panel's confetti bursts again, in frames (a burst lasts six seconds).</summary>
    private const int ConfettiFrames = 300;

    /// <summary>Degrees the wheel turns a frame: a quick spin.</summary>
    private const float WheelStep = 9f;

    [Params(Screen.Tutorial, Screen.Shop, Screen.Wheel, Screen.Win, Screen.Lose, Screen.Pause)]
    public Screen Shown { get; set; }

    /// <summary>Whether frames are presented by copying what changed (the window's way on a software GL), or by swapping the buffers.</summary>
    [Params(true, false)]
    public bool Copied { get; set; }

    private string dir = "";
    private GameSession session = null!;
    private PointerRouter pointer = null!;
    private Renderer renderer = null!;
    private FramePresenter presenter = null!;
    private Transform? wheel;
    private GameObject? confetti;
    private int frames;
    private int pictureFramesBefore;
    private int worldFramesBefore;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The screen benchmarks need a display: run them under xvfb-run (see the class summary).");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Salvo benchmark");
        Raylib.SetTargetFPS(0);

        dir = Directory.CreateTempSubdirectory("salvo-bench-screen-").FullName;
        if (Shown != Screen.Tutorial)
        {
            File.WriteAllText(Path.Combine(dir, "TC.json"), "{ \"coin\": 100, \"lastTime\": 1.0, \"prizeCount\": 0, \"guidance\": true }");
        }
        // The shop and the wheel open from their HUD buttons, as a player opens them.
        var script = Shown switch
        {
            Screen.Shop => "1.0 press 50 123\n1.1 release 50 123\n",
            Screen.Wheel => "1.0 press 50 228\n1.1 release 50 228\n",
            _ => "",
        };
        session = GameSession.Start(new SessionSettings
        {
            DataDir = dir,
            Seed = 3,
            Level = Shown is Screen.Win or Screen.Lose or Screen.Pause ? 50 : 1,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Script = script.Length > 0 ? InputScript.Parse(script, "screen") : null,
        });
        pointer = new PointerRouter(session.Runtime.Input, overlay: null);
        Run(90);
        session.Runtime.MakeCurrent();
        switch (Shown)
        {
            case Screen.Win:
                // What the exit zone does when the last obstacle breaks.
                GameManager.Instance!.SetOnUITrue();
                UIManager.Instance!.OpenPanel(Panel.WinGamePanel);
                UIManager.Instance.winGamePanel!.GetComponent<WinPayout>()!.Pay(50, 3);
                confetti = First<ExitZone>().confetti;
                confetti?.SetActive(true);
                break;
            case Screen.Lose:
                GameManager.Instance!.SetOnUITrue();
                UIManager.Instance!.OpenPanel(Panel.LoseGamePanel);
                break;
            case Screen.Pause:
                First<PauseMenu>().Pause();
                break;
            case Screen.Wheel:
                wheel = UIManager.Instance!.luckyDrawPanel!.Point;
                break;
        }
        Run(SettleFrames);
        renderer = new Renderer();
        presenter = new FramePresenter(Copied ? PartPresent.Open() : null);
        // Uploads, shader programs and the atlases are made on the first frames.
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
        frames = 0;
        pictureFramesBefore = renderer.UiFramesFromPicture;
        worldFramesBefore = renderer.FramesFromWorldPicture;
    }

    private void Run(int count)
    {
        for (var i = 0; i < count; i++)
        {
            session.Frame(FrameClock.FrameStep, pointer);
        }
    }

    private T First<T>() where T : Component
    {
        foreach (var go in session.Runtime.Objects)
        {
            if (go.IsAlive && go.GetComponent<T>() is { } c)
            {
                return c;
            }
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Shown}, copied {Copied}: {frames} frames measured, UI drawn from its kept picture in {renderer.UiFramesFromPicture - pictureFramesBefore}, "
            + $"the world from its kept picture in {renderer.FramesFromWorldPicture - worldFramesBefore}, presented in part {presenter.FramesInPart}");
        renderer.Dispose();
        session.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        if (wheel is not null)
        {
            var e = wheel.LocalEulerAngles;
            wheel.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z - WheelStep + 360f) % 360f);
        }
        if (++frames % ConfettiFrames == 0 && confetti is not null)
        {
            confetti.SetActive(false);
            confetti.SetActive(true);
        }
        session.Frame(FrameClock.FrameStep, pointer);
        var overLast = presenter.Begin(Width, Height);
        PixelSpace.BeginDrawing();
        renderer.Draw(session.Runtime, overLast: overLast);
        presenter.End(renderer);
    }
}
