namespace Salvo.Engine;

/// <summary>A trace of named moments of the UI (a control's click, say), counted per name for diagnostics.</summary>
public static class UiTrace
{
    private static readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static void Mark(string name)
    {
        lock (Gate)
        {
            Counts[name] = Counts.TryGetValue(name, out var n) ? n + 1 : 1;
        }
    }

    public static int Count(string name)
    {
        lock (Gate)
        {
            return Counts.TryGetValue(name, out var n) ? n : 0;
        }
    }
}
