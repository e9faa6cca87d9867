using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>Switches the ride's camera between its high and low viewpoints; away from the high one every passed car earns a bonus.</summary>
public sealed class SwapCam : Component
{
    public Camera? playerCam;
    public SceneObject? camHI;
    public SceneObject? camLO;

    /// <summary>Where the next switch goes: 1 the high viewpoint, 2 the low one. 1 also stands for the scene's own camera place.</summary>
    [NotASetting] public int changeNumber = 1;

    public int bonus;

    private const int LowViewBonus = 25;

    /// <summary>Bound to the ride's camera button.</summary>
    public void changeCam()
    {
        if (changeNumber == 1)
        {
            MoveTo(camHI, nameof(camHI));
            changeNumber = 2;
        }
        else if (changeNumber == 2)
        {
            MoveTo(camLO, nameof(camLO));
            changeNumber = 1;
        }
    }

    private void MoveTo(SceneObject? viewpoint, string field)
    {
        if (!SceneRefs.Require(playerCam, this, nameof(playerCam)) || !SceneRefs.Require(viewpoint, this, field))
            return;
        var cam = playerCam.sceneObject;
        cam.Position = viewpoint.Position;
        cam.Rotation = viewpoint.Rotation;
    }

    // The bonus follows the view one frame later, so a car scored right after a switch still gets the old one.
    protected override void OnFrame()
    {
        if (changeNumber == 1)
            bonus = LowViewBonus;
        else if (changeNumber == 2)
            bonus = 0;
    }
}
