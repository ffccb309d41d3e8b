using System.Globalization;

namespace Salvo.Headless;

public enum PointerAction
{
    Press,
    Move,
    Release,
}

/// <summary>One timed pointer event: at <see cref="Time"/> seconds of game time, do <see cref="Action"/> at (<see cref="X"/>, <see cref="Y"/>).</summary>
public readonly record struct PointerEvent(double Time, PointerAction Action, float X, float Y);

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A script of timed pointer events in window pixels (top-left origin, y down). One event a line:
/// <c>SECONDS press|move|release X Y</c>, for example <c>0.50 press 270 700</c>. Times count game
/// seconds from the start and never go backwards. Blank lines and everything after a '#' are ignored.
/// </summary>
public sealed class InputScript
{
    private InputScript(PointerEvent[] events) => Events = events;

    public IReadOnlyList<PointerEvent> Events { get; }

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
            if (parts.Length != 4)
            {
                throw new InputScriptException($"{where}: expected 'SECONDS press|move|release X Y', got '{line.Trim()}'.");
            }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            {
                throw new InputScriptException($"{where}: '{parts[0]}' is not a time in seconds (0 or more).");
            }
            if (time < last)
            {
                throw new InputScriptException($"{where}: time {parts[0]} is earlier than the line before.");
            }
            var action = parts[1].ToLowerInvariant() switch
            {
                "press" => PointerAction.Press,
                "move" => PointerAction.Move,
                "release" => PointerAction.Release,
                _ => throw new InputScriptException($"{where}: unknown action '{parts[1]}' (use press, move or release)."),
            };
            if (!TryCoordinate(parts[2], out var x) || !TryCoordinate(parts[3], out var y))
            {
                throw new InputScriptException($"{where}: '{parts[2]} {parts[3]}' is not a pixel position X Y.");
            }
            events.Add(new PointerEvent(time, action, x, y));
            last = time;
        }
        return new InputScript(events.ToArray());
    }

    private static bool TryCoordinate(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>Plays an <see cref="InputScript"/> into a pointer, frame by frame, by game time.</summary>
internal sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<PointerEvent> events;
    private int next;
    private bool down;

    public InputScriptPlayer(InputScript script) => events = script.Events;

    public bool Finished => next >= events.Count;

    /// <summary>Sends every event due by <paramref name="time"/> seconds, in order.</summary>
    public void PlayUntil(double time, PointerRouter pointer)
    {
        while (next < events.Count && events[next].Time <= time + 1e-6)
        {
            var e = events[next++];
            down = e.Action switch
            {
                PointerAction.Press => true,
                PointerAction.Release => false,
                _ => down,
            };
            pointer.Set(new Vector2(e.X, e.Y), down);
        }
    }
}
