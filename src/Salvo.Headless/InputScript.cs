using System.Globalization;
using Salvo.Engine;

namespace Salvo.Headless;

public enum PointerAction
{
    Press,
    Move,
    Release,
}

/// <summary>One timed pointer event: at <see cref="Time"/> seconds of game time, do <see cref="Action"/> at (<see cref="X"/>, <see cref="Y"/>).</summary>
public readonly record struct PointerEvent(double Time, PointerAction Action, float X, float Y);

public enum KeyAction
{
    Down,
    Up,

    /// <summary>Down in the frame its time falls in, up in the frame after.</summary>
    Tap,
}

/// <summary>One timed key event: at <see cref="Time"/> seconds of game time, <see cref="Action"/> on <see cref="Key"/>.</summary>
public readonly record struct KeyEvent(double Time, KeyAction Action, Key Key);

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A script of timed pointer events in window pixels (top-left origin, y down) and key events. One event a
/// line: <c>SECONDS press|move|release X Y</c>, for example <c>0.50 press 270 700</c>, or
/// <c>SECONDS keydown|keyup|key NAME</c>, for example <c>1.5 key Tab</c>, where NAME is a <see cref="Key"/>
/// (any case) and <c>key</c> holds the key down for one frame. Times count game seconds from the start and
/// never go backwards. Blank lines and everything after a '#' are ignored.
/// </summary>
public sealed class InputScript
{
    private InputScript(PointerEvent[] events, KeyEvent[] keys)
    {
        Events = events;
        Keys = keys;
    }

    /// <summary>The pointer events, in order.</summary>
    public IReadOnlyList<PointerEvent> Events { get; }

    /// <summary>The key events, in order.</summary>
    public IReadOnlyList<KeyEvent> Keys { get; }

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
        var lines = text.Split('\n');
        var last = 0.0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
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
            var where = $"{source} line {i + 1}";
            var keyLine = parts.Length > 1 && parts[1].ToLowerInvariant() is "key" or "keydown" or "keyup";
            if (keyLine ? parts.Length != 3 : parts.Length != 4)
            {
                throw new InputScriptException(keyLine
                    ? $"{where}: expected 'SECONDS keydown|keyup|key NAME', got '{line.Trim()}'."
                    : $"{where}: expected 'SECONDS press|move|release X Y' or 'SECONDS keydown|keyup|key NAME', got '{line.Trim()}'.");
            }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            {
                throw new InputScriptException($"{where}: '{parts[0]}' is not a time in seconds (0 or more).");
            }
            if (time < last)
            {
                throw new InputScriptException($"{where}: time {parts[0]} is earlier than the line before.");
            }
            if (keyLine)
            {
                if (!KeyNames.TryGetValue(parts[2], out var key))
                {
                    throw new InputScriptException($"{where}: unknown key '{parts[2]}' (use one of {string.Join(", ", KeyNames.Keys)}).");
                }
                var keyAction = parts[1].ToLowerInvariant() switch
                {
                    "keydown" => KeyAction.Down,
                    "keyup" => KeyAction.Up,
                    _ => KeyAction.Tap,
                };
                keys.Add(new KeyEvent(time, keyAction, key));
                last = time;
                continue;
            }
            var action = parts[1].ToLowerInvariant() switch
            {
                "press" => PointerAction.Press,
                "move" => PointerAction.Move,
                "release" => PointerAction.Release,
                _ => throw new InputScriptException($"{where}: unknown action '{parts[1]}' (use press, move, release, keydown, keyup or key)."),
            };
            if (!TryCoordinate(parts[2], out var x) || !TryCoordinate(parts[3], out var y))
            {
                throw new InputScriptException($"{where}: '{parts[2]} {parts[3]}' is not a pixel position X Y.");
            }
            events.Add(new PointerEvent(time, action, x, y));
            last = time;
        }
        return new InputScript(events.ToArray(), keys.ToArray());
    }

    private static bool TryCoordinate(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>Plays an <see cref="InputScript"/> into a pointer and keys, frame by frame, by game time.</summary>
internal sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<PointerEvent> events;
    private readonly IReadOnlyList<KeyEvent> keys;
    private readonly bool[] releaseNext = new bool[InputState.KeyCount];
    private bool anyReleaseNext;
    private int next;
    private int nextKey;
    private bool down;

    public InputScriptPlayer(InputScript script)
    {
        events = script.Events;
        keys = script.Keys;
    }

    public bool Finished => next >= events.Count && nextKey >= keys.Count && !anyReleaseNext;

    /// <summary>
    /// Sends every event due by <paramref name="time"/> seconds, in order; first lets go of the keys that a
    /// <c>key</c> line pressed in the frame before.
    /// </summary>
    public void PlayUntil(double time, PointerRouter input)
    {
        if (anyReleaseNext)
        {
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
        while (nextKey < keys.Count && keys[nextKey].Time <= time + 1e-6)
        {
            var k = keys[nextKey++];
            input.SetKey(k.Key, k.Action != KeyAction.Up);
            if (k.Action == KeyAction.Tap)
            {
                releaseNext[(int)k.Key] = true;
                anyReleaseNext = true;
            }
        }
        while (next < events.Count && events[next].Time <= time + 1e-6)
        {
            var e = events[next++];
            down = e.Action switch
            {
                PointerAction.Press => true,
                PointerAction.Release => false,
                _ => down,
            };
            input.Set(new Vector2(e.X, e.Y), down);
        }
    }
}
