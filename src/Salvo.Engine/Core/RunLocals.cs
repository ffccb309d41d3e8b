namespace Salvo.Engine;

/// <summary>
/// The state of one run that code above the engine would otherwise keep in static fields (a game's managers,
/// say): one value per type, kept on the <see cref="Runtime"/>, so that two runs in one process never see each
/// other's. The static accessors (<see cref="Get{T}"/>, <see cref="Set{T}"/>) reach the current runtime's values.
/// A run is used by one thread at a time, as its frames are; a lookup is an array read and allocates nothing.
/// </summary>
public sealed class RunLocals
{
    private static int slotCount;
    private object?[] values = new object?[16];

    /// <summary>This run's value of type <typeparamref name="T"/>; null when none was set.</summary>
    public T? Find<T>() where T : class
    {
        var i = Slot<T>.Index;
        var v = values;
        return i < v.Length ? (T?)v[i] : null;
    }

    /// <summary>Sets (or, with null, clears) this run's value of type <typeparamref name="T"/>.</summary>
    public void Put<T>(T? value) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= values.Length)
        {
            Array.Resize(ref values, Math.Max(i + 1, values.Length * 2));
        }
        values[i] = value;
    }

    /// <summary>This run's value of type <typeparamref name="T"/>, made on first use.</summary>
    public T FindOrAdd<T>() where T : class, new()
    {
        if (Find<T>() is { } v)
        {
            return v;
        }
        var made = new T();
        Put(made);
        return made;
    }

    /// <summary>The current run's value of type <typeparamref name="T"/>; null when none was set or no runtime is current.</summary>
    public static T? Get<T>() where T : class => Runtime.CurrentOrNull?.Locals.Find<T>();

    /// <summary>Sets the current run's value of type <typeparamref name="T"/>; a runtime must be current.</summary>
    public static void Set<T>(T? value) where T : class => Runtime.Current.Locals.Put(value);

    /// <summary>The current run's value of type <typeparamref name="T"/>, made on first use; a runtime must be current.</summary>
    public static T GetOrAdd<T>() where T : class, new() => Runtime.Current.Locals.FindOrAdd<T>();

    // One slot number per type, the same in every run.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
