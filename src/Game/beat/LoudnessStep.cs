using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Runs the loudness spawner on a fixed step instead of once per rendered frame, so it measures the same windows and
/// spawns the same notes at any frame rate (144 Hz, uneven frames, a machine that cannot keep up) as at the steady 60
/// frames a second the song's chart is made at. While the measured song plays, the steps follow the song itself: one at
/// its start and one every step of its own time after, each reading the window at exactly that place. Before it plays
/// (a start delay) and after it ends, they follow game time and read where the song stands. Each step hands the
/// spawner one step's time. At most <see cref="maxStepsPerFrame"/> steps run in one frame (the default covers the
/// longest frame the clock gives, a third of a second); a longer stall is not caught up. Place it on the spawner's
/// object after it, so its notes spawn where the spawner's own would in the frame.
/// </summary>
public sealed class LoudnessStep : Component
{
    public Loudness? loudness;
    public float stepsPerSecond = 60f;
    public int maxStepsPerFrame = 20;

    // Game-time steps due. The millionth of a step keeps rounding from putting one off at 60 frames a second.
    private double _due = 1e-6;

    // The song's next step, counted from its start; -1 until it is seen playing. The player starts at the end of the
    // frame its clip arrives in, so how many game-time steps fell before that depends on the frame's length: the song's
    // steps take over from the frame it is first seen in, and its first step is the same at any frame rate.
    private long _next = -1;

    protected override void OnCreate()
    {
        if (!Alive(loudness) || stepsPerSecond <= 0f)
        {
            Log.DiagnosticOnce(sceneObject.Path + "#LoudnessStep",
                $"{sceneObject.Path} (LoudnessStep): needs loudness set and stepsPerSecond above 0; the spawner measures once per frame");
            return;
        }
        loudness.steppedElsewhere = true;
    }

    protected override void OnFrame()
    {
        if (!Alive(loudness) || !loudness.steppedElsewhere)
            return;
        // Scaled time, as the spawner gathers it: a paused ride takes no steps.
        _due += Time.DeltaTime * stepsPerSecond;
        var steps = (int)Math.Floor(_due);
        _due -= steps;
        var elapsed = 1f / stepsPerSecond;
        var source = loudness.audioSource;
        var framesPerStep = Alive(source) && source.isPlaying && source.clip is { frequency: > 0 } clip
            ? clip.frequency * (double)source.pitch / stepsPerSecond
            : 0;
        if (framesPerStep <= 0)
        {
            for (var i = Math.Min(steps, maxStepsPerFrame); i > 0; i--)
                loudness.Step(elapsed, null);
            return;
        }
        var here = source!.positionFrames;
        var last = (long)Math.Floor(here / framesPerStep);
        // Seen for the first time, or started again from an earlier place: its steps count from there.
        if (_next < 0 || here < (_next - 1) * framesPerStep)
            _next = last;
        _next = Math.Max(_next, last + 1 - maxStepsPerFrame);
        for (; _next <= last; _next++)
            loudness.Step(elapsed, (int)(_next * framesPerStep));
    }
}
