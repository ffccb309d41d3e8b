using System.Globalization;
using System.Text;
using System.Text.Json;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Game.Tests;

/// <summary>
/// A game running headless in a fresh data folder, put together as every run is (<see cref="GameSession"/>),
/// on the game's clock. The game's singletons belong to the session's runtime, so tests run side by side
/// (see AssemblyInfo.cs), each with its own session.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="seed">Seed of the game's random numbers.</param>
    /// <param name="prepare">Fills the data folder before the runtime opens it.</param>
    /// <param name="fileWriter">Replaces the data folder's whole-file writer (a full disk, say).</param>
    /// <param name="sdk">How the device stand-in answers (advertisements always filled, no token, when not given).</param>
    /// <param name="levels">The levels the run plays (a level pack); the game's own fifty when not given.</param>
    /// <param name="daily">How the run finds the day's level; the day's first candidate when not given (no check).</param>
    public GameFixture(int seed = 1, Action<string>? prepare = null, Action<string, string>? fileWriter = null, StandInSettings? sdk = null, LevelSet? levels = null, DailyPick? daily = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "salvo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        Session = GameSession.Create(new SessionSettings
        {
            DataDir = DataDir,
            Seed = seed,
            FileWriter = fileWriter,
            Sdk = sdk ?? new StandInSettings { ActivitySeconds = 0 },
            Levels = levels,
            Daily = daily ?? new DailyPick(),
        });
        Host = new FrameStepper(Session.Runtime);
    }

    public string DataDir { get; }

    public GameSession Session { get; }

    public StandInDevice Device => Session.Device;

    public FrameStepper Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>Whether a level is in play and its start sequence has finished.</summary>
    public static bool LevelStarted => GameManager.Instance is { IsAlive: true, IsStarted: true } && SceneLoader.ActiveBuildIndex > 0;

    /// <summary>
    /// Starts the game at the loader scene and runs until a level's start sequence has finished. The tutorial
    /// overlay of a fresh folder is put away as its OK button does (nothing is saved), unless <paramref name="keepTutorial"/>.
    /// </summary>
    public GameManager StartGame(bool keepTutorial = false)
    {
        Session.OpenFirstScene();
        Host.RunUntil("a level to start", () => LevelStarted, 20);
        if (!keepTutorial)
        {
            UIManager.Instance!.ClosePanel(Panel.GuidancePanel, false);
        }
        Host.RunFrames(2);
        return GameManager.Instance!;
    }

    /// <summary>Gives the window a new size and runs two frames, for the camera and the layout to follow it.</summary>
    public void Resize(int width, int height)
    {
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
        Host.RunFrames(2);
    }

    /// <summary>The screen point of a world position through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether <paramref name="t"/> is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Taps the middle of a UI element through the pointer, as a player would: press, a frame, release, a frame.</summary>
    public void Tap(Component element)
    {
        var at = ((RectTransform)element.Transform).ScreenRect.Center;
        Host.Press(at.X, at.Y);
        Host.RunFrames(1);
        Host.Release(at.X, at.Y);
        Host.RunFrames(1);
    }

    /// <summary>Presses and lets go of a key, a frame each.</summary>
    public void TapKey(Key key) => Host.TapKey(key);

    /// <summary>Taps <paramref name="key"/> until <paramref name="target"/> has the focus, at most <paramref name="most"/> times, and asserts it has it.</summary>
    public void TapUntilFocused(Key key, GameObject target, int most) => TapUntilFocused(() => Host.TapKey(key), target, most);

    /// <summary>Taps the gamepad's <paramref name="button"/> until <paramref name="target"/> has the focus, at most <paramref name="most"/> times, and asserts it has it.</summary>
    public void TapUntilFocused(GamepadButton button, GameObject target, int most) => TapUntilFocused(() => Host.TapPad(button), target, most);

    private void TapUntilFocused(Action tap, GameObject target, int most)
    {
        for (var i = 0; i < most && Runtime.UiEvents.CurrentSelectedGameObject != target; i++)
        {
            tap();
        }
        Assert.Same(target, Runtime.UiEvents.CurrentSelectedGameObject);
    }

    /// <summary>Presses the middle of a 540×960 field, drags <paramref name="dx"/> pixels sideways to aim, lets go: a frame each.</summary>
    public void DragAndFire(float dx)
    {
        Host.Press(270, 480);
        Host.RunFrames(1);
        Host.MoveTo(270 + dx, 480);
        Host.RunFrames(1);
        Host.Release(270 + dx, 480);
        Host.RunFrames(1);
    }

    /// <summary>
    /// What a turn leaves on the field and on the disk, to compare runs by: each obstacle's name, place and health,
    /// then each saved .json file's name and text, a line each, in a fixed order.
    /// </summary>
    public string ObstaclesAndSaves()
    {
        var s = new StringBuilder();
        foreach (var o in Runtime.Objects.Select(g => g.GetComponent<DestroyObstacles>()).OfType<DestroyObstacles>())
        {
            var p = o.Transform.Position;
            s.Append(CultureInfo.InvariantCulture, $"{o.GameObject.Name} {p.X:R} {p.Y:R} {o.Health}\n");
        }
        foreach (var file in Directory.GetFiles(DataDir).Order(StringComparer.Ordinal))
        {
            if (Path.GetExtension(file) == ".json")
            {
                s.Append(Path.GetFileName(file)).Append(' ').Append(File.ReadAllText(file)).Append('\n');
            }
        }
        return s.ToString();
    }

    /// <summary>Opens the pause overlay, with Escape or by tapping <paramref name="button"/>, and runs until its card is in view.</summary>
    public void OpenPause(Component? button = null)
    {
        if (button is null)
        {
            TapKey(Key.Escape);
        }
        else
        {
            Tap(button);
        }
        Host.RunUntil("the pause card", () => UIManager.Instance!.pausePanel!.GetComponent<PanelIntro>()!.IsShown, 60);
    }

    /// <summary>Runs until the ads manager has registered its advertisements (about two seconds after launch).</summary>
    public void WaitForAds() => Host.RunUntil("the advertisements to be registered", () => Device.Calls.Any(c => c.Method == "initInterPage"), 600);

    /// <summary>How many times the game called <paramref name="method"/> on the device SDK.</summary>
    public int SdkCalls(string method) => Device.Calls.Count(c => c.Method == method);

    /// <summary>
    /// Writes a TC.json into the data folder before the game starts (for <c>prepare</c>), stamped at
    /// <paramref name="lastTime"/> hours since 1970 (to the millionth of an hour).
    /// </summary>
    public static void WriteTc(string dir, int coin = 0, int prizeCount = 0, bool guidance = false, double lastTime = 1.0)
        => File.WriteAllText(Path.Combine(dir, "TC.json"), FormattableString.Invariant(
            $"{{ \"coin\": {coin}, \"lastTime\": {lastTime:0.0#####}, \"prizeCount\": {prizeCount}, \"guidance\": {(guidance ? "true" : "false")} }}"));

    /// <summary>The TC.json the game saved, read back; a field missing from it fails the test.</summary>
    public TimeAndCoin SavedTc()
    {
        using var tc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "TC.json")));
        var root = tc.RootElement;
        return new TimeAndCoin
        {
            coin = root.GetProperty("coin").GetInt32(),
            lastTime = root.GetProperty("lastTime").GetDouble(),
            prizeCount = root.GetProperty("prizeCount").GetInt32(),
            guidance = root.GetProperty("guidance").GetBoolean(),
        };
    }

    public void Dispose()
    {
        Host.Dispose();
        Session.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
