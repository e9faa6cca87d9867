using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// The beat detector. Once per rendered frame it reads a window of the analysed player's song, reduces it to
/// <see cref="nBand"/> band values, turns their change into an onset value, tracks the tempo with a running
/// autocorrelation and raises <see cref="onBeat"/> when the current frame holds the best beat score of the last
/// <see cref="colmax"/> frames. The heard player starts <see cref="timeDelay"/> seconds later, so notes spawned
/// on a beat have that long to travel before the beat is heard. One step of <see cref="Analyse"/>:
/// <list type="number">
/// <item>read the window (silence without a song);</item>
/// <item>the band levels, and <see cref="onSpectrum"/> with them;</item>
/// <item>the onset: the summed rise of the levels since the previous frame;</item>
/// <item>the autocorrelation, and the tempo as its strongest lag (the earliest on a tie);</item>
/// <item>the score: this onset plus the best score about one tempo period back, less a penalty for straying;</item>
/// <item>the scores normalised to a minimum of 0, and the lowest index holding the maximum;</item>
/// <item>a beat when that index is now and enough frames have passed since the last;</item>
/// <item>the ring advances, and the tempo line is logged.</item>
/// </list>
/// </summary>
public sealed class AudioProcessor : Component
{
    public AudioPlayer? audioSource;
    public AudioPlayer? audioPlay;
    internal long lastT;
    internal long nowT;
    internal long diff;
    internal long entries;
    internal long sum;
    public int bufferSize = 1024;
    internal int samplingRate = 44100;
    internal int nBand = 12;
    public float gThresh = 0.1f;
    public float timeDelay = 2f;
    internal int blipDelayLen = 16;
    internal int[] blipDelay = [];
    internal int sinceLast;
    internal float framePeriod;
    internal int colmax = 120;
    internal float[] spectrum = [];
    internal float[] averages = [];
    internal float[] acVals = [];
    internal float[] onsets = [];
    internal float[] scorefun = [];
    internal float[] dobeat = [];
    internal int now;
    internal float[] spec = [];
    internal int maxlag = 100;
    internal float decay = 0.997f;
    internal Autoco? auco;
    internal float alph;
    public OnBeatEventHandler onBeat = new();
    public OnSpectrumEventHandler onSpectrum = new();
    public int tempo;
    internal float[] clipSampleData = [];

    /// <summary>Set by a <see cref="BeatStep"/>, which then runs the analysis on its own fixed step.</summary>
    internal bool steppedElsewhere;

    private double _lineBpm;
    private int _lineLag = -1;
    private float[] _penalty = [];
    private int _penaltyLag = -1;
    private int[] _bandLow = [];
    private int[] _bandHigh = [];
    private (int Rate, int Size) _boundsFor;

    protected override void OnStart()
    {
        if (bufferSize < 1)
        {
            Log.DiagnosticOnce(sceneObject.Path + "#AudioProcessor.bufferSize",
                $"{sceneObject.Path} (AudioProcessor): bufferSize is {Format.Int(bufferSize)}; it must be at least 1, so no beats are detected");
            enabled = false;
            return;
        }
        initArrays();
        clipSampleData = new float[bufferSize];
        if (AnalysedClip() is { } clip)
            samplingRate = clip.frequency;
        framePeriod = (float)bufferSize / samplingRate;
        spec = new float[nBand];
        Array.Fill(spec, 100f);
        auco = new Autoco(maxlag, decay, framePeriod, getBandWidth());
        lastT = getCurrentTimeMillis();
        sum = 0;
        if (Alive(audioPlay))
            audioPlay.PlayDelayed(timeDelay);
    }

    protected override void OnFrame()
    {
        if (!steppedElsewhere)
            Analyse();
    }

    /// <summary>One analysis step: a rendered frame's worth of the song, read at <paramref name="at"/> (the play position when null).</summary>
    internal void Analyse(int? at = null)
    {
        if (auco is null)
            return;

        if (AnalysedClip() is { } clip)
            clip.GetData(clipSampleData, at ?? audioSource!.timeSamples);
        else
            Array.Clear(clipSampleData);

        computeAverages(clipSampleData);
        onSpectrum.Invoke(this, averages);

        var onset = 0f;
        for (var i = 0; i < nBand; i++)
        {
            var level = MathF.Max(-100f, 20f * MathF.Log10(averages[i]) + 160f) * 0.025f;
            onset += level - spec[i];
            spec[i] = level;
        }
        onsets[now] = onset;

        auco.newVal(onset);
        var aMax = 0f;
        var tempopd = 0;
        for (var i = 0; i < maxlag; i++)
        {
            var value = MathF.Sqrt(auco.autoco(i));
            if (value > aMax)
            {
                aMax = value;
                tempopd = i;
            }
            acVals[maxlag - 1 - i] = value;
        }

        var smax = -999999f;
        var end = Math.Min(colmax, 2 * tempopd);
        var penalty = Penalties(tempopd);
        for (var i = tempopd / 2; i < end; i++)
        {
            var back = now - i;
            if (back < 0)
                back += colmax;
            var score = onset + scorefun[back] - penalty[i];
            smax = MathF.Max(smax, score);
        }
        scorefun[now] = smax;

        var smin = scorefun[0];
        for (var i = 0; i < colmax; i++)
        {
            if (scorefun[i] < smin)
                smin = scorefun[i];
        }
        for (var i = 0; i < colmax; i++)
            scorefun[i] -= smin;
        var best = scorefun[0];
        var smaxix = 0;
        for (var i = 0; i < colmax; i++)
        {
            if (scorefun[i] > best)
            {
                best = scorefun[i];
                smaxix = i;
            }
        }

        dobeat[now] = 0f;
        sinceLast++;
        if (smaxix == now && sinceLast > tempopd / 4)
        {
            onBeat.Invoke(this);
            blipDelay[0] = 1;
            dobeat[now] = 1f;
            sinceLast = 0;
        }

        now++;
        if (now == colmax)
            now = 0;

        // Lag 0 gives positive infinity. The tempo is worked out again only when the lag changes; the line is
        // written into the log's own buffer, so a changing tempo makes no string.
        if (tempopd != _lineLag)
        {
            _lineBpm = MathF.Round(60f / (framePeriod * tempopd), MidpointRounding.ToEven);
            _lineLag = tempopd;
        }
        Log.Info($"{_lineBpm} bpm");
    }

