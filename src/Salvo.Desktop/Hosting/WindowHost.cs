using System.Diagnostics;
using Raylib_cs;
using Salvo.Desktop.Audio;
using Salvo.Desktop.Rendering;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Headless;
using PadAxis = Salvo.Engine.GamepadAxis;
using PadButton = Salvo.Engine.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// The game in a resizable window (portrait by default, any size by --window) at 60 frames a second: real frame times (clamped), the
/// mouse or an input script as the pointer, the renderer and the SDK overlay, a screenshot of the
/// final frame on request.
/// <para>
/// A player's window (no script) opens where it was left, or at a size that fits its monitor (see
/// <see cref="WindowKeeper"/>), tells the game when it loses the focus or is minimised (<see cref="WindowFocus"/>),
/// and, minimised, runs no frames and draws nothing, napping between looks at its events. A window that plays a
/// script or a recording opens at the script's exact size, takes its focus from the script, and stores no placement.
/// </para>
/// </summary>
internal static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Longest frame step the game sees, so a stall (window drag, breakpoint) does not jump the game.</summary>
    private const double MaxFrameSeconds = 0.1;

    /// <summary>Milliseconds a minimised window sleeps between looks at its events (a restore or a close is heard within it).</summary>
    private const int MinimisedNapMilliseconds = 50;

    public static int Run(LaunchOptions options, InputScript? script, TextWriter error, CancellationToken cancel)
    {
        var player = script is null;
        var exact = options.Given.Contains("--window");
        // Read before the display's check, which waits for the window library's loading (see EarlyStart).
        var stored = player ? WindowKeeper.ReadStored(options.DataDir) : null;
        // The check's X connection stays open until the window has its own (see DisplayCheck).
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            error.WriteLine(problem);
            return 1;
        }
        // What this thread logs before the early frames hand the run over (a move of old caches, the window's opening)
        // goes into the run's log at the join.
        Log.Hold();
        FirstFrame.BeginWhileTheWindowOpens(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var sound = new WindowSound();
        // The early frames run at the size the window is likeliest to get: the one asked for, else the one kept (should
        // the monitor no longer take it, the window's loop runs one frame more before it draws), else the default.
        var first = WindowPlacement.KeptSize(stored, exact) ?? (options.WindowWidth, options.WindowHeight);
        var early = EarlyFrames.Begin(options with { WindowWidth = first.Width, WindowHeight = first.Height }, script, sound.Output, error, cancel);
        // Opened on a thread of its own once the game has started on its worker, which waits for it only when it makes
        // its sound output: the window opens meanwhile.
        sound.BeginOpening();
        if (!OpenWindow(first, display.HardwareGl, hidden: player))
        {
            early.Abandon();
            sound.Close();
            error.WriteLine(DisplayCheck.CannotOpen(Environment.GetEnvironmentVariable("DISPLAY")));
            return 1;
        }
        display.Dispose();
        if (player)
        {
            WindowKeeper.Place(stored, (options.WindowWidth, options.WindowHeight), exact);
        }
        else
        {
            // A script's screen is the game's, in real pixels whatever the monitor's scale, so that it plays as it does
            // headless; the high-DPI mode has made the window larger by that scale.
            WindowPixels.Resize(first);
        }
        var renderer = new Renderer();
        var exitCode = 0;
        GameSession? session = null;
        RunRecorder? recorder = null;
        var crashed = false;
        try
        {
            early.Join();
            session = early.Session;
            recorder = early.Recorder;
            exitCode = WindowLoop.Start(early, renderer, options, stored).Run(error);
        }
#pragma warning disable CA1031 // a fault of the run is reported, and the player told in the window
        catch (Exception e)
        {
            crashed = true;
            exitCode = Crashed(e, session, showNotice: script is null && options.Frames is null);
        }
#pragma warning restore CA1031
        finally
        {
            if (!crashed)
            {
                FirstFrame.SaveCaches();
            }
            session?.Dispose();
            recorder?.Dispose();
            renderer.Dispose();
            sound.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Ends a run whose frame failed: the session is abandoned, so that what it saved before the fault stays as it was,
    /// the fault reported, and a player's window (no script, no frame limit) shows the player the same.
    /// </summary>
    private static int Crashed(Exception fault, GameSession? session, bool showNotice)
    {
        session?.Abandon();
        var told = CrashReport.Report(fault, onMainThread: true);
        if (showNotice)
        {
            CrashNotice.Show(told);
        }
        return CrashReport.ExitCode;
    }

    /// <summary>
    /// Opens the window and sets it up; false when it did not open. A <paramref name="hidden"/> one is shown once it
    /// is placed (<see cref="WindowKeeper.Place"/>), so that it is never seen where the library first put it.
    /// </summary>
    private static bool OpenWindow((int Width, int Height) size, bool hardwareGl, bool hidden)
    {
        // Multisampled, so that the edges of the obstacles and balls are smooth; not on a software OpenGL,
        // where it would slow every frame more than twice over and show no smoother edges. High-DPI: sized by the
        // monitor's scale, and drawn in real pixels (see WindowPixels).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (hardwareGl ? ConfigFlags.Msaa4xHint : 0) | (hidden ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(size.Width, size.Height, "Salvo");
        if (!WindowOpened())
        {
            return false;
        }
        WindowPixels.Open();
        // The sizes a script or recording may give: a window made larger by hand would record a size its replay refuses.
        Raylib.SetWindowMinSize(ScreenLimits.MinWidth, ScreenLimits.MinHeight);
        Raylib.SetWindowMaxSize(ScreenLimits.MaxWidth, ScreenLimits.MaxHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame rate is kept by the window's loop, which sleeps where the library would wait partly busily.
        Raylib.SetTargetFPS(0);
        GlDrawCounter.Install();
        return true;
    }

    /// <summary>
    /// The window's sound. The device opens on a thread of its own, just after the game has started on its worker, while
    /// the main thread opens the window (the device takes some milliseconds to open, which neither need wait for; the
    /// sound module keeps its state apart from the window's; only the library's log level, which the opening lowers to
    /// errors for its own time, is shared, so a warning of the window's in those milliseconds is not logged); the
    /// game's runtime makes its output once it exists, waiting for the device if it is still opening, and reports a
    /// missing device then.
    /// </summary>
    private sealed class WindowSound : IDisposable
    {
        private readonly ManualResetEventSlim opened = new();
        private bool deviceOpen;
        private RaylibAudio? output;

        /// <summary>Starts opening the device, once; the output waits for it.</summary>
        public void BeginOpening() => new Thread(OpenDevice) { IsBackground = true, Name = "Sound device" }.Start();

        private void OpenDevice()
        {
            try
            {
                deviceOpen = RaylibAudio.OpenDevice();
            }
            finally
            {
                opened.Set();
            }
        }

        /// <summary>The game's sound output, silent without a device; on the game's thread.</summary>
        public IAudioOutput Output()
        {
            opened.Wait();
            output = RaylibAudio.For(deviceOpen);
            return output is null ? new SilentAudio() : output;
        }

        /// <summary>For a window that did not open: closes the output the game made, else the device opened for it.</summary>
        public void Close()
        {
            opened.Wait();
            if (output is not null)
            {
                output.Dispose();
            }
            else if (deviceOpen)
            {
                Raylib.CloseAudioDevice();
            }
            opened.Dispose();
        }

        public void Dispose()
        {
            // The device may still be opening when a run ends early (a fault before the game made its output).
            opened.Wait();
            output?.Dispose();
            opened.Dispose();
        }
    }

    /// <summary>
    /// The window's loop: the session's <see cref="HostLoop"/>, from the frame its early frames handed over, with what
    /// is the window's around each host frame: its size and a player's mouse and keys before, the real clock as the
    /// step of a player's frame, drawing and presenting after (none for a frame unready to be shown or one that shows
    /// what the window already has), and the pacing to the frame rate.
    /// </summary>
    private sealed class WindowLoop(EarlyFrames early, Renderer renderer, LaunchOptions options, StoredWindow? stored)
    {
        private readonly GameSession session = early.Session;
        private readonly Runtime runtime = early.Session.Runtime;
        private readonly HostLoop loop = early.Session.Loop;
        private readonly FullScreenSwitch fullScreen = new();
        private readonly FrameStats stats = new();
        private readonly FramePacer pacer = new(options.Fps);
        private readonly WindowKeeper? keeper = early.Session.Scripted ? null : new WindowKeeper(early.Session.Runtime.Prefs, stored);
        private readonly WindowFocus focus = new();

        // With no frame rate set every frame is drawn: that mode measures drawing.
        private readonly IdleRedraw idle = new(enabled: options.Fps > 0);

        // On a software GL frames are presented by copying the places that changed (see PartPresent), from the second
        // frame on: the first is swapped, and finding out what the GL offers waits until it is shown.
        private readonly FramePresenter present = new(null);
        private bool presenterOpened;

        /// <summary>What the overlays over the game's picture showed on the last frame drawn (see <see cref="OverlaySignature"/>).</summary>
        private ulong overlaysLast;

        /// <summary>
        /// The loop of a window the early frames have handed over. When they ran none, the loader's picture is shown at
        /// once (the first frame builds a level, which takes a moment), and the frame rate is kept from then on.
        /// </summary>
        public static WindowLoop Start(EarlyFrames early, Renderer renderer, LaunchOptions options, StoredWindow? stored)
        {
            if (early.Session.Loop.Count == 0)
            {
                DrawFrame(renderer, early.Session.Runtime, screenshot: null);
            }
            return new WindowLoop(early, renderer, options, stored);
        }

        /// <summary>Runs the window's frames until the run is over or the window is closed; then the summary and the screenshot.</summary>
        public int Run(TextWriter error)
        {
            if (loop.Count > 0)
            {
                // The frames the worker ran are over; the last of them is drawn first, in the window it was run for
                // (a window that came out another size lays it out anew in its first frame instead).
                FollowWindow();
                if ((runtime.ScreenWidth, runtime.ScreenHeight) == WindowPixels.Size)
                {
                    Show(early.Last);
                }
            }
            while (!Raylib.WindowShouldClose() && !loop.Over)
            {
                if (Minimised())
                {
                    continue;
                }
                FollowWindow();
                (runtime.Audio as RaylibAudio)?.Pump();
                Show(RunFrame());
            }
            keeper?.Finish();
            if (stats.Summary() is { } summary)
            {
                Log.Info(summary + FormattableString.Invariant($" Frames left undrawn as unchanged: {idle.Skipped}. Frames whose UI was drawn from its kept picture: {renderer.UiFramesFromPicture}. Frames whose world was drawn from its kept picture: {renderer.FramesFromWorldPicture}. Frames presented in part: {present.FramesInPart}."));
            }
            return options.ScreenshotPath is { } path && !SaveScreenshot(renderer, runtime, path, error, OverlaysChanged() ? null : present) ? 1 : 0;
        }

        /// <summary>
        /// Before a frame: the window takes the size a script asks for and goes in or out of full screen as the game
        /// asks; a player's window notes its placement.
        /// </summary>
        private void FollowWindow()
        {
            FollowScriptScreen(session);
            fullScreen.Follow(runtime);
            keeper?.Follow();
        }

        /// <summary>
        /// A player's window that is minimised, once the game has had a frame to hear it: runs no frame and draws
        /// nothing, sleeps a little, and reads the window's events (a restore, a close); the time away is no frame's step.
        /// </summary>
        private bool Minimised()
        {
            if (session.Scripted || runtime.Focus != AppFocus.Minimised || !Raylib.IsWindowMinimized())
            {
                return false;
            }
            Thread.Sleep(MinimisedNapMilliseconds);
            Raylib.PollInputEvents();
            pacer.Delta();
            return true;
        }

        /// <summary>
        /// Runs a host frame on what the window gives it: its size, and for a player's run the mouse (both buttons), the
        /// keys, the gamepad and a step of the real clock (clamped). A script is timed in game seconds: stepping it by the
        /// fixed frame step plays it the same way on any machine, however fast it draws; so is the first frame, whose real
        /// time is the start's.
        /// </summary>
        private TimedFrame RunFrame()
        {
            (runtime.ScreenWidth, runtime.ScreenHeight) = WindowPixels.Size;
            var elapsed = pacer.Delta();
            var seconds = loop.Count == 0 || session.Scripted ? FrameClock.FrameStep : Math.Clamp(elapsed, 0, MaxFrameSeconds);
            if (!session.Scripted)
            {
                session.Pointer.SetFocus(focus.Read());
                // In the window's real pixels, the game's screen's (the library leaves it unscaled; see WindowPixels).
                session.Pointer.Set(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
                session.Pointer.SetSecondary(Raylib.IsMouseButtonDown(MouseButton.Right));
                FeedKeys(session.Pointer);
                FeedPad(session.Pointer);
            }
            return TimedFrame.Run(loop, seconds);
        }

        /// <summary>
        /// After a frame: draws and presents it, unless it is unready to be shown or shows what the window already has
        /// (the idle redraw), then waits until the next frame is due.
        /// </summary>
        /// <summary>Whether the overlays show something else than on the last frame drawn (noted as seen).</summary>
        private bool OverlaysChanged()
        {
            var now = OverlaySignature(runtime);
            var changed = now != overlaysLast;
            overlaysLast = now;
            return changed;
        }

        private void Show(TimedFrame frame)
        {
            var calls = GlDrawCounter.Count;
            // The UI's part of the signature goes on to the drawing of this frame, which then need not work it out again.
            ulong? uiSignature = null;
            var signature = 0UL;
            if (!frame.Unready && idle.Enabled)
            {
                signature = Signature(runtime, out var ui);
                uiSignature = ui;
            }
            // A minimised window shows nothing: its frame (the one in which the game hears of it) is not drawn.
            if (!frame.Unready && runtime.Focus != AppFocus.Minimised && idle.ShouldDraw(signature, frame.Updated))
            {
                var (width, height) = WindowPixels.Size;
                var overLast = present.Begin(width, height, whole: OverlaysChanged());
                PixelSpace.BeginDrawing();
                // Unchanged, and in the back buffer whole: only shown again.
                if (!(idle.Refreshing && present.PresentAgain()))
                {
                    SubmitFrame(renderer, runtime, uiSignature, overLast);
                    var submitted = Stopwatch.GetTimestamp();
                    present.End(renderer);
                    stats.Record(frame.Updated - frame.Start, submitted - frame.Updated, Stopwatch.GetTimestamp() - submitted,
                        GlDrawCounter.Available ? (int)(GlDrawCounter.Count - calls) : -1);
                }
                FirstFrame.Presented();
                if (!presenterOpened)
                {
                    presenterOpened = true;
                    present.Use(PartPresent.Open());
                }
            }
            else
            {
                // Presenting is what reads the window's events; an undrawn frame reads them here.
                Raylib.PollInputEvents();
            }
            pacer.Wait();
        }
    }

    private static (int Width, int Height)? followedScreen;

    /// <summary>Gives the window the size a script asks for (a replay: the recorded window's), once each time it asks anew.</summary>
    private static void FollowScriptScreen(GameSession session)
    {
        if (session.ScriptScreen is { } size && size != followedScreen)
        {
            followedScreen = size;
            if (size != WindowPixels.Size)
            {
                Raylib.SetWindowSize(size.Width, size.Height);
            }
        }
    }

    /// <summary>The window library's key for each engine key (by the engine key's number).</summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputState.KeyCount];
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.P] = KeyboardKey.P;
        map[(int)Key.M] = KeyboardKey.M;
        map[(int)Key.F] = KeyboardKey.F;
        map[(int)Key.F11] = KeyboardKey.F11;
        map[(int)Key.A] = KeyboardKey.A;
        map[(int)Key.D] = KeyboardKey.D;
        map[(int)Key.R] = KeyboardKey.R;
        for (var d = 0; d <= 9; d++)
        {
            map[(int)Key.Digit0 + d] = KeyboardKey.Zero + d;
        }
        return map;
    }

    private static readonly bool[] Tapped = new bool[InputState.KeyCount];

    /// <summary>
    /// Passes the keyboard's state to the game. A key pressed and let go again since the last frame is
    /// down only in the library's queue of presses: it reaches the game as a press and a release.
    /// </summary>
    private static void FeedKeys(PointerRouter router)
    {
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var i = Array.IndexOf(KeyMap, pressed, 1);
            if (i > 0)
            {
                Tapped[i] = true;
            }
        }
        for (var i = 1; i < KeyMap.Length; i++)
        {
            var down = Raylib.IsKeyDown(KeyMap[i]);
            if (Tapped[i] && !down)
            {
                router.SetKey((Key)i, true);
            }
            router.SetKey((Key)i, down);
            Tapped[i] = false;
        }
    }

    /// <summary>Gamepads the window library follows.</summary>
    private const int MaxPads = 4;

    /// <summary>The window library's button for each engine pad button (by its number).</summary>
    private static readonly RaylibButton[] PadMap = BuildPadMap();

    private static RaylibButton[] BuildPadMap()
    {
        var map = new RaylibButton[GamepadState.ButtonCount];
        map[(int)PadButton.A] = RaylibButton.RightFaceDown;
        map[(int)PadButton.B] = RaylibButton.RightFaceRight;
        map[(int)PadButton.X] = RaylibButton.RightFaceLeft;
        map[(int)PadButton.Y] = RaylibButton.RightFaceUp;
        map[(int)PadButton.LeftBumper] = RaylibButton.LeftTrigger1;
        map[(int)PadButton.RightBumper] = RaylibButton.RightTrigger1;
        map[(int)PadButton.Back] = RaylibButton.MiddleLeft;
        map[(int)PadButton.Start] = RaylibButton.MiddleRight;
        map[(int)PadButton.DpadUp] = RaylibButton.LeftFaceUp;
        map[(int)PadButton.DpadDown] = RaylibButton.LeftFaceDown;
        map[(int)PadButton.DpadLeft] = RaylibButton.LeftFaceLeft;
        map[(int)PadButton.DpadRight] = RaylibButton.LeftFaceRight;
        return map;
    }

    /// <summary>The window library's axis for each engine axis (by its number).</summary>
    private static readonly RaylibAxis[] AxisMap = BuildAxisMap();

    private static RaylibAxis[] BuildAxisMap()
    {
        var map = new RaylibAxis[GamepadState.AxisCount];
        map[(int)PadAxis.LeftX] = RaylibAxis.LeftX;
        map[(int)PadAxis.LeftY] = RaylibAxis.LeftY;
        map[(int)PadAxis.RightX] = RaylibAxis.RightX;
        map[(int)PadAxis.RightY] = RaylibAxis.RightY;
        return map;
    }

    /// <summary>The pad in use, -1 for none.</summary>
    private static int pad = -1;

    /// <summary>
    /// Passes the gamepad's state to the game: the pad in use while it stays plugged in, else the first one plugged
    /// in, looked for every frame (the library already knows which are there), so that a pad plugged in mid-game is
    /// taken up at once. With none, every button is up and every axis at rest.
    /// </summary>
    private static void FeedPad(PointerRouter router)
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (var i = 0; i < MaxPads && pad < 0; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    pad = i;
                }
            }
        }
        for (var b = 1; b < PadMap.Length; b++)
        {
            router.SetPadButton((PadButton)b, pad >= 0 && Raylib.IsGamepadButtonDown(pad, PadMap[b]));
        }
        for (var a = 0; a < AxisMap.Length; a++)
        {
            router.SetPadAxis((PadAxis)a, pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, AxisMap[a]) : 0f);
        }
    }

    /// <summary>True when the window library reports a window that is ready, has a handle and a size.</summary>
    private static unsafe bool WindowOpened()
        => Raylib.IsWindowReady() && Raylib.GetWindowHandle() != null && WindowPixels.Size is ( > 0, > 0);

    /// <summary>The signature of everything <see cref="SubmitFrame"/> would show, and its UI's part.</summary>
    private static ulong Signature(Runtime runtime, out ulong ui)
    {
        var signature = default(FrameSignature);
        ui = Renderer.Sign(runtime, ref signature);
        signature.Add(OverlaySignature(runtime));
        return signature.Value;
    }

    /// <summary>What the overlays drawn over the game's picture (the SDK's banner and windows, a notice) show now.</summary>
    private static ulong OverlaySignature(Runtime runtime)
    {
        var signature = default(FrameSignature);
        signature.Add(StandInSdk.Active?.Overlay.View.GetHashCode() ?? 0);
        NoticeOverlay.Sign(runtime.Data, runtime.Clock.UnscaledTime, ref signature);
        return signature.Value;
    }

    /// <summary>
    /// Everything a frame shows, from the scene to the overlays; between BeginDrawing and EndDrawing. With
    /// <paramref name="overLast"/> the game's picture is drawn over the last frame's (see <see cref="Renderer.Draw"/>).
    /// </summary>
    /// <remarks>
    /// A frame drawn over the last one in places draws the overlays again in those places only, over the game's
    /// picture just drawn there; elsewhere the last frame's stay. A frame whose overlays changed is drawn whole.
    /// </remarks>
    private static void SubmitFrame(Renderer renderer, Runtime runtime, ulong? uiSignature = null, bool overLast = false)
    {
        renderer.Draw(runtime, uiSignature, overLast);
        if (renderer.DrewWhole)
        {
            DrawOverlays(runtime);
            return;
        }
        var height = WindowPixels.Size.Height;
        foreach (var (left, top, right, bottom) in renderer.Places)
        {
            if (right > left && bottom > top)
            {
                Rlgl.DrawRenderBatchActive();
                // The GL counts rows from the bottom.
                PixelSpace.BeginScissor(left, height - bottom, right - left, bottom - top);
                DrawOverlays(runtime);
                Rlgl.DrawRenderBatchActive();
                PixelSpace.EndScissor();
            }
        }
    }

    private static void DrawOverlays(Runtime runtime)
    {
        SdkOverlay.Draw(runtime.ScreenWidth, runtime.ScreenHeight);
        NoticeOverlay.Draw(runtime.Data, runtime.Clock.UnscaledTime, runtime.ScreenWidth);
    }

    /// <summary>
    /// Draws and presents a frame, and saves it as a PNG when asked; with <paramref name="present"/> holding the last
    /// frame, drawn over it as the window's frames are, so that the picture saved is the one the window shows.
    /// </summary>
    private static bool DrawFrame(Renderer renderer, Runtime runtime, string? screenshot, FramePresenter? present = null)
    {
        var saved = true;
        var (width, height) = WindowPixels.Size;
        present ??= new FramePresenter(null);
        var overLast = present.Begin(width, height);
        PixelSpace.BeginDrawing();
        SubmitFrame(renderer, runtime, overLast: overLast);
        if (screenshot is not null)
        {
            // Read the frame before it is presented: after a swap the back buffer holds nothing defined.
            Rlgl.DrawRenderBatchActive();
            var image = WindowPixels.ReadScreen();
            saved = Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        present.End(renderer);
        return saved;
    }

    /// <summary>Draws the final state once more and saves it as a PNG (the directory is created).</summary>
    private static bool SaveScreenshot(Renderer renderer, Runtime runtime, string path, TextWriter error, FramePresenter? present)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            if (!DrawFrame(renderer, runtime, full, present))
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
