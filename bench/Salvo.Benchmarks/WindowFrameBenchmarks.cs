using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Salvo.Desktop.Rendering;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// Window frames of level 50 in the middle of a salvo, on the real renderer, as a player's window runs them: each
/// <see cref="Frame"/> steps the game a frame on its fixed clock (1/60 s), draws it and presents it. Every iteration
/// starts the level afresh and steps it (unmeasured) to a frame with the balls in flight (fired straight up the
/// field at 1 s, frame 150), so that every measured frame is one of a salvo in flight. Measured on the portrait
/// window players start with and on a full-HD landscape one (the field framed by its height, the HUD docked beside
/// it, the backdrop on both sides), each presented both ways: <c>Copied</c>, drawn over the last frame where
/// something changed and only that copied to the window (what the window does on a software GL), and swapped, drawn
/// whole and the buffers swapped (what it does elsewhere, and what it did before).
/// Needs a display: run under a virtual screen, with one raster thread to match the figures in the notes:
/// <c>LP_NUM_THREADS=1 xvfb-run -a -s "-screen 0 1920x1200x24" dotnet run -c Release --project bench/Salvo.Benchmarks -- --filter '*WindowFrame*'</c>.
/// </summary>
[MedianColumn]
[MaxColumn]
public class WindowFrameBenchmarks
{
    public const int SalvoFrame = 150;

    /// <summary>Frames measured an iteration: the balls are still in flight at the last of them.</summary>
    public const int FramesMeasured = 60;

    /// <summary>
    /// A window's size, and whether the halftone beside the field is left to show (false hides it, to show what it
    /// costs; "no dots" in the results). It shows on landscape windows only, so the portrait window is measured once, as it is.
    /// </summary>
    public sealed record Case(int Width, int Height, bool Backdrop)
    {
        public override string ToString() => FormattableString.Invariant($"{Width}x{Height}") + (Backdrop ? "" : " no dots");
    }

    public static IEnumerable<Case> Cases => [new(540, 960, true), new(1280, 720, true), new(1920, 1080, true), new(1920, 1080, false)];

    [ParamsSource(nameof(Cases))]
    public Case Window { get; set; } = new(540, 960, true);

    /// <summary>Whether frames are presented by copying what changed (when the GL offers it), or by swapping the buffers.</summary>
    [Params(true, false)]
    public bool Copied { get; set; }

    private string dir = "";
    private GameSession? session;
    private PointerRouter pointer = null!;
    private Renderer renderer = null!;
    private FramePresenter presenter = null!;
    private int framesRun;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window-frame benchmarks need a display: run them under xvfb-run (see the class summary).");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Window.Width, Window.Height, "Salvo benchmark");
        Raylib.SetTargetFPS(0);
        GlDrawCounter.Install();
        presenter = new FramePresenter(Copied ? PartPresent.Open() : null);
        dir = Directory.CreateTempSubdirectory("salvo-bench-window-").FullName;
        renderer = new Renderer();
        StartSalvo();
        var callsBefore = GlDrawCounter.Count;
        Frame();
        Console.WriteLine($"// OpenGL draw calls a frame: {GlDrawCounter.Count - callsBefore}");
    }

    /// <summary>Starts level 50 afresh, steps it to the salvo in flight, and draws it a few times (uploads, shader programs and label images are made on the first frames).</summary>
    [IterationSetup]
    public void StartSalvo()
    {
        var (width, height) = (Window.Width, Window.Height);
        session?.Dispose();
        foreach (var file in Directory.GetFiles(dir))
        {
            File.Delete(file);
        }
        File.WriteAllText(Path.Combine(dir, "TC.json"), "{ \"coin\": 100, \"lastTime\": 1.0, \"prizeCount\": 0, \"guidance\": true }");
        var middle = FormattableString.Invariant($"{width / 2} {height / 2}");
        var script = InputScript.Parse($"1.0 press {middle}\n1.1 release {middle}\n", "salvo");
        session = GameSession.Start(new SessionSettings { DataDir = dir, Seed = 3, Level = 50, ScreenWidth = width, ScreenHeight = height, Script = script });
        pointer = new PointerRouter(session.Runtime.Input, overlay: null);
        for (var i = 0; i < SalvoFrame; i++)
        {
            session.Frame(Salvo.Engine.FrameClock.FrameStep, pointer);
        }
        if (!Window.Backdrop)
        {
            session.Runtime.MakeCurrent();
            Salvo.Engine.GameObject.Find("BackdropDots")?.SetActive(false);
        }
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Window}, copied {Copied}: {framesRun} frames run, {presenter.FramesInPart} presented in part");
        renderer.Dispose();
        session?.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    [InvocationCount(FramesMeasured, 1)]
    public void Frame()
    {
        session!.Frame(Salvo.Engine.FrameClock.FrameStep, pointer);
        var overLast = presenter.Begin(Window.Width, Window.Height);
        PixelSpace.BeginDrawing();
        renderer.Draw(session.Runtime, overLast: overLast);
        presenter.End(renderer);
        framesRun++;
    }
}
