/*
 * Turns one sample at a time into low, band and high outputs, using two stored integrator states.
 * Set changes only the coefficients, so the cutoff can move mid-sound. Lowpass, Bandpass and
 * Highpass each advance the states through Process, so use one per sample, or call Process once
 * and read several properties.
 */
namespace Duskride.ContentGen.Audio;

/// <summary>
/// A state-variable filter (trapezoidal form), stable under per-sample cutoff changes, which the
/// filter sweeps of the synth voices rely on.
/// </summary>
public sealed class Svf
{
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;

    public Svf(double cutoffHz, double q)
    {
        Set(cutoffHz, q);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Set(double cutoffHz, double q)
    {
        // The upper limit keeps the tangent short of its pole at half the sample rate.
        var fc = Math.Clamp(cutoffHz, 10.0, Synth.SampleRate * 0.45);
        var g = Math.Tan(Math.PI * fc / Synth.SampleRate);
        // The floor on q avoids division by zero and caps the damping at 20.
        _k = 1.0 / Math.Max(q, 0.05);
        _a1 = 1.0 / (1.0 + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(double x)
    {
        var v3 = x - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = x - (_k * v1) - v2;
    }

    public double Lowpass(double x)
    {
        Process(x);
        return Low;
    }

    public double Bandpass(double x)
    {
        Process(x);
        return Band;
    }

    public double Highpass(double x)
    {
        Process(x);
        return High;
    }
}
