using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// A level meter fed by the beat detector's band values (bind it to <c>onSpectrum</c>). Each bar object is
/// stretched upwards by its band's level against that band's own recent peak: the detector's bands differ in
/// width by hundreds of times, so one scale for all would leave the narrow ones flat. Bars jump up at once and
/// sink back at <see cref="fallSpeed"/>; everything moves on scaled time, so a paused game holds the picture.
/// </summary>
public sealed class SpectrumBars : Component
{
    public SceneObject?[] bars = [];

    /// <summary>Height (the bar's y scale) at silence and at its band's peak.</summary>
    public float minHeight = 0.2f;
    public float maxHeight = 8f;

    /// <summary>How fast a bar sinks, in whole bar heights per second.</summary>
    public float fallSpeed = 2.5f;

    /// <summary>Share of a band's remembered peak lost per second, so a loud passage does not dwarf the quiet one after it.</summary>
    public float peakFall = 0.35f;

    private float[] _peak = [];
    private float[] _shown = [];

    protected override void OnCreate()
    {
        _peak = new float[bars.Length];
        _shown = new float[bars.Length];
    }

    public void ShowBands(float[] bands)
    {
        if (bands is null)
            return;
        if (_peak.Length != bars.Length)
            OnCreate();
        var dt = Time.DeltaTime;
        var keep = MathF.Max(0f, 1f - peakFall * dt);
        var count = Math.Min(bars.Length, bands.Length);
        for (var i = 0; i < count; i++)
        {
            var v = bands[i];
            if (!float.IsFinite(v) || v < 0f)
                v = 0f;
            _peak[i] = MathF.Max(v, MathF.Max(_peak[i] * keep, 1e-6f));
            _shown[i] = MathF.Max(v / _peak[i], _shown[i] - fallSpeed * dt);
            var bar = bars[i];
            if (!Alive(bar))
                continue;
            var s = bar.LocalScale;
            bar.LocalScale = new Vec3(s.x, minHeight + (maxHeight - minHeight) * _shown[i], s.z);
        }
    }
}
