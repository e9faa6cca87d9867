/*
 * Looks through every opened scene for two things: panels stacked over others that let them show
 * through, and option menus whose heading could be mistaken for the host's own settings screen.
 * Both tests enumerate OpenedScenes.All, whose host is disposed when the loop moves on, so they
 * keep only texts past each turn and assert at the end.
 */
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>A panel that opens over the screen (its own canvas with a dimmer) hides what lies below it.</summary>
public sealed class StackedPanelTests
{
    [Fact]
    public void Every_panel_opened_over_another_has_an_opaque_card_over_a_deep_dimmer()
    {
        var seeThrough = new List<string>();
        foreach (var (scene, host) in OpenedScenes.All())
        {
            var dimmed = new List<(Canvas Canvas, Panel Dimmer, List<Panel> Cards)>();
            foreach (var canvas in host.World.FindAll<Canvas>(includeInactive: true))
            {
                // Only panels that block the pointer count, as those are the ones that shut off
                // what is below. OfType drops the nulls from objects without a Panel.
                var panels = Below(canvas.sceneObject).Select(o => o.GetComponent<Panel>()).OfType<Panel>().Where(p => p.blocksPointer).ToList();
                // The dimmer is the first such panel in tree order that covers the whole 1280 ×
                // 720 layout; a canvas without one is not treated as opening over the screen.
                var dimmer = panels.FirstOrDefault(p => p.ScreenRect.width >= 1280 && p.ScreenRect.height >= 720);
                if (dimmer is not null)
                    dimmed.Add((canvas, dimmer, panels.Where(p => p != dimmer && p.ScreenRect.width < 1280).ToList()));
            }
            // The lowest dimmed panel opens over the game itself; every one above it can open over another panel.
            foreach (var (canvas, dimmer, cards) in dimmed.Where(d => dimmed.Any(o => o.Canvas.sortOrder < d.Canvas.sortOrder)))
            {
                // With dimmed canvases at sort orders 10, 20 and 30, only 20 and 30 get here.
                // Several sharing the lowest order are all left out, as none has a lower one.
                if (dimmer.color.a < 0.55f)
                    seeThrough.Add($"{scene}: {dimmer.sceneObject.Path} dims to {dimmer.color.a}");
                foreach (var card in cards.Where(c => c.color.a < 1f))
                    seeThrough.Add($"{scene}: {card.sceneObject.Path} is {card.color.a} opaque");
            }
        }
        Assert.True(seeThrough.Count == 0, string.Join("\n", seeThrough));
    }

    /// <summary>
    /// Walks all descendants depth first, each parent before its children, without the root itself.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject root) => root.Children.SelectMany(c => Below(c).Prepend(c));

    [Fact]
    public void The_game_settings_and_the_display_settings_have_their_own_titles()
    {
        var headings = new List<string?>();
        foreach (var (scene, host) in OpenedScenes.All())
        {
            headings.AddRange(host.World.FindAll<Duskride.Game.Menus.Option>(includeInactive: true)
                .Select(o => o.sceneObject.Find("Heading")?.GetComponent<Text>()?.text));
        }
        // Assert.All passes on an empty list, so without this the checks below would hold even if
        // no Option were found.
        Assert.NotEmpty(headings);
        Assert.All(headings, h => Assert.NotEqual(HostSettingsScreen.Title, h));
        Assert.All(headings, h => Assert.NotEqual("Settings", h));
    }
}
