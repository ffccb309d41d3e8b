using System.Globalization;
using Salvo.Engine;

namespace Salvo.Headless;

public enum PointerAction
{
    Press,
    Move,
    Release,
}

/// <summary>
/// One timed pointer event: at <see cref="Time"/> seconds of game time, do <see cref="Action"/> at (<see cref="X"/>, <see cref="Y"/>).
/// In a script of recorded frames, <see cref="Frame"/> is the frame it is played in (counted from 0); otherwise -1.
/// </summary>
public readonly record struct PointerEvent(double Time, PointerAction Action, float X, float Y, int Frame = -1);

public enum KeyAction
{
    Down,
    Up,

    /// <summary>Down in the frame its time falls in, up in the frame after.</summary>
    Tap,
}

/// <summary>One timed key event: at <see cref="Time"/> seconds of game time, <see cref="Action"/> on <see cref="Key"/>; <see cref="Frame"/> as for pointer events.</summary>
public readonly record struct KeyEvent(double Time, KeyAction Action, Key Key, int Frame = -1);

/// <summary>The screen takes the size <see cref="Width"/> × <see cref="Height"/> at <see cref="Time"/> (the window was resized); <see cref="Frame"/> as for pointer events.</summary>
public readonly record struct ScreenEvent(double Time, int Width, int Height, int Frame = -1);

/// <summary>A run of <see cref="Count"/> frames of <see cref="Seconds"/> each, as a recorded run stepped them.</summary>
public readonly record struct FrameRun(double Seconds, int Count);

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A script of timed pointer events in window pixels (top-left origin, y down) and key events. One event a
/// line: <c>SECONDS press|move|release X Y</c>, for example <c>0.50 press 270 700</c>, or
/// <c>SECONDS keydown|keyup|key NAME</c>, for example <c>1.5 key Tab</c>, where NAME is a <see cref="Key"/>
/// (any case) and <c>key</c> holds the key down for one frame, or <c>SECONDS resize WIDTH HEIGHT</c> (the
/// window takes that size, within <see cref="ScreenLimits"/>). Times count game seconds from the start and
/// never go backwards. Blank lines and everything after a '#' are ignored, except header lines
/// <c>#! NAME VALUE</c> (see <see cref="RunHeader"/>).
/// <para>
/// A recorded run also lists its frames: <c>f SECONDS</c> is one frame of that many seconds, <c>f SECONDS xN</c>
/// N such frames. A script with frame lines is played frame by frame: the events written before a frame line
/// are played in the first frame of that line, whatever their times say (they give the game time at the end of
/// that frame, for the reader), each frame steps the game by its own seconds, and the run ends with its last frame.
/// </para>
/// </summary>
public sealed class InputScript
{
    /// <summary>Most frames one frame line may count (a day at 60 frames a second is far fewer).</summary>
    public const int MaxFrameRun = 100_000_000;

    private InputScript(PointerEvent[] events, KeyEvent[] keys, ScreenEvent[] screens, FrameRun[] frames, RunHeader header)
    {
        Events = events;
        Keys = keys;
        Screens = screens;
        Frames = frames;
        Header = header;
    }

    /// <summary>The pointer events, in order.</summary>
    public IReadOnlyList<PointerEvent> Events { get; }

    /// <summary>The key events, in order.</summary>
    public IReadOnlyList<KeyEvent> Keys { get; }

    /// <summary>The changes of the screen's size, in order.</summary>
    public IReadOnlyList<ScreenEvent> Screens { get; }

    /// <summary>The recorded frames, in order; empty for a script played by its times.</summary>
    public IReadOnlyList<FrameRun> Frames { get; }

    /// <summary>True when the script steps recorded frames (<see cref="Frames"/> is not empty).</summary>
    public bool Framed => Frames.Count > 0;

    /// <summary>What the header lines say about the run (all empty for a hand-written script).</summary>
    public RunHeader Header { get; }

