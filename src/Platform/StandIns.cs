using Duskride.Platform.Ads;
using Duskride.Platform.AudioImport;
using Duskride.Platform.GameServices;
using Duskride.Runtime;

namespace Duskride.Platform;

/// <summary>Sets up the desktop's stand-ins for the phone's services on an engine: the ad network, the games services, the song decoder.</summary>
public static class StandIns
{
    /// <param name="startAfter">
    /// Background work that the first frame does not need (the decoder warm-up, the games-services store) waits for
    /// this; the desktop completes it when its first frame is drawn. Null starts it at once.
    /// </param>
    public static (AdNetworkStandIn Ads, GamesServicesStandIn Games) Install(
        Engine engine, string dataFolder, int? seed = null, AdNetworkOptions? adOptions = null, Task? startAfter = null)
    {
        engine.Services.Set<ISongDecoder>(new PlatformSongDecoder(warmUpAfter: startAfter));
        // The desktop replaces this with the records it keeps between runs; a headless run keeps them in memory.
        engine.Services.Set<IPlayerProfile>(new MemoryPlayerProfile());

        var ads = new AdNetworkStandIn(adOptions ?? new AdNetworkOptions { Seed = seed ?? Environment.TickCount });
        engine.Services.Set<IAdNetwork>(ads);
        engine.AddTicker(ads);
        engine.AddOverlay(ads.Overlay);
        engine.Scenes.sceneUnloaded += _ => ads.ReleaseSceneAds();
        ads.RewardText = () => engine.Scenes.ActiveSettings.rewardText;

        var s = engine.BuildSettings;
        var games = new GamesServicesStandIn(engine, new GamesServicesOptions
        {
            DatabasePath = Path.Combine(dataFolder, "games-services.sqlite"),
            StartAfter = startAfter,
            Leaderboards = new Dictionary<string, string>
            {
                [s["games.leaderboard_sun"]] = "Sun ride",
                [s["games.leaderboard_moon"]] = "Moon ride",
            },
            Achievements =
            [
                new(s["games.achievement_sun__1st_loop"], "Sun ride: first loop"),
                new(s["games.achievement_sun__3rd_loop"], "Sun ride: third loop"),
                new(s["games.achievement_sun__5th_loop"], "Sun ride: fifth loop"),
                new(s["games.achievement_moon__1st_loop"], "Moon ride: first loop"),
                new(s["games.achievement_moon__3rd_loop"], "Moon ride: third loop"),
                new(s["games.achievement_moon__5th_loop"], "Moon ride: fifth loop"),
            ],
        });
        engine.Services.Set<IGamesServices>(games);
        engine.AddTicker(games);
        engine.AddOverlay(games.Overlay);
        return (ads, games);
    }
}
