using Duskride.Game.Menus;
using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Keeps the bundled demo on its own song. The demo shares its scene with the picking scene's "The beats", which
/// takes the carried song (and seeds its notes from it) whenever one is in hand, so a demo ride lets go of that song
/// first. Bind <see cref="RideDemo"/> before the demo's load; on a reward object set <see cref="reward"/>, and the
/// song is let go of when the reward is about to load <see cref="demoSceneIndex"/>.
/// </summary>
public sealed class DemoSong : Component
{
    public RewardScene? reward;
    public int demoSceneIndex = 8;

    // Placed before the reward's loader on the same object; the load builds the scene frames later in any case.
    protected override void OnEnable()
    {
        if (Alive(reward) && reward.sceneIndexToload == demoSceneIndex)
            RideDemo();
    }

    public void RideDemo() => PassSongToScene.passSong = null;
}
