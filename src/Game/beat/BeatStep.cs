using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Runs the beat detector on a fixed step of real time instead of once per rendered frame, and fits its window to
/// that step for the song's sample rate, so the tempo it logs is the song's whatever the frame rate (60, 144 or a
/// machine that cannot keep up). Each step reads the window where the analysed song stood at the step's own moment,
/// so the detector hears the same windows at every frame rate. At most <see cref="maxStepsPerFrame"/> steps run in
/// one frame (the default covers the longest frame the clock gives, a third of a second, down to 3 fps); a longer
/// stall is not caught up. Place it before the detector's object: the window is set as the scene is built.
/// </summary>
public sealed class BeatStep : Component
{
    public AudioProcessor? processor;
    public float stepsPerSecond = 147f;
    public int maxStepsPerFrame = 50;

    // Steps due. The first falls a whole step into the scene at every frame rate, so the windows lie at the same
    // places of the song; the millionth of a step only keeps rounding from putting one off. A frame that comes early
    // or late moves steps between frames, never their place in the song.
    private double _due = 1e-6;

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
        if (steps == 0)
            return;
        var source = Alive(processor.audioSource) && processor.audioSource.isPlaying ? processor.audioSource : null;
        if (source?.clip is not { frequency: > 0 } clip)
        {
            for (var i = 0; i < steps; i++)
                processor.Analyse();
            return;
        }
        // The song has moved on since the last step fell due: each step reads from where it stood then, and the
        // player is put back where it is (to the fraction of a sample frame).
        var now = source.positionFrames;
        var here = source.timeSamples;
        var framesPerStep = clip.frequency / stepsPerSecond;
        var moved = false;
        for (var i = 0; i < steps; i++)
        {
            var then = Math.Max(0, here - (int)Math.Round((_due + (steps - 1 - i)) * framesPerStep));
            if (then != here)
            {
                source.timeSamples = then;
                moved = true;
            }
            processor.Analyse();
        }
        if (moved)
            source.positionFrames = now;
    }
}
