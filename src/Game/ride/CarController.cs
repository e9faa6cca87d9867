using Duskride.Game.Settings;
using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>
/// The player's vehicle: steers across the road by the filtered tilt, leans, slides the camera and straightens
/// at the edges; takes hits from traffic, wobbles, crashes on the last point and ends the run.
/// </summary>
public sealed class CarController : Component
{
    [NotASetting] public VibrationOption? vibrationOption;
    public SceneObject? playerCam;
    public StageMove? stageMove;
    public float speedSteering = 5f;
    public float roadDimension;
    [NotASetting] public int playerHealth;
    public int maxHealth = 3;
    public Image? healthBarImage;
    [NotASetting] public bool canSpawn = true;
    public SceneObject? spawnObject;
    public SceneObject? gameoverCanvas;
    [NotASetting] public float limitRoadDimension;
    [NotASetting] public float clampX;
    [NotASetting] public bool crash;
    [NotASetting] public SceneObject? tempPlayer;
    [NotASetting] public Vec3 tempPlayerPosition;
    [NotASetting] public Rotation tempPlayerRotation = Rotation.Identity;
    public int sceneIndexToload;
    [NotASetting] public AsyncLoad? async;
    public AudioPlayer? skidSound;
    [NotASetting] public bool playSkidSound;
    [NotASetting] public float timerCrash = 1f;
    [NotASetting] public Vec3 direction;
    [NotASetting] public Vec3 lowpassValue;
    public Vec2 accelerometerUpdateInterval = new(1f, 10f);
    // The filtered tilt must pass this (in g) before the vehicle turns or the camera slides; below it the rider holds.
    private const float SteerDeadZone = 0.2f;

    public float lowPassKernelWidthInSeconds = 0.33f;
    [NotASetting] public float lowPassFilterfactor;
    public float turnAngle = 15f;
    public float limitTurn = 0.2f;
    public float limitCamX = 0.8f;
    public float smooth = 5f;
    [NotASetting] public Vec3 tempCamPosition;
    [NotASetting] public bool beginGame;
    public Template? crashEffect;
    [NotASetting] public SceneObject? tempCrashEffect;
    [NotASetting] public bool untilt;
    [NotASetting] public Vec3 tempPosition;
    public float minSwipeDistX = 1f;
    [NotASetting] public Vec2 startPos;
    public Canvas? dieCanvas;
    [NotASetting] public bool playerGotHit;
    [NotASetting] public bool dieOnce;

    private const string EnemyTag = "Enemy";

    protected override void OnCreate()
    {
        if (SceneRefs.IsSet(gameoverCanvas))
            gameoverCanvas.SetActive(false);
        crash = false;
        CheckMaxHealth();
        playerHealth = maxHealth;
    }

    protected override void OnStart()
    {
        Log.Info("============ START ============");
        vibrationOption = FindFirst<VibrationOption>();
        if (SceneRefs.IsSet(playerCam))
            tempCamPosition = playerCam.Position;
        if (SceneRefs.IsSet(gameoverCanvas))
            gameoverCanvas.SetActive(false);
        tempPlayerPosition = sceneObject.Position;
        tempPlayerRotation = sceneObject.Rotation;
        crash = false;
        limitRoadDimension = roadDimension * 0.5f;
        CheckMaxHealth();
        playerHealth = maxHealth;
    }

    // The health bar divides by maxHealth, so a value below 1 is a content error and counts as 1.
    private void CheckMaxHealth()
    {
        if (maxHealth >= 1)
            return;
        Log.DiagnosticOnce($"{sceneObject.Path}#CarController.maxHealth",
            $"{sceneObject.Path} (CarController): maxHealth is {Format.Int(maxHealth)} in the scene data but must be at least 1; it counts as 1.");
        maxHealth = 1;
    }

