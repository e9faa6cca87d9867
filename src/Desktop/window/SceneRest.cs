using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>When the scene's picture cannot change by the game's own time: paused behind its menu, or held behind a full-screen ad.</summary>
public static class SceneRest
{
    /// <summary>
    /// Paused means the time scale is 0 and the scene's pause button has gone (its menu is up). The countdown holds
    /// the time scale at 0 too, but with the pause button showing, so it keeps being drawn.
    /// </summary>
    public static bool IsPaused(Engine engine)
    {
        var path = engine.Scenes.ActiveSettings.pauseButton;
        if (path.Length == 0 || engine.Time.TimeScale != 0f)
            return false;
        return engine.World.FindByPath(path) is { ActiveInHierarchy: false };
    }

    public static bool IsResting(Engine engine) => engine.SceneSuspended || IsPaused(engine);
}
