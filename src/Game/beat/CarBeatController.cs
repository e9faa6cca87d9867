using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// The beat mode's rider: it stands in one of three lanes and steps between them on touches of the left or
/// right half of the screen, or follows the tilt. Notes it touches score, enemy notes cost health.
/// Scene data: the three markers share the rider's y and z (a step starts only from exactly on a marker), and
/// the lane spacing must not be a whole number of steps (speedTouch × 0.1): a step that lands exactly on the
/// middle marker by its own increments is still latched there, and the next frame carries it on to the far lane.
/// </summary>
public sealed class CarBeatController : Component
{
    public float speedSteering = 5f;
    public float speedTouch = 10f;
    public float roadDimension;
    public SceneObject? leftObj;
    public SceneObject? rightObj;
    public SceneObject? originObj;
    public bool tiltInput;
    public float limitRoadDimension;
    public float clampX;
    public Text? scoreText;
    public Text? healthText;
    public int playScore;
    public int playerHealth = 10;
    public string levelName = "";
    public Vec3 tempTouch;
    public int directionCheck;
    public bool whenTouch;

    // The zero reading (phase began at x = 0) stands until the first finger comes down.
    public TouchSample touch;

    protected override void OnStart()
    {
        playScore = 0;
        directionCheck = 0;
        limitRoadDimension = roadDimension * 0.5f;
    }

    protected override void OnFrame()
    {
        if (tiltInput)
        {
            clampX = Mathf.Clamp(Input.acceleration.x * speedSteering, -limitRoadDimension, limitRoadDimension);
            var p = sceneObject.Position;
            sceneObject.Position = new Vec3(clampX, p.y, p.z);
        }
        else
        {
            StepLanes();
        }

        Log.Info($"Position {sceneObject.Position.x}Touch time {touch.deltaTime}");

        if (Alive(scoreText))
            scoreText.Show(playScore);
        if (Alive(healthText))
            healthText.Show(playerHealth);
        if (playerHealth <= 0)
            Scenes.LoadScene(levelName);
    }

    private void StepLanes()
    {
        if (Input.touchCount > 0)
        {
            touch = Input.GetTouch(0);
            tempTouch = new Vec3(touch.position.x, touch.position.y, 0f);
        }
        if (touch.phase == TouchPhase.Began)
            whenTouch = true;
        else if (!whenTouch)
            return;

        if (!Alive(leftObj) || !Alive(rightObj) || !Alive(originObj))
        {
            Log.DiagnosticOnce(sceneObject.Path + "#CarBeatController.lanes",
                $"{sceneObject.Path} (CarBeatController): leftObj, rightObj and originObj must all be set; the rider cannot step between lanes");
            return;
        }

        var half = (float)(Input.screenWidth / 2);
        var left = tempTouch.x < half;
        var right = tempTouch.x > half;

        // All four checks run in this order every frame; each sees what the ones before it did.
        LaneCheck(1, left, originObj, leftObj, -1f);
        LaneCheck(2, right, originObj, rightObj, +1f);
        LaneCheck(3, left, rightObj, originObj, -1f);
        LaneCheck(4, right, leftObj, originObj, +1f);
    }

    private void LaneCheck(int check, bool onSide, SceneObject from, SceneObject target, float direction)
    {
        if (onSide && At(from))
        {
            directionCheck = check;
            // A step that begins runs to its target. An earlier check of this frame may have just cleared the
            // latch on arriving; left clear, the new step would stop after one increment, between two lanes.
            whenTouch = true;
        }
        if (directionCheck != check)
            return;
        var x = sceneObject.Position.x;
        var targetX = target.Position.x;
        var keepMoving = direction < 0 ? x > targetX + 0.2f : x < targetX - 0.2f;
        if (keepMoving)
        {
            sceneObject.Position += new Vec3(direction * speedTouch * 0.1f, 0f, 0f);
            return;
        }
        sceneObject.Position = target.Position;
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary or TouchPhase.Ended)
            whenTouch = false;
    }

    private bool At(SceneObject marker) => (sceneObject.Position - marker.Position).SqrMagnitude < 1e-10f;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Note")
        {
            Engine.Device.Vibrate();
            playScore += 10;
            Destroy(other);
        }
        if (other.Tag == "NoteEnemy")
        {
            Engine.Device.Vibrate();
            playerHealth -= 1;
            Destroy(other);
        }
    }
}
