namespace Salvo.Engine;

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
