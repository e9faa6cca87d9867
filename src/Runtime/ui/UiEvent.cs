namespace Duskride.Runtime;

/// <summary>A control's event without a value (a click). Scene files bind operations to it; code adds listeners.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public List<UiBinding> Bindings { get; } = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    internal void Invoke(Engine engine, Component source)
    {
        foreach (var b in Bindings.ToArray())
            engine.CallBinding(source, b, null);
        foreach (var l in _listeners.ToArray())
            engine.CallListener(source, l);
    }
}
