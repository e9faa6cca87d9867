namespace Duskride.Runtime;

/// <summary>
/// Where on the screen the scene's interface leaves room, for what the platform draws over it (pop-ups, the FPS
/// readout): a spot is clear when no visible control, panel or text of the scene lies under it. Widgets covering the
/// whole screen (backgrounds, dimmers, tap-anywhere prompts) do not count as taking a spot.
/// </summary>
public static class UiSpace
{
    public static bool IsClear(IReadOnlyList<Widget> drawn, UiRect spot, float screenWidth, float screenHeight)
    {
        for (var i = 0; i < drawn.Count; i++)
        {
            var w = drawn[i];
            if (Shows(w) && !CoversScreen(w.ScreenRect, screenWidth, screenHeight) && Overlap(w.ScreenRect, spot))
                return false;
        }
        return true;
    }

    /// <summary>The first clear spot of <paramref name="spots"/>, else the first.</summary>
    public static UiRect FirstClear(IReadOnlyList<Widget> drawn, ReadOnlySpan<UiRect> spots, float screenWidth, float screenHeight)
    {
        foreach (var spot in spots)
        {
            if (IsClear(drawn, spot, screenWidth, screenHeight))
                return spot;
        }
        return spots[0];
    }

    /// <summary>
    /// Moves <paramref name="spot"/> down past whatever of the scene lies under it, as far as <paramref name="lowest"/>;
    /// returns it where it started when no clear place is found above that.
    /// </summary>
    public static UiRect Below(IReadOnlyList<Widget> drawn, UiRect spot, float gap, float lowest, float screenWidth, float screenHeight)
    {
        var y = spot.y;
        for (var pass = 0; pass < 16; pass++)
        {
            var moved = false;
            for (var i = 0; i < drawn.Count; i++)
            {
                var r = drawn[i].ScreenRect;
                if (Shows(drawn[i]) && !CoversScreen(r, screenWidth, screenHeight) && Overlap(r, spot with { y = y }))
                {
                    y = r.yMax + gap;
                    moved = true;
                }
            }
            if (!moved)
                return y + spot.height <= lowest ? spot with { y = y } : spot;
        }
        return spot;
    }

    /// <summary>True while a panel dims the whole screen (a pause menu, a dialog): what is drawn over it waits.</summary>
    public static bool Dimmed(IReadOnlyList<Widget> drawn, float screenWidth, float screenHeight)
    {
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] is Panel { blocksPointer: true } p && p.color.a >= 0.3f && CoversScreen(p.ScreenRect, screenWidth, screenHeight))
                return true;
        }
        return false;
    }

    // A text fading in counts already: what is placed now must not end up under it.
    private static bool Shows(Widget w) => w switch
    {
        Text t => t.Chars.Length > 0,
        Panel p => p.color.a > 0f || p.outline.a > 0f,
        Image i => i.color.a > 0f,
        _ => true,
    };

    private static bool CoversScreen(UiRect r, float width, float height) => r.width >= width * 0.9f && r.height >= height * 0.9f;

    private static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
