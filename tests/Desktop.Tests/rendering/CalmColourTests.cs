/*
 * Checks that CalmColour limits how fast and how far the shown colour changes, whatever colours
 * the game asks for. Play runs it for 240 frames and records the time, luminance and colour of
 * each. The tests feed it harsh colour sequences and judge the records, using FlashCount for the
 * number of flashes.
 */
using System.Numerics;

namespace Duskride.Desktop.Tests;

public sealed class CalmColourTests
{
    private static readonly Vector3 Dusk = new(0.1f, 0.1f, 0.15f);

    /// <summary>The shown luminance, 60 frames a second for four seconds, while the game sets a new colour every <paramref name="everyFrames"/> frames.</summary>
    private static (List<double> Seconds, List<double> Luminance, List<Vector3> Shown) Play(bool reduced, int everyFrames, Func<int, Vector3> colour)
    {
        var calm = new CalmColour(Dusk);
        var seconds = new List<double>();
        var luminance = new List<double>();
        var shown = new List<Vector3>();
        var target = Dusk;
        for (var f = 0; f < 240; f++)
        {
            // Frame 0 already takes a new colour, so Dusk is only the starting point. Between
            // changes the target stays, and Step goes on moving towards it every frame.
            if (f % everyFrames == 0)
                target = colour(f / everyFrames);
            var c = calm.Step(target, 1f / 60f, reduced);
            seconds.Add(f / 60.0);
            luminance.Add(CalmColour.LuminanceOfSrgb(c));
            shown.Add(c);
        }
        return (seconds, luminance, shown);
    }

    private static Vector3 BlackWhite(int i) => i % 2 == 0 ? Vector3.One : Vector3.Zero;

    /// <summary>
    /// The seed depends only on the index, so each run gets the same colours. This method's name
    /// hides the Random class, hence the System prefix below.
    /// </summary>
    private static Vector3 Random(int i)
    {
        var r = new System.Random(i * 7919 + 1);
        return new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle());
    }

    [Theory]
    [InlineData(1, false)] // black and white every frame: the worst a game can ask for
    [InlineData(3, false)]
    [InlineData(12, false)]
    [InlineData(1, true)]
    [InlineData(12, true)]
    public void Black_and_white_asked_for_at_any_rate_never_flashes_more_than_three_times_a_second(int everyFrames, bool reduced)
    {
        var (seconds, luminance, _) = Play(reduced, everyFrames, BlackWhite);
        // FlashCount counts two opposing changes as one flash, so a limit of 3 allows six changes
        // in a second. A limit of 0 allows not even a single change, which would count as 0.5.
        Assert.True(FlashCount.MostPerSecond(seconds, luminance) <= (reduced ? 0 : 3));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(30)]
    public void With_reduced_animation_random_colours_stay_in_a_narrow_band_and_crossfade_slowly(int everyFrames)
    {
        var (_, luminance, shown) = Play(reduced: true, everyFrames, Random);
        Assert.True(luminance.Max() - luminance.Min() < 0.1, $"luminance from {luminance.Min()} to {luminance.Max()}");
        // No frame carries more than a frame's share of a 0.4 s crossfade across the whole of the colour range.
        for (var i = 1; i < shown.Count; i++)
            Assert.True(Vector3.Distance(shown[i], shown[i - 1]) < 1.8f / 24f, $"frame {i} jumps from {shown[i - 1]} to {shown[i]}");
    }

    [Fact]
    public void A_saturated_red_is_shown_short_of_saturated()
    {
        // The same red is asked for throughout, so the last frame shows where the colour stands
        // after four seconds.
        var (_, _, shown) = Play(reduced: false, 60, _ => new Vector3(1f, 0f, 0f));
        var last = shown[^1];
        Assert.True(last.X < 0.8f * (last.X + last.Y + last.Z), $"shown {last}");
        Assert.True(last.X > last.Y && last.X > last.Z, "still a red");
    }
}