    /// <summary>
    /// alph × ln(i ÷ tempopd)² for every i of the score range; the lag changes seldom, so the logarithms are
    /// worked out again only when it does.
    /// </summary>
    private float[] Penalties(int tempopd)
    {
        if (tempopd == _penaltyLag && _penalty.Length > 0)
            return _penalty;
        if (_penalty.Length < colmax)
            _penalty = new float[colmax];
        for (var i = tempopd / 2; i < Math.Min(colmax, 2 * tempopd); i++)
        {
            var ln = Math.Log((float)i / tempopd);
            _penalty[i] = alph * (float)(ln * ln);
        }
        _penaltyLag = tempopd;
        return _penalty;
    }

    private AudioClip? AnalysedClip()
    {
        var clip = Alive(audioSource) ? audioSource.clip : null;
        if (clip is { IsDestroyed: false, samples: > 0 })
            return clip;
        Log.DiagnosticOnce(sceneObject.Path + "#AudioProcessor.clip",
            $"{sceneObject.Path} (AudioProcessor): audioSource holds no song; the analysis hears silence until it does");
        return null;
    }

    public void tapTempo()
    {
        var t = getCurrentTimeMillis();
        diff = t - lastT;
        lastT = t;
        nowT = t;
        entries++;
        sum += diff;
    }

    public void changeCameraColor()
    {
        var r = Random.Value;
        var g = Random.Value;
        var b = Random.Value;
        if (GetComponent<Camera>() is { } own)
            own.clearFlags = CameraClearMode.SolidColor;
        if (Render.MainCamera is { } main)
            main.backgroundColor = new Rgba(r, g, b, 1f);
    }

    /// <summary>The width in Hz of one bin of a <see cref="bufferSize"/>-point spectrum.</summary>
    public float getBandWidth() => 2f / bufferSize * samplingRate * 0.5f;

    public int freqToIndex(float freq)
    {
        var bw = getBandWidth();
        if (freq < bw / 2f)
            return 0;
        if (freq > samplingRate / 2 - bw / 2f)
            return bufferSize / 2;
        var fraction = freq / samplingRate;
        return (int)MathF.Round(fraction * bufferSize, MidpointRounding.ToEven);
    }

    /// <summary>
    /// <see cref="nBand"/> octave bands over the time window (not a spectrum): each band sums the absolute samples of a
    /// stretch of the window and divides by the whole window's length. Neighbouring bands share their boundary.
    /// </summary>
    public void computeAverages(float[] data)
    {
        if (_bandLow.Length != nBand || _boundsFor != (samplingRate, bufferSize))
            BandBounds();
        for (var i = 0; i < nBand; i++)
        {
            var avg = 0f;
            for (var j = _bandLow[i]; j <= _bandHigh[i]; j++)
                avg += MathF.Abs(data[j]);
            averages[i] = avg / bufferSize;
        }
    }

    /// <summary>The index range of each band; they depend only on the sample rate and the buffer size.</summary>
    private void BandBounds()
    {
        _bandLow = new int[nBand];
        _bandHigh = new int[nBand];
        var nyquist = samplingRate / 2;
        for (var i = 0; i < nBand; i++)
        {
            var lowFreq = i == 0 ? 0 : (int)(nyquist / MathF.Pow(2f, nBand - i));
            var hiFreq = (int)(nyquist / MathF.Pow(2f, nBand - 1 - i));
            _bandLow[i] = freqToIndex(lowFreq);
            _bandHigh[i] = freqToIndex(hiFreq);
        }
        _boundsFor = (samplingRate, bufferSize);
    }

    public void initArrays()
    {
        blipDelay = new int[blipDelayLen];
        onsets = new float[colmax];
        scorefun = new float[colmax];
        dobeat = new float[colmax];
        spectrum = new float[bufferSize];
        averages = new float[nBand];
        acVals = new float[maxlag];
        alph = 100f * gThresh;
    }

    public long getCurrentTimeMillis() => Time.WallClockTicks / 10000;

    public float map(float s, float a1, float a2, float b1, float b2) => b1 + (s - a1) * (b2 - b1) / (a2 - a1);

    public float constrain(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>A copy as doubles; an empty array gives none.</summary>
    public double[]? toDoubleArray(float[]? arr)
    {
        if (arr is not { Length: > 0 })
            return null;
        var result = new double[arr.Length];
        for (var i = 0; i < arr.Length; i++)
            result[i] = arr[i];
        return result;
    }
}
