namespace Salvo.Engine;

/// <summary>
/// A parameterless UI event: an ordered list of listeners, invoked in the order they were added. A listener
/// that throws is logged and the others still run. Listeners added while the event runs wait for the next one.
/// </summary>
public class UiEvent
{
    private readonly List<Action> listeners = new(2);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error($"A UI event listener failed: {e}");
            }
        }
    }
}

/// <summary>A trace of named moments of the UI (a control's click, say), counted per name and per run for diagnostics.</summary>
public static class UiTrace
{
    public static void Mark(string name)
    {
        if (Runtime.CurrentOrNull is { } rt)
        {
            var counts = rt.TraceCounts;
            counts[name] = counts.TryGetValue(name, out var n) ? n + 1 : 1;
        }
    }

    public static int Count(string name) =>
        Runtime.CurrentOrNull is { } rt && rt.TraceCounts.TryGetValue(name, out var n) ? n : 0;
}
