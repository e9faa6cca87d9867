using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// The player's choice between lane stepping and tilt steering, kept for the app run. A rider takes the
/// choice when a SelectInput starts; changing the toggle later does not reach a rider that is already running.
/// </summary>
public sealed class SelectInput : Component
{
    [AppStatic] public static bool tiltSwitch;

    public CarBeatController? playerCar;
    public Toggle? toggleSwitch;

    protected override void OnStart()
    {
        playerCar = FindFirst<CarBeatController>();
        if (Alive(playerCar))
            playerCar.tiltInput = tiltSwitch;
        if (Alive(toggleSwitch))
            toggleSwitch.isOn = tiltSwitch;
    }

    public void ToggleSwitch(bool swithChange)
    {
        tiltSwitch = swithChange;
        Log.Info("toggle " + Format.Bool(swithChange));
    }
}
