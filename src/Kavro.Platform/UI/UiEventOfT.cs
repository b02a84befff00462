using Kavro.Platform.Host;

namespace Kavro.Platform.UI;

/// <summary>A widget's event carrying the new value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }

    /// <summary>Runs every listener; one that fails is logged and the others still run.</summary>
    internal void Raise(T value, Log log, string source)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { log.Error($"A listener of {source} failed: {e}"); }
        }
    }
}
