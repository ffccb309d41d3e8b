using System.Globalization;
using System.Text;
using Salvo.Engine;

namespace Salvo.Headless;

public enum PointerAction
{
    Press,
    Move,
    Release,

    /// <summary>The secondary button (the right mouse button) goes down, the pointer at the event's position.</summary>
    SecondaryPress,

    /// <summary>The secondary button goes up, the pointer at the event's position.</summary>
    SecondaryRelease,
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

/// <summary>One timed gamepad button event: at <see cref="Time"/>, <see cref="Action"/> on <see cref="Button"/>; <see cref="Frame"/> as for pointer events.</summary>
public readonly record struct PadButtonEvent(double Time, KeyAction Action, GamepadButton Button, int Frame = -1);

/// <summary>A stick's axis takes <see cref="Value"/> (-1 to 1) at <see cref="Time"/>; <see cref="Frame"/> as for pointer events.</summary>
public readonly record struct PadAxisEvent(double Time, GamepadAxis Axis, float Value, int Frame = -1);

/// <summary>The screen takes the size <see cref="Width"/> × <see cref="Height"/> at <see cref="Time"/> (the window was resized); <see cref="Frame"/> as for pointer events.</summary>
public readonly record struct ScreenEvent(double Time, int Width, int Height, int Frame = -1);

/// <summary>
/// The application takes the focus state <see cref="Focus"/> at <see cref="Time"/> (its window went behind another, was
/// minimised or came back); <see cref="Frame"/> as for pointer events.
/// </summary>
public readonly record struct FocusEvent(double Time, AppFocus Focus, int Frame = -1);

/// <summary>A run of <see cref="Count"/> frames of <see cref="Seconds"/> each, as a recorded run stepped them.</summary>
public readonly record struct FrameRun(double Seconds, int Count);

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A script of timed pointer events in window pixels (top-left origin, y down), key events and gamepad events. One
/// event a line: <c>SECONDS press|move|release X Y</c>, for example <c>0.50 press 270 700</c>, or
/// <c>SECONDS rpress|rrelease X Y</c> for the secondary (right) button, the pointer moved to X Y, or
/// <c>SECONDS keydown|keyup|key NAME</c>, for example <c>1.5 key Tab</c>, where NAME is a <see cref="Key"/>
/// (any case) and <c>key</c> holds the key down for one frame, or <c>SECONDS pad down|up|tap BUTTON</c> (a
/// <see cref="GamepadButton"/>; <c>tap</c> as <c>key</c>) and <c>SECONDS pad axis AXIS VALUE</c> (a
/// <see cref="GamepadAxis"/> from -1 to 1, kept as <see cref="GamepadState.Settle"/> gives it), or
/// <c>SECONDS resize WIDTH HEIGHT</c> (the
/// window takes that size, within <see cref="ScreenLimits"/>), or <c>SECONDS focus on|off|minimised</c> (the window gets
/// the focus back, loses it to another window, is minimised; see <see cref="AppFocus"/>). Times count game seconds from the start and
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

    private InputScript(PointerEvent[] events, KeyEvent[] keys, PadButtonEvent[] padButtons, PadAxisEvent[] padAxes, ScreenEvent[] screens, FocusEvent[] focus,
        FrameRun[] frames, RunHeader header, double lastEventTime)
    {
        Events = events;
        Keys = keys;
        PadButtons = padButtons;
        PadAxes = padAxes;
        Screens = screens;
        FocusChanges = focus;
        Frames = frames;
        Header = header;
        LastEventTime = lastEventTime;
    }

    /// <summary>The pointer events, in order.</summary>
    public IReadOnlyList<PointerEvent> Events { get; }

    /// <summary>The key events, in order.</summary>
    public IReadOnlyList<KeyEvent> Keys { get; }

    /// <summary>The gamepad button events, in order.</summary>
    public IReadOnlyList<PadButtonEvent> PadButtons { get; }

    /// <summary>The gamepad axis events, in order.</summary>
    public IReadOnlyList<PadAxisEvent> PadAxes { get; }

    /// <summary>The changes of the screen's size, in order.</summary>
    public IReadOnlyList<ScreenEvent> Screens { get; }

    /// <summary>The changes of the application's focus, in order.</summary>
    public IReadOnlyList<FocusEvent> FocusChanges { get; }

    /// <summary>The recorded frames, in order; empty for a script played by its times.</summary>
    public IReadOnlyList<FrameRun> Frames { get; }

