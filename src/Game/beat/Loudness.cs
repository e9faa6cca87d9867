using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// Measures the song's loudness every <see cref="updateStep"/> seconds at the player's play position and
/// spawns a note while it lies strictly between <see cref="threshold"/> and four times that.
/// </summary>
public sealed class Loudness : Component
{
    public AudioPlayer? audioSource;
    public float updateStep = 0.03f;
    public int sampleDataLength = 1024;
    public float currentUpdateTime;
    public float clipLoudness;
    public float[] clipSampleData = [];
    public float threshold = 0.01f;
    public Template?[] noteObject = [];
    public SceneObject?[] noteSpawnPoint = [];
    public float noteSpeed = 5f;
    public int noteIndex;
    public int spawnPointIndex;
    public float timeDelay = 2f;
    public IAudioFileImporter? importer;

    // Set by a LoudnessStep, which runs the frame's steps on a fixed step of game time instead of every frame.
    internal bool steppedElsewhere;
    private bool _toldNoClip;

    protected override void OnCreate()
    {
        if (!Alive(audioSource))
        {
            Say("player", "audioSource is not set; the song is not measured");
            return;
        }
        if (Alive(importer))
            audioSource.clip = importer.clip;
        if (sampleDataLength < 1)
            Say("length", $"sampleDataLength is {Format.Int(sampleDataLength)}; it must be at least 1, so nothing is measured");
        clipSampleData = new float[Math.Max(0, sampleDataLength)];
        audioSource.PlayDelayed(timeDelay);
    }

    protected override void OnFrame()
    {
        if (!steppedElsewhere)
            Step(Time.DeltaTime, null);
    }

    /// <summary>
    /// One frame's worth: gathers <paramref name="elapsed"/> seconds and measures when a whole update step has gathered,
    /// reading the window at <paramref name="at"/> (the player's play position when null).
    /// </summary>
    internal void Step(float elapsed, int? at)
    {
        currentUpdateTime += elapsed;
        if (currentUpdateTime < updateStep)
            return;
        // What lies beyond the step is dropped: one measurement per step at most, never a catch-up.
        currentUpdateTime = 0f;
        Measure(at);
    }

    /// <summary>Reads the window at the play position (or <paramref name="at"/>) and spawns a note when its loudness lies in the band.</summary>
    private void Measure(int? at)
    {
        var clip = Alive(audioSource) ? audioSource.clip : null;
        if (clip is null || clip.IsDestroyed || clip.samples == 0 || clipSampleData.Length == 0)
        {
            // Said once: the message's key is built from the path, which would be a new string every step.
            if (Alive(audioSource) && !_toldNoClip)
            {
                Say("clip", "the audio player holds no song; nothing is measured and no notes spawn until it does");
                _toldNoClip = true;
            }
            return;
        }
        clip.GetData(clipSampleData, at ?? audioSource!.timeSamples);
        var sum = 0f;
        foreach (var v in clipSampleData)
            sum += MathF.Abs(v);
        clipLoudness = sum / sampleDataLength;
        if (threshold < clipLoudness && clipLoudness < 4f * threshold)
            NoteSpawning.Spawn(this, noteObject, noteSpawnPoint, ref noteIndex, ref spawnPointIndex);
    }

    private void Say(string key, string problem) =>
        Log.DiagnosticOnce($"{sceneObject.Path}#Loudness.{key}", $"{sceneObject.Path} (Loudness): {problem}");
}
