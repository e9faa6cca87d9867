using Duskride.Game.Services;
using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>The three ride objects that the video offer freezes and the continue brings back, in that order.</summary>
internal static class RideParts
{
    public static void SetActive(Component owner, SpawnEnemy? spawnEnemy, CarController? carController, StageMove? stageMove, bool active)
    {
        if (SceneRefs.Require(spawnEnemy, owner, nameof(spawnEnemy)))
            spawnEnemy.sceneObject.SetActive(active);
        if (SceneRefs.Require(carController, owner, nameof(carController)))
            carController.sceneObject.SetActive(active);
        if (SceneRefs.Require(stageMove, owner, nameof(stageMove)))
            stageMove.sceneObject.SetActive(active);
    }

    /// <summary>Destroys every object that carries the tag, at the end of the frame.</summary>
    public static void DestroyAll(Component owner, string tag)
    {
        foreach (var obj in owner.FindAllWithTag(tag))
            owner.Destroy(obj);
    }

    /// <summary>Give up: load the named scene, then ask for a full-screen ad where an advertising manager is live.</summary>
    public static void GiveUp(Component owner, string levelName)
    {
        owner.Scenes.LoadScene(levelName);
        var ads = AdManagement.instance;
        if (SceneRefs.IsSet(ads))
            ads.ShowFullScreenAd();
    }
}
