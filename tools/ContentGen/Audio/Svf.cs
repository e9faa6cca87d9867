namespace Duskride.ContentGen.Audio;

/// <summary>
/// A state-variable filter (trapezoidal form), stable under per-sample cutoff changes, which the
/// filter sweeps of the synth voices rely on.
/// </summary>
public sealed class Svf
{
    private double ic1;
    private double ic2;
    private double a1;
    private double a2;
    private double a3;
    private double k;

    public Svf(double cutoffHz, double q)
    {
        Set(cutoffHz, q);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Set(double cutoffHz, double q)
    {
        var fc = Math.Clamp(cutoffHz, 10.0, Synth.SampleRate * 0.45);
        var g = Math.Tan(Math.PI * fc / Synth.SampleRate);
        k = 1.0 / Math.Max(q, 0.05);
        a1 = 1.0 / (1.0 + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(double x)
    {
        var v3 = x - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        Low = v2;
        Band = v1;
        High = x - (k * v1) - v2;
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
