using Duskride.Runtime;

namespace Duskride.Platform.Ads;

/// <summary>
/// Draws the stand-in network's ads above every scene. A full-screen ad takes all input while it shows;
/// the banner sits along the bottom at the window's width and takes only clicks on itself.
/// </summary>
public sealed class AdOverlay : Overlay, IScriptableOverlay
{
    private readonly AdNetworkStandIn _network;
    private readonly AdNetworkOptions _options;
    private double _videoLeft;
    private bool _rewardPaid;
    private string _rewardEarned = "";

    internal AdOverlay(AdNetworkStandIn network, AdNetworkOptions options)
    {
        _network = network;
        _options = options;
    }

    /// <summary>The full-screen ad on show, if any.</summary>
    public StandInAd? Showing { get; private set; }

    public override bool Modal => Showing is not null;

    public override int Order => 100;

    /// <summary>A full-screen ad suspends the scene behind it; the banner does not.</summary>
    public override bool SuspendsScene => Showing is not null;

    /// <summary>Esc closes an interstitial, and a video once it has paid (before that its way out is the Skip button).</summary>
    public override void Back()
    {
        if (Showing is { Kind: AdKind.Interstitial } || (Showing is not null && _rewardPaid))
            Close();
    }

    /// <summary>Seconds of the rewarded video still to run.</summary>
    public double VideoLeft => _videoLeft;

    internal void Present(StandInAd ad)
    {
        Showing = ad;
        _videoLeft = ad.Kind == AdKind.Rewarded ? _options.VideoSeconds : 0;
        _rewardPaid = false;
        // Named by the scene that asked for the video: a reward may load another scene while the video is still up.
        _rewardEarned = "Reward earned: " + RewardText();
        IsOpen = true;
    }

    internal void BannerChanged() => IsOpen = true;

    internal void Advance(double seconds)
    {
        if (Showing is { Kind: AdKind.Rewarded } && !_rewardPaid && _videoLeft > 0)
        {
            _videoLeft -= seconds;
            if (_videoLeft <= 0)
                PayReward();
        }
        IsOpen = Showing is not null || _network.VisibleBanner is not null;
    }

    private void PayReward()
    {
        if (_rewardPaid || Showing is null)
            return;
        _rewardPaid = true;
        _videoLeft = 0;
        Showing.RaiseReward(_options.RewardType, _options.RewardAmount);
    }

    /// <summary>Closes the full-screen ad (the player's close control).</summary>
    public void Close()
    {
        var ad = Showing;
        if (ad is null)
            return;
        Showing = null;
        IsOpen = _network.VisibleBanner is not null;
        ad.RaiseClosed();
    }

    /// <summary>The headless runner's answers: "reward" watches the video to its end, "close" closes the ad.</summary>
    public bool Answer(string answer)
    {
        if (Showing is null)
            return false;
        if (answer == "reward" && Showing.Kind == AdKind.Rewarded)
            PayReward();
        Close();
        return true;
    }

    public override void OnGui(ImmediateGui gui, float realDeltaTime)
    {
        var s = gui.Scale;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        if (Showing is null)
        {
            DrawBanner(gui, w, h, s);
            return;
        }
        // Opaque, as a phone's full-screen ad: the panels the game opens underneath (the reward's) must not read through.
        gui.Box(new UiRect(0, 0, w, h), UiPalette.Backdrop);
        var card = new UiRect(w / 2 - 320 * s, h / 2 - 190 * s, 640 * s, 380 * s);
        gui.Box(card, UiPalette.Card, UiPalette.SheetRadius * s);
        gui.Label(new UiRect(card.x + 24 * s, card.y + 16 * s, 200 * s, 24 * s), "ADVERTISEMENT", UiPalette.CaptionText * s, UiPalette.Muted);
        gui.Label(new UiRect(card.x, card.y + 80 * s, card.width, 60 * s), Showing.Creative.Heading, 46 * s, UiPalette.Accent, TextAlign.Center);
        gui.Label(new UiRect(card.x, card.y + 150 * s, card.width, 30 * s), Showing.Creative.Line, UiPalette.BodyText * s, Rgba.White, TextAlign.Center);
        if (Showing.Kind == AdKind.Rewarded)
            DrawVideo(gui, card, s);
        else if (gui.Button(new UiRect(card.xMax - 150 * s, card.yMax - 70 * s, 130 * s, 50 * s), "Close", UiPalette.BodyText * s))
            Close();
    }

    private void DrawVideo(ImmediateGui gui, UiRect card, float s)
    {
        var bar = new UiRect(card.x + 40 * s, card.y + 230 * s, card.width - 80 * s, 14 * s);
        var fraction = _options.VideoSeconds <= 0 ? 1 : 1 - Math.Max(0, _videoLeft) / _options.VideoSeconds;
        gui.Bar(bar, (float)fraction, UiPalette.Accent);
        var text = _rewardPaid
            ? _rewardEarned
            : $"Reward in {Math.Ceiling(Math.Max(0, _videoLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture)} s";
        gui.Label(new UiRect(card.x, bar.y + 26 * s, card.width, 30 * s), text, UiPalette.BodyText * s, _rewardPaid ? UiPalette.Accent : UiPalette.Muted, TextAlign.Center);
        var label = _rewardPaid ? "Close" : "Skip";
        if (gui.Button(new UiRect(card.xMax - 150 * s, card.yMax - 70 * s, 130 * s, 50 * s), label, UiPalette.BodyText * s))
            Close();
    }

    // The scene names what its reward is; without a name the network's own count and type stand.
    private string RewardText() => _network.RewardText?.Invoke() is { Length: > 0 } text
        ? text
        : $"{Format.Double(_options.RewardAmount)} {_options.RewardType}";

    private void DrawBanner(ImmediateGui gui, float w, float h, float s)
    {
        var banner = _network.VisibleBanner;
        if (banner is null)
            return;
        var height = 56 * s;
        var rect = new UiRect(0, h - height, w, height);
        gui.Box(rect, UiPalette.Sheet);
        gui.Label(new UiRect(16 * s, rect.y, w - 152 * s, height), banner.Creative.BannerText, 22 * s, UiPalette.Muted, TextAlign.Center);
        if (gui.Button(new UiRect(w - 120 * s, rect.y + 8 * s, 104 * s, height - 16 * s), "Open", 20 * s))
            banner.RaiseLeftApplication();
    }
}
