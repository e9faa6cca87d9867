namespace Duskride.Runtime;

/// <summary>A control's value-changed event carrying the new value (bool for toggles, float for sliders, text for fields).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public List<UiBinding> Bindings { get; } = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    internal void Invoke(Engine engine, Component source, T value)
    {
        foreach (var b in Bindings.ToArray())
            engine.CallBinding(source, b, value);
        foreach (var l in _listeners.ToArray())
            engine.CallListener(source, () => l(value));
    }
}
