namespace Duskride.Runtime;

/// <summary>
/// Advances every audio player. With a device attached, the host pulls mixed stereo through <see cref="Mix"/>
/// and mixing moves the play positions; without one, positions move with real time so that everything
/// reading them behaves the same in tests and the headless runner.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioPlayer> _players = [];
    // Values in a list made at its full size: a chime on every caught note must not allocate.
    private readonly List<OneShot> _oneShots = new(MostOneShots);
    private const int MostOneShots = 32;

    private struct OneShot(AudioClip clip, float volume, AudioChannel channel)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public readonly AudioChannel Channel = channel;
        public double Position;
    }

    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float effectsVolume = 1f;

    /// <summary>True when a host device pulls samples; play positions then follow the mixing.</summary>
    public bool DeviceAttached { get; set; }

    public IReadOnlyList<AudioPlayer> Players => _players;

    /// <summary>Room for this many more players, so objects switched on in play do not grow the list.</summary>
    internal void Reserve(int more) => _players.EnsureCapacity(_players.Count + more);

    internal void Register(AudioPlayer p) => ComponentList.Add(_players, p);

    internal void Unregister(AudioPlayer p) => ComponentList.Remove(_players, p);

    public void PlayOneShot(AudioClip clip, float volume, AudioChannel channel)
    {
        if (!clip.IsDestroyed && clip.samples > 0 && _oneShots.Count < MostOneShots)
            _oneShots.Add(new OneShot(clip, volume, channel));
    }

    internal void Clear()
    {
        foreach (var p in _players)
            p.Listed = false;
        _players.Clear();
        _oneShots.Clear();
    }

    /// <summary>Moves play positions by real time; does nothing while a device does the mixing.</summary>
    internal void Advance(double seconds)
    {
        if (DeviceAttached || seconds <= 0)
            return;
        foreach (var p in _players)
        {
            var sounding = Tick(p, seconds);
            if (sounding <= 0)
                continue;
            var c = p.clip!;
            p.Playhead += sounding * c.frequency * Math.Max(0f, p.pitch);
            WrapOrEnd(p, c);
        }
        // A plain loop: a lambda capturing the frame time would allocate every frame.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Position += seconds * s.Clip.frequency;
            if (s.Position >= s.Clip.samples || s.Clip.IsDestroyed)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = s;
        }
    }

    /// <summary>
    /// Counts down a delayed start and returns how many of the given seconds the player sounds with a live clip:
    /// all of them, none, or the part after a delay that ends within them.
    /// </summary>
    private static double Tick(AudioPlayer p, double seconds)
    {
        if (!p.Playing || p.Paused)
            return 0;
        var sounding = seconds;
        if (p.Waiting)
        {
            p.DelayRemaining -= seconds;
            if (p.DelayRemaining > 0)
                return 0;
            p.Waiting = false;
            sounding = -p.DelayRemaining;
            p.DelayRemaining = 0;
        }
        if (p.clip is not { IsDestroyed: false, samples: > 0 })
            return 0;
        return sounding;
    }

    private static void WrapOrEnd(AudioPlayer p, AudioClip c)
    {
        if (p.Playhead < c.samples)
            return;
        if (p.loop)
        {
            p.Playhead %= c.samples;
        }
        else
        {
            p.Playing = false;
            p.Playhead = 0;
        }
    }

    private float ChannelVolume(AudioChannel channel) =>
        masterVolume * (channel == AudioChannel.Music ? musicVolume : effectsVolume);

    /// <summary>Mixes interleaved stereo frames at <paramref name="rate"/> Hz into <paramref name="output"/>, advancing the players.</summary>
    public void Mix(Span<float> output, int rate)
    {
        output.Clear();
        var frames = output.Length / 2;
        var seconds = frames / (double)rate;
        foreach (var p in _players)
        {
            var sounding = Tick(p, seconds);
            if (sounding <= 0)
                continue;
            var c = p.clip!;
            var gain = p.mute ? 0f : p.volume * ChannelVolume(p.channel);
            var step = c.frequency / (double)rate * Math.Max(0f, p.pitch);
            // A delayed start that ends inside this buffer begins part-way through it.
            var skip = Math.Clamp(frames - (int)Math.Round(sounding * rate), 0, frames);
            p.Playhead = MixClip(c, p.Playhead, step, gain, p.loop, output[(skip * 2)..], frames - skip, out var ended);
            if (ended)
            {
                p.Playing = false;
                p.Playhead = 0;
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            if (s.Clip.IsDestroyed)
            {
                _oneShots.RemoveAt(i);
                continue;
            }
            s.Position = MixClip(s.Clip, s.Position, s.Clip.frequency / (double)rate, s.Volume * ChannelVolume(s.Channel), false, output, frames, out var ended);
            if (ended)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = s;
        }
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static double MixClip(AudioClip c, double pos, double step, float gain, bool loop, Span<float> output, int frames, out bool ended)
    {
        ended = false;
        var data = c.Data;
        var n = c.samples;
        var ch = c.channels;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    ended = true;
                    return 0;
                }
                pos %= n;
            }
            var i0 = (int)pos;
            var i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            var t = (float)(pos - i0);
            float l, r;
            if (ch == 1)
            {
                l = r = data[i0] + (data[i1] - data[i0]) * t;
            }
            else
            {
                l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
                r = data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * t;
            }
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            pos += step;
        }
        return pos;
    }
}
