using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Salvo.Desktop.Rendering;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// One window frame of level 50 in the middle of a salvo, on the real renderer: the game is stepped on its
/// fixed clock up to a frame with the balls in flight (fired straight up the field at 1 s, frame 150), then
/// that frame is drawn again and again, on the portrait window players start with and on a full-HD landscape
/// one (the field framed by its height, the HUD docked beside it, the backdrop on both sides). <see cref="Submit"/> times the drawing calls alone, <see cref="Present"/>
/// the present alone (on a software renderer it is where the pixels are made), <see cref="Frame"/> both.
/// Needs a display: run under a virtual screen, with one raster thread to match the figures in the notes:
/// <c>LP_NUM_THREADS=1 xvfb-run -a -s "-screen 0 1920x1200x24" dotnet run -c Release --project bench/Salvo.Benchmarks -- --filter '*WindowFrame*'</c>.
/// </summary>
[MedianColumn]
[MaxColumn]
public class WindowFrameBenchmarks
{
    public const int SalvoFrame = 150;

    /// <summary>
    /// A window's size, and whether the halftone beside the field is left to show (false hides it, to show what it
    /// costs; "no dots" in the results). It shows on landscape windows only, so the portrait window is measured once, as it is.
    /// </summary>
    public sealed record Case(int Width, int Height, bool Backdrop)
    {
        public override string ToString() => FormattableString.Invariant($"{Width}x{Height}") + (Backdrop ? "" : " no dots");
    }

    public static IEnumerable<Case> Cases => [new(540, 960, true), new(1920, 1080, true), new(1920, 1080, false)];

    [ParamsSource(nameof(Cases))]
    public Case Window { get; set; } = new(540, 960, true);

    private string dir = "";
    private GameSession session = null!;
    private Renderer renderer = null!;
    private long callsBefore;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window-frame benchmarks need a display: run them under xvfb-run (see the class summary).");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = (Window.Width, Window.Height);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Salvo benchmark");
        Raylib.SetTargetFPS(0);
        GlDrawCounter.Install();

        dir = Directory.CreateTempSubdirectory("salvo-bench-window-").FullName;
        File.WriteAllText(Path.Combine(dir, "TC.json"), "{ \"coin\": 100, \"lastTime\": 1.0, \"prizeCount\": 0, \"guidance\": true }");
        var middle = FormattableString.Invariant($"{width / 2} {height / 2}");
        var script = InputScript.Parse($"1.0 press {middle}\n1.1 release {middle}\n", "salvo");
        session = GameSession.Start(new SessionSettings { DataDir = dir, Seed = 3, Level = 50, ScreenWidth = width, ScreenHeight = height, Script = script });
        var pointer = new PointerRouter(session.Runtime.Input, overlay: null);
        for (var i = 0; i < SalvoFrame; i++)
        {
            session.Frame(Salvo.Engine.FrameClock.FrameStep, pointer);
        }
        if (!Window.Backdrop)
        {
            session.Runtime.MakeCurrent();
            Salvo.Engine.GameObject.Find("BackdropDots")?.SetActive(false);
        }
        renderer = new Renderer();
        // Uploads, shader programs and label images are made on the first frames.
        for (var i = 0; i < 5; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(session.Runtime);
            Raylib.EndDrawing();
        }
        callsBefore = GlDrawCounter.Count;
        Raylib.BeginDrawing();
        renderer.Draw(session.Runtime);
        Raylib.EndDrawing();
        Console.WriteLine($"// OpenGL draw calls a frame: {GlDrawCounter.Count - callsBefore}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        session.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(session.Runtime);
        Raylib.EndDrawing();
    }

    [IterationCleanup(Target = nameof(Submit))]
    public void PresentAfterSubmit() => Raylib.EndDrawing();

    [Benchmark]
    [InvocationCount(1)]
    public void Submit()
    {
        Raylib.BeginDrawing();
        renderer.Draw(session.Runtime);
    }

    [IterationSetup(Target = nameof(Present))]
    public void SubmitBeforePresent()
    {
        Raylib.BeginDrawing();
        renderer.Draw(session.Runtime);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void Present() => Raylib.EndDrawing();
}
