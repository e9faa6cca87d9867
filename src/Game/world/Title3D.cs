using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Turns the title camera slowly with the tilt. The target adds degrees to the raw quaternion components of the
/// camera's rotation (values between −1 and 1), not to its Euler angles; that is the look the title was tuned with.
/// </summary>
public sealed class Title3D : Component
{
    public Camera? mainCam;

    /// <summary>Turn rate: fraction of the way per second.</summary>
    public float smooth = 1f;

    /// <summary>Degrees added to both tilt readings.</summary>
    public float angle = 10f;

    public Vec2 direction2D;

    protected override void OnFrame()
    {
        var tilt = Input.acceleration;
        direction2D = new Vec2(tilt.x + angle, tilt.y + angle);
    }

    protected override void OnAfterFrame()
    {
        if (!SceneData.Present(this, mainCam, nameof(mainCam), "the title camera does not turn"))
            return;
        var cam = mainCam.sceneObject;
        var current = cam.Rotation;
        var target = Rotation.Euler(current.x + direction2D.y, current.y + 2f * direction2D.x, current.z);
        cam.Rotation = Rotation.Slerp(current, target, Time.DeltaTime * smooth);
    }
}
