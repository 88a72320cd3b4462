namespace Praline.Engine.UI;

/// <summary>A list of pointer handlers, called in the order added; one that throws is logged and the rest still run.</summary>
public sealed class PointerUiEvent
{
    private readonly List<Action<PointerEventData>> listeners = [];

    /// <summary>How many handlers are registered.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a handler.</summary>
    public void AddListener(Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of a handler.</summary>
    public void RemoveListener(Action<PointerEventData> listener) => listeners.Remove(listener);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every handler with <paramref name="eventData"/>.</summary>
    public void Invoke(PointerEventData eventData)
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(eventData);
            }
#pragma warning disable CA1031 // One handler's fault must not keep the others from running.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Diagnostics.Log.Error($"UI pointer handler failed: {ex}");
            }
        }
    }
}
