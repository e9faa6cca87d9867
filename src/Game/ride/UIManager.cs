using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>The scene's one interface manager, reachable through <see cref="instance"/>; a second one removes its own object.</summary>
public sealed class UIManager : Component
{
    [AppStatic] public static UIManager? instance;

    public string levelName = "";

    protected override void OnCreate()
    {
        if (SceneRefs.IsSet(instance) && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    public void NotContinue() => RideParts.GiveUp(this, levelName);

    public void WatchVideo()
    {
    }
}
