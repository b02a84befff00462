using Kavro.Platform.Host;

namespace Kavro.Platform.UI;

/// <summary>A widget's event without a value (a button's click): listeners run in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }

    /// <summary>Runs every listener; one that fails is logged and the others still run.</summary>
    internal void Raise(Log log, string source)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { log.Error($"A listener of {source} failed: {e}"); }
        }
    }
}
