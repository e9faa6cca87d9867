using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>Keeps a panel's buttons from taking taps for the first 3 seconds of scaled time after the panel starts.</summary>
public sealed class ActiveButton : Component
{
    public List<Button?> button = [];

    protected override void OnStart()
    {
        SetInteractable(false);
        StartRoutine(WaitActive(), "WaitActive");
    }

    private IEnumerator<Wait> WaitActive()
    {
        yield return Wait.ForSeconds(3f);
        SetInteractable(true);
    }

    private void SetInteractable(bool on)
    {
        foreach (var b in button)
        {
            if (Alive(b))
                b.interactable = on;
        }
    }
}
