using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// A rival that keeps near the player: once every <see cref="timer"/> seconds it jumps part of the way towards a point
/// one unit beside or three units ahead of or behind the player, picked at random.
/// </summary>
public sealed class RivalAI : Component
{
    public SceneObject? player;

    /// <summary>Fraction of the way to the target per move, times the frame time.</summary>
    public float smooth;

    public float roadLimitDimesion;
    public float timer = 2f;

    /// <summary>Countdown to the next move, in scaled seconds; shared by the frame step and a touch by the player.</summary>
    public float timeCheck;

    public Vec3 tempPlayer;

    protected override void OnStart() => timeCheck = timer;

    protected override void OnFrame()
    {
        if (!SceneData.Present(this, player, nameof(player), "the rival stays where it is"))
            return;
        tempPlayer = player.Position;
        MoveAtRandom();
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        // The target is the one the last frame left; touching only brings the next move nearer.
        if (other.Tag == "Player")
            MoveAtRandom();
    }

    public void GoHorizontal(float value) => Go(value, new Vec3(-1f, 0f, 0f), new Vec3(1f, 0f, 0f), clampSideways: true);

    public void GoVirtical(float value) => Go(value, new Vec3(0f, 0f, 3f), new Vec3(0f, 0f, -3f), clampSideways: false);

    private void MoveAtRandom()
    {
        // Both draws on every call, a before b, so the shared generator advances alike whether or not a move is due.
        var a = Random.Range(1, 3);
        var b = Random.Range(1, 5);
        if (b <= 2)
            GoHorizontal(a);
        else
            GoVirtical(a);
    }

    private void Go(float value, Vec3 offset1, Vec3 offset2, bool clampSideways)
    {
        var dt = Time.DeltaTime;
        if (timeCheck < 0f)
        {
            if (value is 1f or 2f)
            {
                tempPlayer += value == 1f ? offset1 : offset2;
                if (clampSideways)
                {
                    var half = 0.5f * roadLimitDimesion;
                    tempPlayer = tempPlayer with { x = Mathf.Clamp(tempPlayer.x, -half, half) };
                }
                sceneObject.Position = Vec3.Lerp(sceneObject.Position, tempPlayer, smooth * dt);
            }
            timeCheck = timer;
        }
        timeCheck -= dt;
    }
}
