using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>The continue offer after the last crash says how long it stays: its bar runs out as the end screen comes.</summary>
public sealed class CrashOfferTests
{
    [Theory]
    [InlineData("RideSun", "EndSun")]
    [InlineData("RideMoon", "EndMoon")]
    public void The_offer_bar_starts_full_and_runs_out_as_the_end_screen_loads(string scene, string end)
    {
        using var ride = new RidePlay(scene, seed: 5);
        ride.CrashAfterScoring();
        var bar = ride.Obj("CrashOffer/DiePanel/Card/TimeLeft/Bar").GetComponent<Image>()!;
        Assert.True(bar.isActiveAndEnabled);
        Assert.InRange(bar.fillAmount, 0.95f, 1f);

        var fills = new List<float>();
        var left = ride.PlayUntil(() =>
        {
            if (ride.Scene == scene)
                fills.Add(bar.fillAmount);
            return ride.Scene != scene;
        }, 3);
        Assert.Equal(end, ride.Scene);
        // The offer stays its second, as before; the bar shrinks steadily over it and is empty at the end.
        Assert.InRange(left, 0.95f, 1.1f);
        Assert.Equal(fills.OrderByDescending(f => f), fills);
        Assert.InRange(fills[fills.Count / 2], 0.35f, 0.65f);
        Assert.InRange(fills[^1], 0f, 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_the_pads_a_button_takes_the_offer_as_a_click_would(bool pad)
    {
        using var ride = new RidePlay("RideSun", seed: 5);
        ride.CrashAfterScoring();
        ride.Raw.fire1Held = false;
        ride.Step();
        if (pad)
            ride.Raw.confirmPressed = true;
        else
            ride.Raw.enterPressed = true;
        ride.Step();
        Assert.Equal("RideSun", ride.Scene);
        Assert.False(ride.Obj("CrashOffer/DiePanel").ActiveSelf);
        Assert.True(ride.Obj("CrashOffer/WaitPanel").ActiveSelf);
        Assert.Equal(Duskride.Platform.Ads.AdKind.Rewarded, ride.Ads.Overlay.Showing?.Kind);

        // The paid video's panel answers the same keys: the ride goes on.
        Assert.True(ride.Ads.Overlay.Answer("reward"));
        ride.Step();
        ride.Raw.enterPressed = true;
        ride.Step();
        Assert.False(ride.Obj("RewardPanel").ActiveSelf);
        Assert.True(ride.Car.sceneObject.ActiveSelf);
        Assert.False(ride.Car.crash);
    }
}
