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
        Assert.Equal(4, first.draws);
        Assert.Equal(4, host.LogLines.Count);
        Assert.Contains("overlay fault", Assert.Single(host.Diagnostics), StringComparison.Ordinal);
    }
}
