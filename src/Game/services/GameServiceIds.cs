/*
 * Gives typed names to the achievement and leaderboard ids, so that callers such as the sun and
 * moon score reporters need not spell out setting keys.
 */
using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>The games-services resource ids, fixed build settings (content/build-settings.json).</summary>
public sealed class GameServiceIds
{
    private readonly BuildSettings _settings;

    private GameServiceIds(BuildSettings settings) => _settings = settings;

    public static GameServiceIds Of(Engine engine) => new(engine.BuildSettings);

    /// <summary>
    /// Each property looks its id up on every read, under the key "games." plus the property's own
    /// name. The key is a separate string, so renaming a property leaves the lookup unchanged,
    /// while renaming a setting needs an edit here.
    /// </summary>
    public string achievement_sun__1st_loop => _settings["games.achievement_sun__1st_loop"];
    public string achievement_sun__3rd_loop => _settings["games.achievement_sun__3rd_loop"];
    public string achievement_sun__5th_loop => _settings["games.achievement_sun__5th_loop"];
    public string achievement_moon__1st_loop => _settings["games.achievement_moon__1st_loop"];
    public string achievement_moon__3rd_loop => _settings["games.achievement_moon__3rd_loop"];
    public string achievement_moon__5th_loop => _settings["games.achievement_moon__5th_loop"];
    public string leaderboard_sun => _settings["games.leaderboard_sun"];
    public string leaderboard_moon => _settings["games.leaderboard_moon"];
}
