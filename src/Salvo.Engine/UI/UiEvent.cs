namespace Salvo.Engine;

/// <summary>
/// A parameterless UI event: an ordered list of listeners, invoked in the order they were added. A listener
/// that throws is logged and the others still run. Listeners added while the event runs wait for the next one.
/// </summary>
public class UiEvent
{
    private readonly List<Action> listeners = new(2);

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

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
