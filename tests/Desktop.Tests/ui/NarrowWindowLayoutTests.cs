/*
 * Takes each opened scene at 1280 × 720, notes which cards are apart, then resizes the same host
 * and checks those pairs again. The pairs have to be collected before the resize, because the step
 * after it lays the panels out anew and ScreenRect then gives the new places.
 */
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>A window narrower than 16:9 shows the same layout smaller: cards that sit apart at 1280 × 720 stay apart.</summary>
public sealed class NarrowWindowLayoutTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1000, 800)]
    [InlineData(720, 720)]
    public void Cards_apart_in_a_wide_window_stay_apart_and_on_screen(int width, int height)
    {
        var faults = new List<string>();
        foreach (var (scene, host) in OpenedScenes.All())
        {
            // Panels of 1152 units or wider are left out: they span the window and would overlap
            // nearly every card.
            var cards = host.World.FindAll<Panel>().Where(p => p.ScreenRect.width < 1280 * 0.9f).ToList();
            var apart = new List<(Panel A, Panel B)>();
            for (var i = 0; i < cards.Count; i++)
            {
                for (var j = i + 1; j < cards.Count; j++)
                {
                    if (!Overlap(cards[i].ScreenRect, cards[j].ScreenRect))
                        apart.Add((cards[i], cards[j]));
                }
            }
            host.Raw.screenWidth = width;
            host.Raw.screenHeight = height;
            host.Step();
            foreach (var (a, b) in apart.Where(p => Overlap(p.A.ScreenRect, p.B.ScreenRect)))
                faults.Add($"{scene}: {a.sceneObject.Path} runs into {b.sceneObject.Path}");
            // Only the left and right edges are checked, with half a pixel allowed for rounding.
            foreach (var c in cards.Where(c => c.ScreenRect.x < -0.5f || c.ScreenRect.xMax > width + 0.5f))
                faults.Add($"{scene}: {c.sceneObject.Path} leaves the window ({c.ScreenRect.x:0}..{c.ScreenRect.xMax:0} of {width})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Overlaps of up to half a pixel are ignored: a right edge at 100.4 against a left edge at 100
    /// still counts as apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;
}
