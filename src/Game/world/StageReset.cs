using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Makes the road endless: each time the stage's "ResetPoint" marker enters this object's trigger volume the stage
/// goes back to its spawn point, and every <see cref="loopToChangeStage"/> loops the next of eight stage sets shows,
/// with its fog colour and a blinking checkpoint text. Each return to set 1 completes a <see cref="round"/>.
/// </summary>
public sealed class StageReset : Component
{
    public const int SetCount = 8;

    private static readonly float[] BlinkSeconds = [0.2f, 0.3f, 0.2f, 0.3f, 0.2f, 0.5f];

    [EditorHint("Put stage spawn point here, this point is the same position of orignal stage")]
    public SceneObject? stageSpawnPoint;

    [EditorHint("Put the stage itself here")]
    public SceneObject? stageObject;

    [EditorHint("Stage set for changing")]
    public SceneObject? stageSet1;
    public Rgba fogColor1;
    public SceneObject? stageSet2;
    public Rgba fogColor2;
    public SceneObject? stageSet3;
    public Rgba fogColor3;
    public SceneObject? stageSet4;
    public Rgba fogColor4;
    public SceneObject? stageSet5;
    public Rgba fogColor5;
    public SceneObject? stageSet6;
    public Rgba fogColor6;
    public SceneObject? stageSet7;
    public Rgba fogColor7;
    public SceneObject? stageSet8;
    public Rgba fogColor8;

    public float smoothTimeFog = 5f;

    /// <summary>The fog of the set last shown: the start of the next blend, whatever the fog shows now.</summary>
    public Rgba currentFogColor;

    public Text? checkPointText;
    public int loopToChangeStage = 10;

    /// <summary>Loops since the last stage-set change.</summary>
    public int currentLoop;

    /// <summary>The set (1 to 8) the next change shows; the one on view is the set before it.</summary>
    public int stageSet = 1;

    /// <summary>Complete cycles through the eight sets.</summary>
    public int round;

    [EditorHint("Sun 1, Moon 2")]
    public int sunOrMoon;

    protected override void OnStart()
    {
        if (SceneData.Has(checkPointText))
            checkPointText.sceneObject.SetActive(false);
        ShowSet(1);
        stageSet = 2;
        currentFogColor = fogColor1;
        Render.fogColor = fogColor1;
        if (loopToChangeStage < 1)
            SceneData.Error(this, nameof(loopToChangeStage), $"loopToChangeStage is {Format.Int(loopToChangeStage)}; it must be at least 1, so the stage sets will not change");
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        // Only the marker counts: with a count of 0 or less, another object's entry would otherwise change the set.
        if (other.Tag != "ResetPoint")
            return;
        PutBack(this, stageObject, stageSpawnPoint);
        currentLoop++;
        if (currentLoop != loopToChangeStage)
            return;
        currentLoop = 0;
        ChangeStageSet();
        if (SceneData.Has(checkPointText))
        {
            checkPointText.sceneObject.SetActive(true);
            StartRoutine(Blink(checkPointText.sceneObject), nameof(Blink));
        }
    }

    /// <summary>Puts the stage at the spawn point's world position; its rotation stays as it is.</summary>
    internal static void PutBack(Component owner, SceneObject? stage, SceneObject? spawnPoint)
    {
        if (SceneData.Present(owner, stage, nameof(stageObject), "the stage is not put back")
            && SceneData.Present(owner, spawnPoint, nameof(stageSpawnPoint), "the stage is not put back"))
        {
            stage.Position = spawnPoint.Position;
        }
    }

    private void ChangeStageSet()
    {
        if (stageSet is < 1 or > SetCount)
            return;
        var shown = stageSet;
        ShowSet(shown);
        // One blend per change, by this step's time; nothing fades over the following frames.
        var target = FogColor(shown);
        Render.fogColor = Rgba.Lerp(currentFogColor, target, smoothTimeFog * Time.DeltaTime);
        currentFogColor = target;
        if (shown == 1)
            round++;
        stageSet = shown == SetCount ? 1 : shown + 1;
    }

    /// <summary>Activates set <paramref name="shown"/> and deactivates the other seven, in the order 1 to 8.</summary>
    private void ShowSet(int shown)
    {
        for (var n = 1; n <= SetCount; n++)
        {
            var set = SetObject(n);
            if (SceneData.Present(this, set, "stageSet" + Format.Int(n), "that stage set is skipped"))
                set.SetActive(n == shown);
        }
    }

    /// <summary>Hidden 0.2 s, shown 0.3 s, hidden 0.2 s, shown 0.3 s, hidden 0.2 s, shown 0.5 s, then hidden: 1.7 s.</summary>
    private static IEnumerator<Wait> Blink(SceneObject text)
    {
        for (var i = 0; i < BlinkSeconds.Length; i++)
        {
            text.SetActive(i % 2 == 1);
            yield return Wait.ForSeconds(BlinkSeconds[i]);
        }
        text.SetActive(false);
    }

    private SceneObject? SetObject(int n) => n switch
    {
        1 => stageSet1,
        2 => stageSet2,
        3 => stageSet3,
        4 => stageSet4,
        5 => stageSet5,
        6 => stageSet6,
        7 => stageSet7,
        8 => stageSet8,
        _ => null,
    };

    private Rgba FogColor(int n) => n switch
    {
        1 => fogColor1,
        2 => fogColor2,
        3 => fogColor3,
        4 => fogColor4,
        5 => fogColor5,
        6 => fogColor6,
        7 => fogColor7,
        _ => fogColor8,
    };
}
