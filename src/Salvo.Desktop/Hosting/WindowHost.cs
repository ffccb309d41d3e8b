using Raylib_cs;
using Salvo.Desktop.Audio;
using Salvo.Desktop.Rendering;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// The game in a resizable portrait window at 60 frames a second: real frame times (clamped), the
/// mouse or an input script as the pointer, the renderer and the SDK overlay, a screenshot of the
/// final frame on request.
/// </summary>
internal static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Longest frame step the game sees, so a stall (window drag, breakpoint) does not jump the game.</summary>
    private const float MaxFrameSeconds = 0.1f;

    public static int Run(LaunchOptions options, InputScript? script, TextWriter error, CancellationToken cancel)
    {
        // The check's X connection stays open until the window has its own (see DisplayCheck).
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            error.WriteLine(problem);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Salvo");
        if (!WindowOpened())
        {
            error.WriteLine(DisplayCheck.CannotOpen(Environment.GetEnvironmentVariable("DISPLAY")));
            return 1;
        }
        display.Dispose();
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        RaylibAudio? sound = null;
        var session = GameSession.Start(options.ToSession(script, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), () =>
        {
            sound = RaylibAudio.TryOpen();
            return sound is null ? new SilentAudio() : sound;
        }));
        var renderer = new Renderer();
        var exitCode = 0;
        try
        {
            var runtime = session.Runtime;
            var pointer = new PointerRouter(runtime.Input, SdkOverlay.HandlePointer);
            var first = true;
            for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (Raylib.WindowShouldClose() || runtime.QuitRequested || cancel.IsCancellationRequested)
                {
                    break;
                }
                runtime.ScreenWidth = Raylib.GetScreenWidth();
                runtime.ScreenHeight = Raylib.GetScreenHeight();
                var dt = first ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
                first = false;
                if (!session.Scripted)
                {
                    pointer.Set(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
                }
                session.Frame(dt, pointer);
                DrawFrame(renderer, runtime, screenshot: null);
            }
            if (options.ScreenshotPath is { } path && !SaveScreenshot(renderer, runtime, path, error))
            {
                exitCode = 1;
            }
        }
        finally
        {
            session.Dispose();
            renderer.Dispose();
            sound?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>True when the window library reports a window that is ready, has a handle and a size.</summary>
    private static unsafe bool WindowOpened()
        => Raylib.IsWindowReady() && Raylib.GetWindowHandle() != null && Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0;

    private static bool DrawFrame(Renderer renderer, Runtime runtime, string? screenshot)
    {
        var saved = true;
        Raylib.BeginDrawing();
        renderer.Draw(runtime);
        SdkOverlay.Draw(runtime.ScreenWidth, runtime.ScreenHeight);
        NoticeOverlay.Draw(runtime.Data, runtime.Clock.UnscaledTime, runtime.ScreenWidth);
        if (screenshot is not null)
        {
            // Read the frame before it is presented: afterwards the back buffer holds nothing defined.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        return saved;
    }

    /// <summary>Draws the final state once more and saves it as a PNG (the directory is created).</summary>
    private static bool SaveScreenshot(Renderer renderer, Runtime runtime, string path, TextWriter error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            if (!DrawFrame(renderer, runtime, full))
            {
                error.WriteLine($"Screenshot failed: {full} could not be written.");
                return false;
            }
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Screenshot failed: {e.Message}");
            return false;
        }
    }
}
