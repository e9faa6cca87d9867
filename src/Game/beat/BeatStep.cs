using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Runs the beat detector on a fixed step instead of once per rendered frame, and fits its window to that step for
/// the song's sample rate, so the tempo it logs is the song's whatever the frame rate (60, 144 or a machine that
/// cannot keep up). While the analysed song plays, the steps follow the song itself: one every step of its own time
/// from its start, each reading the window at exactly that place, so the detector hears the same windows, and spawns
/// the same notes as the song's chart, at every frame rate. Before it plays and after it ends, they follow real time.
/// At most <see cref="maxStepsPerFrame"/> steps run in one frame (the default covers the longest frame the clock
/// gives, a third of a second, down to 3 fps); a longer stall is not caught up. Place it before the detector's
/// object: the window is set as the scene is built.
/// </summary>
public sealed class BeatStep : Component
{
    public AudioProcessor? processor;
    public float stepsPerSecond = 147f;
    public int maxStepsPerFrame = 50;

    // Real-time steps due, taken while the song is not playing. The millionth of a step keeps rounding from putting
    // one off.
    private double _due = 1e-6;

    // The song's next step (see StepAlongSong); 0 until it is seen playing.
    private long _next;

    protected override void OnCreate()
    {
        if (!Alive(processor) || stepsPerSecond <= 0f)
        {
            Log.DiagnosticOnce(sceneObject.Path + "#BeatStep",
                $"{sceneObject.Path} (BeatStep): needs processor set and stepsPerSecond above 0; the detector runs once per frame");
            return;
        }
        if (Alive(processor.audioSource) && processor.audioSource.clip is { IsDestroyed: false, frequency: > 0 } clip)
            processor.bufferSize = Math.Max(1, (int)MathF.Round(clip.frequency / stepsPerSecond));
        processor.steppedElsewhere = true;
    }

    protected override void OnFrame()
    {
        if (!Alive(processor) || !processor.steppedElsewhere)
            return;
        _due += Time.UnscaledDeltaTime * stepsPerSecond;
        var steps = (int)Math.Floor(_due);
        _due -= steps;
        steps = Math.Min(steps, maxStepsPerFrame);
        var source = Alive(processor.audioSource) && processor.audioSource.isPlaying ? processor.audioSource : null;
        if (source?.clip is not { frequency: > 0 } clip)
        {
            for (var i = 0; i < steps; i++)
                processor.Analyse();
            return;
        }
        StepAlongSong(source, clip.frequency);
    }

    // While the song plays, the steps follow its own position, one every step of its own time from its start, so they
    // read the same windows whatever the frames were like: a grid of game time drifts off the song by rounding and by
    // how the frames fall.
    private void StepAlongSong(AudioPlayer source, int framesPerSecond)
    {
        var framesPerStep = (double)framesPerSecond / stepsPerSecond;
        var now = source.positionFrames;
        // The millionth of a step keeps rounding from holding back a step that falls just on the play position.
        var last = (long)Math.Floor(now / framesPerStep + 1e-6);
        // Seen for the first time, or started again from an earlier place: its steps count from its start.
        if (_next < 1 || now < (_next - 1) * framesPerStep)
            _next = 1;
        _next = Math.Max(_next, last + 1 - maxStepsPerFrame);
        for (; _next <= last; _next++)
            processor!.Analyse((int)Math.Round(_next * framesPerStep));
    }
}
