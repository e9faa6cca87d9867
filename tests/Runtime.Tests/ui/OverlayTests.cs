/*
 * Checks that the set of open overlays may change, and that one may throw, without upsetting the
 * frame or a click in progress. Opener adds a second overlay from inside its own drawing and later
 * throws; Panel counts clicks on a single button. Both are non-modal.
 */
namespace Duskride.Runtime.Tests.Ui;

public sealed class OverlayTests
{
    private sealed class Opener(Engine engine, bool opensAnother) : Overlay
    {
        public int draws;

        public Opener Open()
        {
            IsOpen = true;
            return this;
        }

        public override bool Modal => false;

        public override void OnGui(ImmediateGui gui, float realDeltaTime)
        {
            // The count goes up inside this test, so the first draw sees 0 here, and the check
            // below compares the count with the current draw included.
            if (draws++ == 0 && opensAnother)
                engine.AddOverlay(new Opener(engine, false).Open());
            if (draws == 3)
                throw new InvalidOperationException("overlay fault");
        }
    }

    [Fact]
    public void An_overlay_may_open_another_while_it_draws_and_a_faulty_one_does_not_stop_the_frame()
    {
        using var host = new HeadlessHost();
        var first = new Opener(host.Engine, true).Open();
        host.Engine.AddOverlay(first);
        host.Add("Game", new Recorder { only = ["frame"] });

        host.Step(4);

        Assert.Equal(2, host.Engine.Overlays.Count);
        // Four draws in four steps: the throw on the third did not close the overlay or keep it
        // from being drawn again.
        Assert.Equal(4, first.draws);
        Assert.Equal(4, host.LogLines.Count);
        Assert.Contains("overlay fault", Assert.Single(host.Diagnostics), StringComparison.Ordinal);
    }

    private sealed class Panel(int order, UiRect button) : Overlay
    {
        public int clicks;

        public void Show() => IsOpen = true;

        public override bool Modal => false;

        public override int Order => order;

        public override void OnGui(ImmediateGui gui, float realDeltaTime)
        {
            if (gui.Button(button, "Go"))
                clicks++;
        }
    }

    [Theory]
    [InlineData(100, 100)] // the same order: the one that joined first draws first
    [InlineData(90, 100)] // below it
    public void A_click_lands_when_another_overlay_opens_between_its_press_and_release(int bannerOrder, int panelOrder)
    {
        using var host = new HeadlessHost();
        var banner = new Panel(bannerOrder, new UiRect(0, 0, 300, 60));
        var panel = new Panel(panelOrder, new UiRect(500, 300, 200, 100));
        // The banner joins while closed. Once shown, its button is drawn ahead of the panel's, so
        // a press remembered by drawing position would pass to the wrong button.
        host.Engine.AddOverlay(banner);
        host.Engine.AddOverlay(panel);
        panel.Show();

        // Inside the panel's button, which spans 500 to 700 by 300 to 400, and outside the
        // banner's.
        host.Raw.pointer = new Vec2(600, 350);
        host.Raw.pointerDown = true;
        host.Step();
        banner.Show(); // an ad arrives while the button is held
        host.Step();
        host.Raw.pointerDown = false;
        host.Step();

        Assert.Equal(1, panel.clicks);
        Assert.Equal(0, banner.clicks);
    }
}
