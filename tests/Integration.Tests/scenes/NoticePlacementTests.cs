/*
 * Compares the cards drawn in the overlay layer with the widgets the scene itself draws, and
 * checks when a card appears around a pause. Card finds a drawn notice by its exact text and
 * Overlap tests two rectangles; results from the games services are drained first, then frames are
 * stepped so the card can be drawn.
 */
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The games services' pop-ups keep clear of the ride's score, health and pause button, and wait while the game is paused.</summary>
public sealed class NoticePlacementTests
{
    /// <summary>
    /// The cast to a nullable makes a missing card come back as null instead of an empty command.
    /// </summary>
    private static GuiCommand? Card(SceneHost scenes, string text) =>
        scenes.Engine.Gui.OverlayLayer.Where(c => c.text == text).Select(c => (GuiCommand?)c).FirstOrDefault();

    /// <summary>
    /// Rectangles that only touch do not overlap: one ending at x 100 and one starting at 100 give
    /// false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData("RideSun")]
    [InlineData("RideMoon")]
    [InlineData("Title")]
    [InlineData("EndSun")]
    public void The_sign_in_card_covers_none_of_the_scenes_own_interface(string scene)
    {
        using var scenes = new SceneHost();
        scenes.Load(scene);
        scenes.Host.Step();
        scenes.Games.Drain();
        scenes.Host.StepSeconds(0.3f);
        var card = Card(scenes, "Signed in as Rider") ?? throw new InvalidOperationException("no sign-in card drawn");
        // Widgets 1200 or wider count as backdrops, and a text with no characters hides nothing,
        // so neither is reported.
        var under = scenes.Engine.Ui.DrawList
            .Where(w => w.ScreenRect.width < 1200 && Overlap(w.ScreenRect, card.rect) && w is not Text { text.Length: 0 })
            .Select(w => $"{w.sceneObject.Path} at {w.ScreenRect}").ToList();
        Assert.True(under.Count == 0, string.Join("\n", under));
    }

    [Fact]
    public void A_card_waits_behind_the_pause_menu_and_shows_its_full_time_after_it()
    {
        using var scenes = new SceneHost();
        scenes.Load("RideSun");
        scenes.Host.Step();
        scenes.Games.Drain();
        scenes.Host.StepSeconds(6f);
        scenes.Click("HUD/PauseSlot/PauseButton");
        Assert.Equal(0f, scenes.Engine.Time.TimeScale);
        const string unlocked = "Achievement unlocked: Sun ride: first loop";
        scenes.Games.ReportProgress(scenes.Engine.BuildSettings["games.achievement_sun__1st_loop"], 100, _ => { });
        scenes.Games.Drain();
        scenes.Host.StepSeconds(5f);
        Assert.Null(Card(scenes, unlocked));
        // The notice is queued though nothing is drawn, so it was held back rather than lost.
        Assert.Equal([unlocked], scenes.Games.Overlay.Popups);

        scenes.Click("PauseMenu/Panel/Card/ResumeButton");
        scenes.Host.StepSeconds(0.5f);
        Assert.NotNull(Card(scenes, unlocked));
    }
}
