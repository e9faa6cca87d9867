namespace Duskride.Runtime;

/// <summary>
/// Keys give an on/off tilt; a phone gives a smooth one. This ramps each axis towards its target at a
/// fixed rate in g per second, and back to 0 when the keys are released.
/// </summary>
public sealed class TiltRamp
{
    public const float MaxTilt = 0.5f;

    /// <summary>g per second: a full swing from 0 to ±0.5 g in a quarter of a second.</summary>
    public float rate = 2f;

    public Vec3 Value { get; private set; }

    /// <param name="axisX">-1, 0 or 1 from the keys, or an analogue -1..1 from a stick</param>
    public Vec3 Update(float axisX, float axisY, float unscaledDelta)
    {
        var step = rate * unscaledDelta;
        Value = new Vec3(Toward(Value.x, axisX * MaxTilt, step), Toward(Value.y, axisY * MaxTilt, step), 0f);
        return Value;
    }

    private static float Toward(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
}