    /// <summary>The names a script may give a key: those of <see cref="Key"/> but None, any case.</summary>
    private static readonly Dictionary<string, Key> KeyNames = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"Cannot read input script {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script; errors name <paramref name="source"/> and the line.</summary>
    public static InputScript Parse(string text, string source)
    {
        var events = new List<PointerEvent>();
        var keys = new List<KeyEvent>();
        var screens = new List<ScreenEvent>();
        var frames = new List<FrameRun>();
        var header = new RunHeader();
        var lines = text.Split('\n');
        var last = 0.0;
        var frameCount = 0L;
        var eventsAfterLastFrame = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var where = $"{source} line {i + 1}";
            var trimmed = line.AsSpan().TrimStart();
            if (trimmed.StartsWith("#!"))
            {
                header.Read(trimmed[2..].ToString().Trim(), where);
                continue;
            }
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (parts[0] == "f")
            {
                frames.Add(ReadFrames(parts, where, line));
                frameCount += frames[^1].Count;
                if (frameCount > int.MaxValue)
                {
                    throw new InputScriptException($"{where}: more than {int.MaxValue} frames in all.");
                }
                eventsAfterLastFrame = 0;
                continue;
            }
            var frame = (int)frameCount;
            var kind = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
            var keyLine = kind is "key" or "keydown" or "keyup";
            var expected = keyLine ? 3 : 4;
            if (parts.Length != expected)
            {
                throw new InputScriptException(keyLine
                    ? $"{where}: expected 'SECONDS keydown|keyup|key NAME', got '{line.Trim()}'."
                    : kind == "resize"
                        ? $"{where}: expected 'SECONDS resize WIDTH HEIGHT', got '{line.Trim()}'."
                        : $"{where}: expected 'SECONDS press|move|release X Y', 'SECONDS keydown|keyup|key NAME' or 'f SECONDS', got '{line.Trim()}'.");
            }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            {
                throw new InputScriptException($"{where}: '{parts[0]}' is not a time in seconds (0 or more).");
            }
            if (time < last)
            {
                throw new InputScriptException($"{where}: time {parts[0]} is earlier than the line before.");
            }
            last = time;
            eventsAfterLastFrame++;
            if (keyLine)
            {
                if (!KeyNames.TryGetValue(parts[2], out var key))
                {
                    throw new InputScriptException($"{where}: unknown key '{parts[2]}' (use one of {string.Join(", ", KeyNames.Keys)}).");
                }
                var keyAction = kind switch
                {
                    "keydown" => KeyAction.Down,
                    "keyup" => KeyAction.Up,
                    _ => KeyAction.Tap,
                };
                keys.Add(new KeyEvent(time, keyAction, key, frame));
                continue;
            }
            if (kind == "resize")
            {
                if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || !ScreenLimits.Contains(w, h))
                {
                    throw new InputScriptException($"{where}: '{parts[2]} {parts[3]}' is not a screen size WIDTH HEIGHT in whole pixels ({ScreenLimits.Range}).");
                }
                screens.Add(new ScreenEvent(time, w, h, frame));
                continue;
            }
            var action = kind switch
            {
                "press" => PointerAction.Press,
                "move" => PointerAction.Move,
                "release" => PointerAction.Release,
                _ => throw new InputScriptException($"{where}: unknown action '{parts[1]}' (use press, move, release, keydown, keyup, key or resize)."),
            };
            if (!TryCoordinate(parts[2], out var x) || !TryCoordinate(parts[3], out var y))
            {
                throw new InputScriptException($"{where}: '{parts[2]} {parts[3]}' is not a pixel position X Y.");
            }
            events.Add(new PointerEvent(time, action, x, y, frame));
        }
        if (frames.Count == 0)
        {
            // Played by time: no event belongs to a frame.
            Unframe(events, e => e with { Frame = -1 });
            Unframe(keys, e => e with { Frame = -1 });
            Unframe(screens, e => e with { Frame = -1 });
        }
        else if (eventsAfterLastFrame > 0)
        {
            throw new InputScriptException($"{source}: {eventsAfterLastFrame} event line(s) after the last frame line; events come before the frame that plays them.");
        }
        return new InputScript(events.ToArray(), keys.ToArray(), screens.ToArray(), frames.ToArray(), header);
    }

    private static void Unframe<T>(List<T> list, Func<T, T> clear)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i] = clear(list[i]);
        }
    }

    private static FrameRun ReadFrames(string[] parts, string where, string line)
    {
        if (parts.Length is not (2 or 3))
        {
            throw new InputScriptException($"{where}: expected 'f SECONDS' or 'f SECONDS xCOUNT', got '{line.Trim()}'.");
        }
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 1)
        {
            throw new InputScriptException($"{where}: '{parts[1]}' is not a frame time in seconds (0 to 1).");
        }
        var count = 1;
        if (parts.Length == 3
            && !(parts[2].Length > 1 && parts[2][0] == 'x'
                && int.TryParse(parts[2].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= MaxFrameRun))
        {
            throw new InputScriptException($"{where}: '{parts[2]}' is not a frame count xN (N from 1 to {MaxFrameRun}).");
        }
        return new FrameRun(seconds, count);
    }

    private static bool TryCoordinate(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>
/// Plays an <see cref="InputScript"/> into a pointer and keys, frame by frame: by game time, or, for a script of
/// recorded frames, by frame (<see cref="NextFrame"/>).
/// </summary>
internal sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<PointerEvent> events;
    private readonly IReadOnlyList<KeyEvent> keys;
    private readonly IReadOnlyList<ScreenEvent> screens;
    private readonly IReadOnlyList<FrameRun> frames;
    private readonly bool[] releaseNext = new bool[InputState.KeyCount];
    private bool anyReleaseNext;
    private int next;
    private int nextKey;
    private int nextScreen;
    private int run;
    private int inRun;
    private int frame;
    private bool down;

    public InputScriptPlayer(InputScript script)
    {
        events = script.Events;
        keys = script.Keys;
        screens = script.Screens;
        frames = script.Frames;
        Framed = script.Framed;
        // A recording plays on the screen it was recorded on from its first frame.
        Screen = Framed ? script.Header.Window : null;
    }

    /// <summary>True for a script of recorded frames.</summary>
    public bool Framed { get; }

    /// <summary>The screen size the script asks for (its last resize played so far); null before any.</summary>
    public (int Width, int Height)? Screen { get; private set; }

    public bool Finished => next >= events.Count && nextKey >= keys.Count && nextScreen >= screens.Count && !anyReleaseNext
        && (!Framed || run >= frames.Count);

    /// <summary>
    /// Sends every event due by <paramref name="time"/> seconds, in order; first lets go of the keys that a
    /// <c>key</c> line pressed in the frame before.
    /// </summary>
    public void PlayUntil(double time, PointerRouter input)
    {
        ReleaseTaps(input);
        while (nextScreen < screens.Count && screens[nextScreen].Time <= time + 1e-6)
        {
            var s = screens[nextScreen++];
            Screen = (s.Width, s.Height);
        }
        while (nextKey < keys.Count && keys[nextKey].Time <= time + 1e-6)
        {
            PlayKey(keys[nextKey++], input);
        }
        while (next < events.Count && events[next].Time <= time + 1e-6)
        {
            PlayPointer(events[next++], input);
        }
    }

    /// <summary>
    /// A script of recorded frames: plays the events of the next frame and gives its length; false when the
    /// recorded frames are over.
    /// </summary>
    public bool NextFrame(PointerRouter input, out double seconds)
    {
        seconds = 0;
        if (run >= frames.Count)
        {
            return false;
        }
        seconds = frames[run].Seconds;
        ReleaseTaps(input);
        while (nextScreen < screens.Count && screens[nextScreen].Frame <= frame)
        {
            var s = screens[nextScreen++];
            Screen = (s.Width, s.Height);
        }
        while (nextKey < keys.Count && keys[nextKey].Frame <= frame)
        {
            PlayKey(keys[nextKey++], input);
        }
        while (next < events.Count && events[next].Frame <= frame)
        {
            PlayPointer(events[next++], input);
        }
        frame++;
        if (++inRun >= frames[run].Count)
        {
            run++;
            inRun = 0;
        }
        return true;
    }

    private void ReleaseTaps(PointerRouter input)
    {
        if (!anyReleaseNext)
        {
            return;
        }
        anyReleaseNext = false;
        for (var i = 0; i < releaseNext.Length; i++)
        {
            if (releaseNext[i])
            {
                releaseNext[i] = false;
                input.SetKey((Key)i, false);
            }
        }
    }

    private void PlayKey(KeyEvent k, PointerRouter input)
    {
        input.SetKey(k.Key, k.Action != KeyAction.Up);
        if (k.Action == KeyAction.Tap)
        {
            releaseNext[(int)k.Key] = true;
            anyReleaseNext = true;
        }
    }

    private void PlayPointer(PointerEvent e, PointerRouter input)
    {
        down = e.Action switch
        {
            PointerAction.Press => true,
            PointerAction.Release => false,
            _ => down,
        };
        input.Set(new Vector2(e.X, e.Y), down);
    }
}
