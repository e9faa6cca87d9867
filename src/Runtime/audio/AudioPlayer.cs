namespace Duskride.Runtime;

/// <summary>
/// Plays one clip. <see cref="Play"/> on a paused player resumes it; on a stopped or playing one it starts from the top.
/// Playback follows real time (a time scale of 0 does not silence it); disabling the player stops it.
/// </summary>
public sealed class AudioPlayer : Component
{
    public AudioClip? clip;
    public bool playOnCreate;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public AudioChannel channel = AudioChannel.Effects;

    internal double Playhead;
    internal double DelayRemaining;
    internal bool Playing;
    internal bool Paused;
    internal bool Waiting;

    public bool isPlaying => Playing && !Paused && !Waiting;

    /// <summary>The play position in sample frames.</summary>
    public int timeSamples
    {
        get => (int)Playhead;
        set => Playhead = Math.Clamp(value, 0, clip?.samples ?? 0);
    }

    /// <summary>The play position in sample frames with its fraction, for analysers that look back along the song and return.</summary>
    public double positionFrames
    {
        get => Playhead;
        set => Playhead = Math.Clamp(value, 0, clip?.samples ?? 0);
    }

    /// <summary>The play position in seconds.</summary>
    public float time
    {
        get => clip is { frequency: > 0 } c ? (float)(Playhead / c.frequency) : 0f;
        set => Playhead = clip is { frequency: > 0 } c ? Math.Clamp(value * c.frequency, 0, c.samples) : 0;
    }

    protected internal override void OnCreate() => Engine.Audio.Register(this);

    protected internal override void OnEnable()
    {
        if (playOnCreate)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Engine.Audio.Unregister(this);

    public void Play()
    {
        if (Playing && Paused)
        {
            Paused = false;
            return;
        }
        Playhead = 0;
        Playing = true;
        Paused = false;
        Waiting = false;
        DelayRemaining = 0;
    }

    /// <summary>Starts from the top after a delay in seconds.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        Play();
        if (delaySeconds > 0)
        {
            Waiting = true;
            DelayRemaining = delaySeconds;
        }
    }

    public void Pause()
    {
        if (Playing)
            Paused = true;
    }

    public void UnPause() => Paused = false;

    public void Stop()
    {
        Playing = false;
        Paused = false;
        Waiting = false;
        Playhead = 0;
    }

    /// <summary>Plays a clip once over whatever this player plays (effects such as a click).</summary>
    public void PlayOneShot(AudioClip oneShot, float scale = 1f) => Engine.Audio.PlayOneShot(oneShot, volume * scale, channel);
}
