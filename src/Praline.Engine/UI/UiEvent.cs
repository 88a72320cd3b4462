namespace Praline.Engine.UI;

/// <summary>
/// A list of handlers called in the order they were added. A handler that throws is logged and the
/// rest still run. A clone of a component starts with an empty list of its own.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    /// <summary>How many handlers are registered.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a handler.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of a handler.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every handler (those added during the call wait for the next one).</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
#pragma warning disable CA1031 // One handler's fault must not keep the others from running.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Diagnostics.Log.Error($"UI handler failed: {ex}");
            }
        }
    }
}