    /// <summary>True when the script steps recorded frames (<see cref="Frames"/> is not empty).</summary>
    public bool Framed => Frames.Count > 0;

    /// <summary>What the header lines say about the run (all empty for a hand-written script).</summary>
    public RunHeader Header { get; }

    /// <summary>The time of the script's last event, in game seconds; 0 for a script without events.</summary>
    public double LastEventTime { get; }

    /// <summary>The names a script may give a key: those of <see cref="Key"/> but None, any case.</summary>
    private static readonly Dictionary<string, Key> KeyNames = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The names a script may give a pad button: those of <see cref="GamepadButton"/> but None, any case.</summary>
    private static readonly Dictionary<string, GamepadButton> PadButtonNames = Enum.GetValues<GamepadButton>()
        .Where(b => b != GamepadButton.None)
        .ToDictionary(b => b.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The names a script may give a stick's axis, any case.</summary>
    private static readonly Dictionary<string, GamepadAxis> PadAxisNames = Enum.GetValues<GamepadAxis>()
        .ToDictionary(a => a.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Most bytes a script file may hold, 256 MiB: a recording of a window run takes some 5 to 12 MB an hour at 60
    /// frames a second (a frame line of about 23 bytes each frame, and a pointer line of about 34 for each frame
    /// the pointer moves in), so this holds twenty hours of play and more, and it keeps what the reader builds
    /// from a file within a few times its size.
    /// </summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>
    /// Most characters one line may hold, 8 Mi: the longest lines are a recording's <c>#! file</c> headers, each a
    /// save file of a few kilobytes as a JSON string.
    /// </summary>
    public const int MaxLineChars = 8 << 20;

    /// <summary>Most characters of a line, or of a value in it, that an error message quotes.</summary>
    public const int ExcerptChars = 60;

    /// <summary>
    /// Reads the script in <paramref name="path"/> as a stream: a file larger than <see cref="MaxFileBytes"/> is
    /// refused before any of it is read, a line longer than <see cref="MaxLineChars"/> as soon as it is.
    /// </summary>
    public static InputScript Load(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > MaxFileBytes)
            {
                throw new InputScriptException(FormattableString.Invariant(
                    $"{path}: {stream.Length} bytes is more than an input script may hold ({MaxFileBytes} bytes, {MaxFileBytes >> 20} MiB)."));
            }
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 1 << 16);
            return Parse(reader, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"Cannot read input script {path}: {e.Message}");
        }
    }

    /// <summary>Reads a script held in a string; errors name <paramref name="source"/> and the line.</summary>
    public static InputScript Parse(string text, string source) => Parse(new StringReader(text), source);

    /// <summary>
    /// Reads a script line by line from <paramref name="reader"/>; errors name <paramref name="source"/> and the
    /// line, quoting at most <see cref="ExcerptChars"/> of it. A line longer than <see cref="MaxLineChars"/>, or
    /// more than <see cref="MaxFileBytes"/> characters in all, is refused as soon as it is read that far.
    /// </summary>
    public static InputScript Parse(TextReader reader, string source)
    {
        var events = new List<PointerEvent>();
        var keys = new List<KeyEvent>();
        var padButtons = new List<PadButtonEvent>();
        var padAxes = new List<PadAxisEvent>();
        var screens = new List<ScreenEvent>();
        var focus = new List<FocusEvent>();
        var frames = new List<FrameRun>();
        var header = new RunHeader();
        var lines = new LineReader(reader, source);
        var last = 0.0;
        var frameCount = 0L;
        var eventsAfterLastFrame = 0;
        while (lines.Next() is { } read)
        {
            var line = read;
            var where = $"{source} line {lines.Number}";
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
            var padAction = kind == "pad" && parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
            var (expected, usage) = kind switch
            {
                _ when keyLine => (3, "'SECONDS keydown|keyup|key NAME'"),
                "pad" => (padAction == "axis" ? 5 : 4, "'SECONDS pad down|up|tap BUTTON' or 'SECONDS pad axis AXIS VALUE'"),
                "focus" => (3, "'SECONDS focus on|off|minimised'"),
                "resize" => (4, "'SECONDS resize WIDTH HEIGHT'"),
                _ => (4, "'SECONDS press|move|release|rpress|rrelease X Y', 'SECONDS keydown|keyup|key NAME', 'SECONDS pad ...' or 'f SECONDS'"),
            };
            if (parts.Length != expected || (kind == "pad" && padAction is not ("down" or "up" or "tap" or "axis")))
            {
                throw new InputScriptException($"{where}: expected {usage}, got '{Excerpt(line)}'.");
            }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            {
                throw new InputScriptException($"{where}: '{Excerpt(parts[0])}' is not a time in seconds (0 or more).");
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
                    throw new InputScriptException($"{where}: unknown key '{Excerpt(parts[2])}' (use one of {string.Join(", ", KeyNames.Keys)}).");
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
            if (kind == "pad")
            {
                if (padAction == "axis")
                {
                    if (!PadAxisNames.TryGetValue(parts[3], out var axis))
                    {
                        throw new InputScriptException($"{where}: unknown pad axis '{Excerpt(parts[3])}' (use one of {string.Join(", ", PadAxisNames.Keys)}).");
                    }
                    if (!TryCoordinate(parts[4], out var value) || value is < -1f or > 1f)
                    {
                        throw new InputScriptException($"{where}: '{Excerpt(parts[4])}' is not an axis value from -1 to 1.");
                    }
                    padAxes.Add(new PadAxisEvent(time, axis, GamepadState.Settle(value), frame));
                    continue;
                }
                if (!PadButtonNames.TryGetValue(parts[3], out var button))
                {
                    throw new InputScriptException($"{where}: unknown pad button '{Excerpt(parts[3])}' (use one of {string.Join(", ", PadButtonNames.Keys)}).");
                }
                var padKeyAction = padAction switch
                {
                    "down" => KeyAction.Down,
                    "up" => KeyAction.Up,
                    _ => KeyAction.Tap,
                };
                padButtons.Add(new PadButtonEvent(time, padKeyAction, button, frame));
                continue;
            }
            if (kind == "focus")
            {
                var state = Array.IndexOf(FocusWords, parts[2].ToLowerInvariant());
                if (state < 0)
                {
                    throw new InputScriptException($"{where}: '{Excerpt(parts[2])}' is not a focus state (use on, off or minimised).");
                }
                focus.Add(new FocusEvent(time, (AppFocus)state, frame));
                continue;
            }
            if (kind == "resize")
            {
                if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || !ScreenLimits.Contains(w, h))
                {
                    throw new InputScriptException($"{where}: '{Excerpt(parts[2] + " " + parts[3])}' is not a screen size WIDTH HEIGHT in whole pixels ({ScreenLimits.Range}).");
                }
                screens.Add(new ScreenEvent(time, w, h, frame));
                continue;
            }
            var action = kind switch
            {
                "press" => PointerAction.Press,
                "move" => PointerAction.Move,
                "release" => PointerAction.Release,
                "rpress" => PointerAction.SecondaryPress,
                "rrelease" => PointerAction.SecondaryRelease,
                _ => throw new InputScriptException($"{where}: unknown action '{Excerpt(parts[1])}' (use press, move, release, rpress, rrelease, keydown, keyup, key, pad, resize or focus)."),
            };
            if (!TryCoordinate(parts[2], out var x) || !TryCoordinate(parts[3], out var y))
            {
                throw new InputScriptException($"{where}: '{Excerpt(parts[2] + " " + parts[3])}' is not a pixel position X Y.");
            }
            events.Add(new PointerEvent(time, action, x, y, frame));
        }
        if (frames.Count == 0)
        {
            // Played by time: no event belongs to a frame.
            Unframe(events, e => e with { Frame = -1 });
            Unframe(keys, e => e with { Frame = -1 });
            Unframe(padButtons, e => e with { Frame = -1 });
            Unframe(padAxes, e => e with { Frame = -1 });
            Unframe(screens, e => e with { Frame = -1 });
            Unframe(focus, e => e with { Frame = -1 });
        }
        else if (eventsAfterLastFrame > 0)
        {
            throw new InputScriptException($"{source}: {eventsAfterLastFrame} event line(s) after the last frame line; events come before the frame that plays them.");
        }
        return new InputScript(events.ToArray(), keys.ToArray(), padButtons.ToArray(), padAxes.ToArray(), screens.ToArray(), focus.ToArray(), frames.ToArray(), header, last);
    }

    /// <summary>The words of a <c>focus</c> line, by the number of the <see cref="AppFocus"/> each stands for.</summary>
    public static IReadOnlyList<string> FocusStates => FocusWords;

    private static readonly string[] FocusWords = ["on", "off", "minimised"];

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
            throw new InputScriptException($"{where}: expected 'f SECONDS' or 'f SECONDS xCOUNT', got '{Excerpt(line)}'.");
        }
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 1)
        {
            throw new InputScriptException($"{where}: '{Excerpt(parts[1])}' is not a frame time in seconds (0 to 1).");
        }
        var count = 1;
        if (parts.Length == 3
            && !(parts[2].Length > 1 && parts[2][0] == 'x'
                && int.TryParse(parts[2].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= MaxFrameRun))
        {
            throw new InputScriptException($"{where}: '{Excerpt(parts[2])}' is not a frame count xN (N from 1 to {MaxFrameRun}).");
        }
        return new FrameRun(seconds, count);
    }

    private static bool TryCoordinate(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// <paramref name="text"/> trimmed, cut to its first <see cref="ExcerptChars"/> characters and an ellipsis when
    /// longer, control characters shown as '?': what an error message quotes of a line, so that a huge line gives
    /// a short message.
    /// </summary>
    internal static string Excerpt(string text)
    {
        var t = text.AsSpan().Trim();
        var quoted = t.Length <= ExcerptChars ? t.ToString() : string.Concat(t[..ExcerptChars], "…");
        // Control characters (a binary file's) would garble the terminal or break the message's one line.
        return string.Create(quoted.Length, quoted, static (span, q) =>
        {
            for (var i = 0; i < q.Length; i++)
            {
                span[i] = char.IsControl(q[i]) ? '?' : q[i];
            }
        });
    }

    /// <summary>
    /// The lines of a script, read in chunks: a line is gathered only up to <see cref="MaxLineChars"/>, and the
    /// text only up to <see cref="MaxFileBytes"/> characters (the size of a stream that gives none), so neither
    /// a huge line nor an endless stream is ever held whole.
    /// </summary>
    private sealed class LineReader(TextReader reader, string source)
    {
        private readonly char[] chunk = new char[1 << 16];
        private readonly StringBuilder line = new();
        private int start;
        private int end;
        private long total;
        private bool over;

        /// <summary>The number of the line <see cref="Next"/> gave last, from 1.</summary>
        public int Number { get; private set; }

        /// <summary>The next line without its '\n'; null at the end of the text.</summary>
        public string? Next()
        {
            if (over)
            {
                return null;
            }
            line.Clear();
            Number++;
            while (true)
            {
                if (start == end)
                {
                    start = 0;
                    end = reader.Read(chunk, 0, chunk.Length);
                    if (end == 0)
                    {
                        over = true;
                        return line.ToString();
                    }
                    total += end;
                    if (total > MaxFileBytes)
                    {
                        throw new InputScriptException(FormattableString.Invariant(
                            $"{source} line {Number}: the script goes on past {MaxFileBytes} characters, more than an input script may hold ({MaxFileBytes >> 20} MiB)."));
                    }
                }
                var rest = chunk.AsSpan(start, end - start);
                var newline = rest.IndexOf('\n');
                var taken = newline < 0 ? rest.Length : newline;
                if (line.Length + taken > MaxLineChars)
                {
                    var head = line.Length >= ExcerptChars
                        ? line.ToString(0, ExcerptChars + 1)
                        : string.Concat(line.ToString(), rest[..Math.Min(taken, ExcerptChars + 1 - line.Length)]);
                    throw new InputScriptException(FormattableString.Invariant(
                        $"{source} line {Number}: longer than {MaxLineChars} characters, more than a line of an input script may hold: '{Excerpt(head)}'."));
                }
                line.Append(rest[..taken]);
                if (newline >= 0)
                {
                    start += newline + 1;
                    return line.ToString();
                }
                start = end;
            }
        }
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> into a pointer, keys and a pad, frame by frame: by game time, or, for a script of
/// recorded frames, by frame (<see cref="NextFrame"/>).
/// </summary>
internal sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<PointerEvent> events;
    private readonly IReadOnlyList<KeyEvent> keys;
    private readonly IReadOnlyList<PadButtonEvent> padButtons;
    private readonly IReadOnlyList<PadAxisEvent> padAxes;
    private readonly IReadOnlyList<ScreenEvent> screens;
    private readonly IReadOnlyList<FocusEvent> focus;
    private readonly IReadOnlyList<FrameRun> frames;
    private readonly bool[] releaseNext = new bool[InputState.KeyCount];
    private readonly bool[] padReleaseNext = new bool[GamepadState.ButtonCount];
    private bool anyReleaseNext;
    private int next;
    private int nextKey;
    private int nextPadButton;
    private int nextPadAxis;
    private int nextScreen;
    private int nextFocus;
    private int run;
    private int inRun;
    private int frame;
    private bool down;

    public InputScriptPlayer(InputScript script)
    {
        LastEventTime = script.LastEventTime;
        events = script.Events;
        keys = script.Keys;
        padButtons = script.PadButtons;
        padAxes = script.PadAxes;
        screens = script.Screens;
        focus = script.FocusChanges;
        frames = script.Frames;
        Framed = script.Framed;
        // A recording plays on the screen it was recorded on from its first frame.
        Screen = Framed ? script.Header.Window : null;
    }

    /// <summary>True for a script of recorded frames.</summary>
    public bool Framed { get; }

    /// <summary>The time of the script's last event (see <see cref="InputScript.LastEventTime"/>).</summary>
    public double LastEventTime { get; }

    /// <summary>The screen size the script asks for (its last resize played so far); null before any.</summary>
    public (int Width, int Height)? Screen { get; private set; }

    public bool Finished => next >= events.Count && nextKey >= keys.Count && nextPadButton >= padButtons.Count && nextPadAxis >= padAxes.Count && nextScreen >= screens.Count && nextFocus >= focus.Count && !anyReleaseNext
        && (!Framed || run >= frames.Count);

    /// <summary>
    /// Sends every event due by <paramref name="time"/> seconds, in order; first lets go of the keys that a
    /// <c>key</c> line pressed in the frame before.
    /// </summary>
    public void PlayUntil(double time, PointerRouter input) => PlayDue(input, time);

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
        PlayDue(input, 0);
        frame++;
        if (++inRun >= frames[run].Count)
        {
            run++;
            inRun = 0;
        }
        return true;
    }

    /// <summary>
    /// Sends every event that is due, in order: by <paramref name="time"/> seconds, or in a script of recorded
    /// frames, by the frame now played. First lets go of the keys and buttons that a tap pressed in the frame before.
    /// </summary>
    private void PlayDue(PointerRouter input, double time)
    {
        ReleaseTaps(input);
        while (nextScreen < screens.Count && Due(screens[nextScreen].Time, screens[nextScreen].Frame, time))
        {
            var s = screens[nextScreen++];
            Screen = (s.Width, s.Height);
        }
        while (nextFocus < focus.Count && Due(focus[nextFocus].Time, focus[nextFocus].Frame, time))
        {
            input.SetFocus(focus[nextFocus++].Focus);
        }
        while (nextKey < keys.Count && Due(keys[nextKey].Time, keys[nextKey].Frame, time))
        {
            PlayKey(keys[nextKey++], input);
        }
        while (nextPadButton < padButtons.Count && Due(padButtons[nextPadButton].Time, padButtons[nextPadButton].Frame, time))
        {
            PlayPadButton(padButtons[nextPadButton++], input);
        }
        while (nextPadAxis < padAxes.Count && Due(padAxes[nextPadAxis].Time, padAxes[nextPadAxis].Frame, time))
        {
            var a = padAxes[nextPadAxis++];
            input.SetPadAxis(a.Axis, a.Value);
        }
        while (next < events.Count && Due(events[next].Time, events[next].Frame, time))
        {
            PlayPointer(events[next++], input);
        }
    }

    private bool Due(double eventTime, int eventFrame, double time) => Framed ? eventFrame <= frame : eventTime <= time + 1e-6;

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
        for (var i = 0; i < padReleaseNext.Length; i++)
        {
            if (padReleaseNext[i])
            {
                padReleaseNext[i] = false;
                input.SetPadButton((GamepadButton)i, false);
            }
        }
    }

    private void PlayPadButton(PadButtonEvent b, PointerRouter input)
    {
        input.SetPadButton(b.Button, b.Action != KeyAction.Up);
        if (b.Action == KeyAction.Tap)
        {
            padReleaseNext[(int)b.Button] = true;
            anyReleaseNext = true;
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
        if (e.Action is PointerAction.SecondaryPress or PointerAction.SecondaryRelease)
        {
            input.SetSecondary(e.Action == PointerAction.SecondaryPress);
        }
    }
}
