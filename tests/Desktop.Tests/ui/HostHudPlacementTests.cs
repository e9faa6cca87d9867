/*
 * Loads each listed scene in a fresh headless host, runs it for half a second, then asks HostHud
 * where it would put the FPS readout and a notice at 1280 × 720. Those spots are compared with the
 * rectangles in the scene's draw list, and overlaps are collected so that one failure names them
 * all.
 */
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>The FPS readout and the host's notices sit where the scene shows nothing: never on the score, health or pause button.</summary>
public sealed class HostHudPlacementTests
{
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void The_fps_readout_and_a_notice_leave_every_scenes_interface_uncovered()
    {
        var covered = new List<string>();
        var content = OpenedScenes.Content();
        foreach (var scene in new[] { "Title", "RideSun", "RideMoon", "RideSong", "EndSun", "BeatDetect", "BeatLoudness", "BeatPlay", "SongPick" })
        {
            using var host = new HeadlessHost(content, componentAssemblies: HeadlessHost.DefaultAssemblies());
            host.Engine.Scenes.LoadScene(scene);
            host.Engine.EndFrame();
            host.StepSeconds(0.5f);
            var hud = new HostHud { SceneUi = host.Engine.Ui };
            var spots = new[] { ("FPS", hud.FpsSpot(1280, 720, 150, 30, 1)), ("notice", hud.ToastSpot(1280, 720, 560, 42, 1)) };
            foreach (var (what, spot) in spots)
            {
                foreach (var w in host.Engine.Ui.DrawList)
                {
                    // Anything at least 1150 wide or 650 high counts as backdrop, such as a full
                    // 1280 × 720 panel, which any spot would cover. A Text with no characters
                    // shows nothing, so it is passed over too.
                    if (w.ScreenRect.width < 1150 && w.ScreenRect.height < 650 && Overlap(w.ScreenRect, spot) && w is not Text { text.Length: 0 })
                        covered.Add($"{scene}: the {what} at {spot} covers {w.sceneObject.Path}");
                }
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
