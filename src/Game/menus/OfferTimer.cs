using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>
/// Shows how long an offer stays open: each time its panel opens, the bar starts full and empties over
/// <see cref="seconds"/> of game time, the time the scene itself gives the player before it moves on.
/// It only shows the time; whatever closes the offer keeps its own timing.
/// </summary>
public sealed class OfferTimer : Component
{
    public Image? bar;

    /// <summary>Seconds of scaled time the offer is open for; the ride's end scene loads one second after the offer comes up.</summary>
    public float seconds = 1f;

    public float left;

    protected override void OnEnable()
    {
        left = seconds;
        Show();
    }

    protected override void OnFrame()
    {
        left = MathF.Max(0f, left - Time.DeltaTime);
        Show();
    }

    private void Show()
    {
        if (Alive(bar))
            bar!.fillAmount = seconds > 0f ? left / seconds : 0f;
    }
}
