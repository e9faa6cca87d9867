namespace Duskride.ContentGen.Audio;

/// <summary>A one-pole low-pass; its complement gives a gentle high-pass.</summary>
public sealed class OnePole(double cutoffHz)
{
    private readonly double _a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / Synth.SampleRate);
    private double _y;

    public double Lowpass(double x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    public double Highpass(double x) => x - Lowpass(x);
}
