namespace Duskride.ContentGen.Audio;

/// <summary>A stereo mix buffer with equal-power panning.</summary>
public sealed class Stereo(int frames)
{
    // Panning is mostly constant over a note, so the gains are kept until the pan changes.
    private double _lastPan;
    private double _leftGain = Math.Sqrt(0.5);
    private double _rightGain = Math.Sqrt(0.5);

    public double[] Left { get; } = new double[frames];

    public double[] Right { get; } = new double[frames];

    public int Frames => Left.Length;

    /// <summary>Adds a sample at a pan position from -1 (left) to +1 (right).</summary>
    public void Add(int frame, double value, double pan)
    {
        if ((uint)frame >= (uint)Left.Length)
        {
            return;
        }

        if (pan != _lastPan)
        {
            var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
            _lastPan = pan;
            _leftGain = Math.Cos(angle);
            _rightGain = Math.Sin(angle);
        }

        Left[frame] += value * _leftGain;
        Right[frame] += value * _rightGain;
    }

    public void Mix(Stereo other, double gain)
    {
        for (var i = 0; i < Frames; i++)
        {
            Left[i] += other.Left[i] * gain;
            Right[i] += other.Right[i] * gain;
        }
    }

    /// <summary>Feeds the mid signal into the room and adds the room back.</summary>
    public void AddReverb(double send, double roomSize, double damping)
    {
        var mid = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            mid[i] = (Left[i] + Right[i]) * 0.5 * send;
        }

        var (wetLeft, wetRight) = Reverb.Wet(mid, roomSize, damping);
        for (var i = 0; i < Frames; i++)
        {
            Left[i] += wetLeft[i];
            Right[i] += wetRight[i];
        }
    }

    /// <summary>A ping-pong echo: each repeat swaps sides and loses some highs.</summary>
    public void AddPingPong(double delaySeconds, double feedback, double mix)
    {
        var delay = Synth.Samples(delaySeconds);
        var dampLeft = new OnePole(4000);
        var dampRight = new OnePole(4000);
        var echoLeft = new double[Frames];
        var echoRight = new double[Frames];
        for (var i = delay; i < Frames; i++)
        {
            var input = (Left[i - delay] + Right[i - delay]) * 0.5;
            echoLeft[i] = dampLeft.Lowpass(input + (echoRight[i - delay] * feedback));
            echoRight[i] = dampRight.Lowpass(echoLeft[i - delay] * feedback);
        }

        for (var i = 0; i < Frames; i++)
        {
            Left[i] += echoLeft[i] * mix;
            Right[i] += echoRight[i] * mix;
        }
    }

    public void Scale(Func<int, double> gain)
    {
        for (var i = 0; i < Frames; i++)
        {
            var g = gain(i);
            Left[i] *= g;
            Right[i] *= g;
        }
    }
}
