namespace Duskride.Runtime;

/// <summary>Sound data: interleaved float samples in -1..1. Shared by reference; <see cref="Destroy"/> frees the samples.</summary>
public sealed class AudioClip
{
    private float[] _samples;

    public AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        name ??= "";
        this.name = name;
        _samples = interleaved;
        this.channels = channels;
        this.frequency = frequency;
        samples = interleaved.Length / channels;
    }

    public string name { get; }

    /// <summary>The song's title from its tags, where the file has one.</summary>
    public string? title { get; init; }

    /// <summary>The song's artist from its tags, where the file has one.</summary>
    public string? artist { get; init; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int samples { get; private set; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Done once every sample is in place. A song handed over while its later part still decodes (it plays from the
    /// start while the rest fills in far ahead of the play position) completes later, and whatever reads the whole
    /// song waits for it: <see cref="WaitForImport"/>.
    /// </summary>
    public Task ImportComplete { get; init; } = Task.CompletedTask;

    public bool IsImportComplete => ImportComplete.IsCompleted;

    /// <summary>Blocks until <see cref="ImportComplete"/>; a decode that failed part-way leaves the rest silent and counts as complete.</summary>
    public void WaitForImport() => ((IAsyncResult)ImportComplete).AsyncWaitHandle.WaitOne();

    /// <summary>The interleaved data itself, for the mixer and analysers that must not copy.</summary>
    public ReadOnlySpan<float> Data => _samples;

    /// <summary>
    /// Copies <paramref name="destination"/>.Length interleaved values starting at frame <paramref name="offsetFrames"/>;
    /// a read past the end wraps round to the start, as looping audio does. False when the clip has no data.
    /// </summary>
    public bool GetData(float[] destination, int offsetFrames)
    {
        if (_samples.Length == 0 || IsDestroyed)
        {
            Array.Clear(destination);
            return false;
        }
        var total = _samples.Length;
        var start = (int)(((long)offsetFrames * channels % total + total) % total);
        var written = 0;
        while (written < destination.Length)
        {
            var n = Math.Min(destination.Length - written, total - start);
            Array.Copy(_samples, start, destination, written, n);
            written += n;
            start = 0;
        }
        return true;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _samples = [];
        samples = 0;
    }

    public override string ToString() => name;
}