    protected override void OnFrame()
    {
        lowPassFilterfactor = accelerometerUpdateInterval.x / accelerometerUpdateInterval.y / lowPassKernelWidthInSeconds;
        if (float.IsNaN(lowPassFilterfactor))
        {
            // 0 / 0 from the scene's filter settings would poison the steering for good; no smoothing instead.
            Log.DiagnosticOnce($"{sceneObject.Path}#CarController.lowPassFilterfactor",
                $"{sceneObject.Path} (CarController): accelerometerUpdateInterval and lowPassKernelWidthInSeconds give no filter factor; the tilt is used unsmoothed.");
            lowPassFilterfactor = 1f;
        }
        direction = direction with { x = LowpassFilterAcc() };
        clampX = Mathf.Clamp(direction.x * speedSteering, -limitRoadDimension, limitRoadDimension);

        if (SceneRefs.Require(spawnObject, this, nameof(spawnObject)))
            spawnObject.SetActive(canSpawn);
        if (SceneRefs.Require(healthBarImage, this, nameof(healthBarImage)))
            healthBarImage.fillAmount = (float)playerHealth / maxHealth;
        if (!crash)
            return;
        if (timerCrash > 0f)
        {
            timerCrash -= Time.DeltaTime;
            return;
        }
        canSpawn = false;
        if (playerHealth <= 0 && !dieOnce)
        {
            Log.Info("================ DIE ================");
            if (SceneRefs.IsSet(dieCanvas))
                dieCanvas.sceneObject.SetActive(true);
            dieOnce = true;
            DestroyAll(EnemyTag);
            StartRoutine(JustWait(), nameof(JustWait));
        }
    }

    /// <summary>One step of the low-pass filter on the sideways tilt, counted in frames.</summary>
    public float LowpassFilterAcc()
    {
        lowpassValue = lowpassValue with { x = Mathf.Lerp(lowpassValue.x, Input.acceleration.x, lowPassFilterfactor) };
        return lowpassValue.x;
    }

    protected override void OnAfterFrame()
    {
        if (!beginGame)
            return;
        var position = sceneObject.Position;
        var targetX = Mathf.Clamp(position.x + direction.x * speedSteering, -limitRoadDimension, limitRoadDimension);
        tempPosition = position with { x = targetX };
        sceneObject.Position = Vec3.Lerp(position, tempPosition, speedSteering * Time.DeltaTime);
        SmoothTurn();
        SmoothCam();
        UnTilt();
    }

    private void SmoothTurn()
    {
        if (untilt)
            return;
        var a = Input.acceleration.x;
        var q = sceneObject.Rotation;
        var x = sceneObject.Position.x;
        var t = Time.DeltaTime * smooth;
        if (a < -SteerDeadZone && q.y > -limitTurn && x < limitRoadDimension)
            sceneObject.Rotation = Rotation.Slerp(q, Rotation.Euler(0f, -turnAngle, 2f * turnAngle), t);
        else if (a > SteerDeadZone && q.y < limitTurn && x > -limitRoadDimension)
            sceneObject.Rotation = Rotation.Slerp(q, Rotation.Euler(0f, turnAngle, -2f * turnAngle), t);
    }

    private void SmoothCam()
    {
        if (!SceneRefs.Require(playerCam, this, nameof(playerCam)))
            return;
        var a = Input.acceleration.x;
        var local = playerCam.LocalPosition;
        // The bound is tested before the step, so the camera may end one step beyond it.
        if (a < -SteerDeadZone && local.x > -limitCamX)
            playerCam.LocalPosition = local with { x = local.x + Time.DeltaTime * -0.5f * smooth };
        else if (a > SteerDeadZone && local.x < limitCamX)
            playerCam.LocalPosition = local with { x = local.x + Time.DeltaTime * 0.5f * smooth };
    }

    private void UnTilt()
    {
        var x = sceneObject.Position.x;
        var edge = limitRoadDimension;
        if (x < 1f - edge || x > edge - 1f)
        {
            sceneObject.Rotation = Rotation.Slerp(sceneObject.Rotation, Rotation.Identity, Time.DeltaTime * smooth * 1.5f);
            PlaySkidSound();
            untilt = true;
        }
        else
        {
            playSkidSound = false;
            if (SceneRefs.IsSet(skidSound))
                skidSound.Stop();
            untilt = false;
        }
    }

