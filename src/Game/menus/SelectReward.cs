using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>Chooses the stage a <see cref="RewardScene"/> loads next time it is enabled.</summary>
public sealed class SelectReward : Component
{
    public RewardScene? rewardScene;
    public int rewardSceneIndex;

    public void SelectStage()
    {
        if (Alive(rewardScene))
            rewardScene.sceneIndexToload = rewardSceneIndex;
    }
}
