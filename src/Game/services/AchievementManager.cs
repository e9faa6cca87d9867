using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>Unlocks the round 1, 3 and 5 achievements of the ride, each at most once in this component's life.</summary>
public sealed class AchievementManager : Component
{
    public StageReset? stageReset;
    public string sun1acID = "";
    public string sun3acID = "";
    public string sun5acID = "";
    public string moon1acID = "";
    public string moon3acID = "";
    public string moon5acID = "";
    public bool sun1;
    public bool sun3;
    public bool sun5;
    public bool moon1;
    public bool moon3;
    public bool moon5;

    protected override void OnFrame()
    {
        if (!Alive(stageReset))
            return;
        var round = stageReset.round;
        switch (stageReset.sunOrMoon)
        {
            case 1:
                if (round == 1) Unlock(ref sun1, sun1acID);
                else if (round == 3) Unlock(ref sun3, sun3acID);
                else if (round == 5) Unlock(ref sun5, sun5acID);
                break;
            case 2:
                if (round == 1) Unlock(ref moon1, moon1acID);
                else if (round == 3) Unlock(ref moon3, moon3acID);
                else if (round == 5) Unlock(ref moon5, moon5acID);
                break;
        }
    }

    private static void Unlock(ref bool flag, string id)
    {
        if (flag)
            return;
        flag = true;
        // The last manager serves even after its scene is gone: it keeps no state of its own.
        if (PlayService.instance is not null)
            PlayService.instance.UnlockAchievement(id);
    }
}
