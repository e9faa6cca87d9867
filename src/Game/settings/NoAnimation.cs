using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Settings;

/// <summary>
/// Reduced animation. A change acts only the next time a component is enabled with nothing stopped yet,
/// which in practice is the next scene; animations once stopped are not restarted here.
/// </summary>
public sealed class NoAnimation : Component
{
    public Animator? animator;
    public PlayerAnimation? playerAnimation;

    [AppStatic] public static bool lowDevice;

    public bool check;
    public Toggle? toggleSwitch;
    public bool checkFlag;

    protected override void OnStart()
    {
        checkFlag = lowDevice;
        toggleSwitch = SettingSteps.BindToggle(this, checkFlag, ToggleValueChanged);
    }

    protected override void OnEnable()
    {
        if (!lowDevice || check)
            return;
        check = true;
        if (Alive(animator))
            animator.enabled = false;
        if (Alive(playerAnimation))
            playerAnimation.enabled = false;
    }

    public void KillAnimation(bool switchChange) => SetLowDevice(switchChange);

    private void ToggleValueChanged(Toggle changed) => SetLowDevice(changed.isOn);

    private void SetLowDevice(bool value)
    {
        lowDevice = value;
        checkFlag = lowDevice;
        Log.Info("lowDevice " + Format.Bool(lowDevice));
    }
}
