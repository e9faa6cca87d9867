namespace Duskride.Runtime;

/// <summary>A horizontal slider. Setting <see cref="value"/> from code or by dragging raises <see cref="onValueChanged"/> when it changes.</summary>
public sealed class Slider : Widget
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public Rgba fillColor = UiPalette.Accent;
    public Rgba trackColor = UiPalette.Track;

    /// <summary>Draws only the bar (a progress bar): no handle, no presses.</summary>
    public bool progressBar;

    public UiEvent<float> onValueChanged = new();

    private float _value;

    public float value
    {
        get => _value;
        set
        {
            // Scene data may give the value before the range; it is clamped once the slider is created.
            if (!Created)
            {
                _value = value;
                return;
            }
            var v = Clamp(value);
            if (v == _value)
                return;
            _value = v;
            onValueChanged.Invoke(Engine, this, v);
        }
    }

    protected internal override void OnCreate() => _value = Clamp(_value);

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v) => _value = Clamp(v);

    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);

    public override bool IsInteractive => interactable && !progressBar;

    private float Clamp(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    internal override void Press(UiSystem ui, Vec2 pointer) => Drag(ui, pointer);

    internal override void Drag(UiSystem ui, Vec2 pointer)
    {
        var r = ScreenRect;
        if (r.width <= 0)
            return;
        var t = Mathf.Clamp01((pointer.x - r.x) / r.width);
        value = minValue + (maxValue - minValue) * t;
    }

    /// <summary>Keyboard nudge: a tenth of the range (or one whole step).</summary>
    public void Nudge(int direction) => value += direction * (wholeNumbers ? 1f : (maxValue - minValue) / 10f);
}
