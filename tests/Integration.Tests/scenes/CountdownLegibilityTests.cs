/*
 * Steps each ride scene to the moments its countdown digits show, finds the panel painted behind
 * each one in the draw list and requires a contrast of three to one. Over blends that backing onto
 * white, and Contrast compares the Luminance of the two colours.
 */
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The ride's 3-2-1 reads over any street: each digit has a dark backing that keeps it in contrast even over a white glare.</summary>
public sealed class CountdownLegibilityTests
{
    private static double Luminance(Rgba c)
    {
        static double Channel(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    private static Rgba Over(Rgba top, Rgba below) => new(
        top.r * top.a + below.r * (1 - top.a), top.g * top.a + below.g * (1 - top.a), top.b * top.a + below.b * (1 - top.a), 1);

    private static double Contrast(Rgba a, Rgba b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData("RideMoon")]
    [InlineData("RideSun")]
    public void Each_digit_stands_out_three_to_one_even_against_a_white_glare(string scene)
    {
        using var scenes = new SceneHost();
        scenes.Load(scene);
        foreach (var (at, digit) in new[] { (1.8f, "Three"), (2.8f, "Two"), (3.8f, "One") })
        {
            // Steps only the time still missing, so each digit is checked at an absolute moment
            // since startup, whatever loading has used up.
            scenes.Host.StepSeconds(at - scenes.Engine.Time.RealtimeSinceStartup);
            var text = scenes.Widget<Text>("Countdown/Digits/" + digit);
            Assert.True(text.isActiveAndEnabled, digit + " is not showing at " + at);
            var drawn = scenes.Engine.Ui.DrawList;
            // Widgets earlier in the draw list lie beneath the text; the width limit leaves out
            // panels of 1280 or more.
            var backing = drawn.Take(drawn.ToList().IndexOf(text)).OfType<Panel>()
                .LastOrDefault(p => p.ScreenRect.Contains(text.ScreenRect.center) && p.ScreenRect.width < 1280);
            Assert.NotNull(backing);
            // Black at alpha 0.6 over white would give grey 0.4, and white text on that about 5.7
            // to one.
            var glare = Over(backing.color, Rgba.White);
            Assert.True(Contrast(text.color, glare) >= 3, $"{digit}: contrast {Contrast(text.color, glare):0.0} over a white glare");
        }
    }
}