    // Starts the skid once per visit to an edge zone; leaving the zone stops it.
    private void PlaySkidSound()
    {
        if (playSkidSound)
            return;
        if (SceneRefs.Require(skidSound, this, nameof(skidSound)))
            skidSound.Play();
        playSkidSound = true;
    }

    /// <summary>The horizontal drag of the first touch as a fraction of the screen width, or 0.</summary>
    public float Swipe()
    {
        if (Input.touchCount == 0)
            return 0f;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                startPos = touch.position;
                return 0f;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                var dx = touch.position.x - startPos.x;
                return MathF.Abs(dx) > minSwipeDistX ? dx / Input.screenWidth : 0f;
            default:
                return 0f;
        }
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != EnemyTag || playerGotHit)
            return;
        playerGotHit = true;
        var h = playerHealth;
        playerHealth = h - 1;
        var enemy = other.GetComponent<EnemyMove>();
        if (h >= 2)
        {
            other.Rotation = Rotation.Euler(0f, Random.Range(-60f, 60f), 0f);
            if (enemy is not null)
                enemy.enemyCrash = true;
            StartRoutine(PlayerCrash(), nameof(PlayerCrash));
            if (SceneRefs.IsSet(vibrationOption) && vibrationOption.toggleValue)
                Engine.Device.Vibrate();
        }
        else
        {
            // The final hit throws the vehicle; playerGotHit stays set so nothing else counts.
            var rx = Random.Range(-30f, 30f);
            var ry = Random.Range(-60f, 60f);
            sceneObject.Rotation = Rotation.Euler(rx, ry, 0f);
            if (enemy is not null)
                enemy.enemyCrash = true;
            sceneObject.Position += new Vec3(0f, 0f, -3f);
            crash = true;
        }
        if (SceneRefs.Require(crashEffect, this, nameof(crashEffect)))
        {
            tempCrashEffect = Spawn(crashEffect, sceneObject.Position, Rotation.Identity);
            Destroy(tempCrashEffect, 0.3f);
        }
        Destroy(other, 1f);
        var crashSound = GetComponent<AudioPlayer>();
        if (SceneRefs.Require(crashSound, this, "crash sound (an AudioPlayer on the vehicle)"))
            crashSound.Play();
    }

    /// <summary>The wobble after a hit that leaves health: two shakes, upright, then contacts count again.</summary>
    private IEnumerator<Wait> PlayerCrash()
    {
        if (SceneRefs.Require(stageMove, this, nameof(stageMove)) && sceneObject.Position.z > stageMove.minDistance)
            sceneObject.Position += new Vec3(0f, 0f, -1f);
        Shake();
        yield return Wait.ForSeconds(0.1f);
        Shake();
        yield return Wait.ForSeconds(0.1f);
        sceneObject.Rotation = Rotation.Euler(0f, 0f, 0f);
        yield return Wait.ForSeconds(1f);
        playerGotHit = false;
    }

    private void Shake()
    {
        var r1 = Random.Range(-25f, 25f);
        var r2 = Random.Range(-25f, 25f);
        sceneObject.Rotation = Rotation.Euler(0f, r1, r2);
    }

    // Routines die with the vehicle's object, so a freeze for the video cancels this pending load.
    private IEnumerator<Wait> JustWait()
    {
        yield return Wait.ForSeconds(1f);
        Scenes.LoadScene(sceneIndexToload);
    }

    /// <summary>A background load of a scene by build index, waited for a frame at a time. Nothing in the ride starts it.</summary>
    public IEnumerator<Wait> LoadingAsync(int index)
    {
        async = Scenes.LoadSceneAsync(index);
        while (async is not null && !async.isDone)
            yield return Wait.Frame;
    }

    /// <summary>Destroys every object that carries the tag, at the end of the frame.</summary>
    public void DestroyAll(string tag) => RideParts.DestroyAll(this, tag);
}
