namespace Duskride.Game.Beat;

/// <summary>
/// A running autocorrelation of the onset values over <see cref="del_length"/> lags, each lag weighted by a
/// Gaussian in octaves around 120 beats per minute, <see cref="woctavewidth"/> octaves wide. The detector gives it
/// the width of a spectrum bin (about 43 octaves), so the weighting is nearly flat: every lag but 0 keeps more than
/// 99 % of its value, and the strongest raw correlation picks the tempo. Lag 0 (an infinite tempo) weighs 0.
/// </summary>
public sealed class Autoco
{
    public int del_length;
    public float decay;
    public float[] delays;
    public float[] outputs;
    public int indx;
    public float[] bpms;
    public float[] rweight;
    public float wmidbpm;
    public float woctavewidth;

    public Autoco(int len, float alpha, float framePeriod, float bandwidth)
    {
        wmidbpm = 120f;
        woctavewidth = bandwidth;
        decay = alpha;
        del_length = len;
        delays = new float[len];
        outputs = new float[len];
        bpms = new float[len];
        rweight = new float[len];
        indx = 0;
        for (var i = 0; i < len; i++)
        {
            // Lag 0 stands for an infinite tempo, whose weight comes out as 0.
            bpms[i] = 60f / (i * framePeriod);
            var octaves = Math.Log(bpms[i] / wmidbpm) / Math.Log(2) / woctavewidth;
            rweight[i] = (float)Math.Exp(-0.5 * octaves * octaves);
        }
    }

    public void newVal(float val)
    {
        delays[indx] = val;
        for (var i = 0; i < del_length; i++)
        {
            // (indx - i + del_length) mod del_length, without a division per lag.
            var d = indx - i;
            if (d < 0)
                d += del_length;
            outputs[i] += (1f - decay) * (delays[indx] * delays[d] - outputs[i]);
        }
        indx++;
        if (indx == del_length)
            indx = 0;
    }

    public float autoco(int del) => rweight[del] * outputs[del];

    public float avgBpm()
    {
        var total = 0f;
        foreach (var b in bpms)
            total += b;
        return total / del_length;
    }
}
