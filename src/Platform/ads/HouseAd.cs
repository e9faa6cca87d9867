namespace Duskride.Platform.Ads;

/// <summary>One of the game's own ads for its other modes; the stand-in network fills every slot with these, in turn.</summary>
public sealed record HouseAd(string Title, string Line)
{
    // Made once: the overlay draws them every frame and a steady frame allocates nothing.
    public string Heading { get; } = Title.ToUpperInvariant();

    public string BannerText { get; } = $"AD  ·  {Title} — {Line}";

    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Try the moon ride", "Neon night on the endless road, with a leaderboard of its own."),
        new("Ride your own song", "Pick a song from your music and ride to its beat."),
    ];
}
