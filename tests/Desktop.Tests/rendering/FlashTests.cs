using System.Globalization;

namespace Duskride.Desktop.Tests;

/// <summary>
/// The beat detector's scene recolours the camera on its beats. Played in a real window, with a screenshot every
/// third frame, the picture's luminance must never flash more than three times a second, and with reduced animation
/// not at all.
/// </summary>
public sealed class FlashTests
{
    private const double SceneSeconds = 8;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_beat_scene_never_flashes_and_with_reduced_animation_barely_changes_brightness(bool reduced)
    {
        var work = Directory.CreateTempSubdirectory("duskride-flash-").FullName;
        try
        {
            string[] extra = reduced ? ["--shots-every", "3", "--size", "640x360", "--reduced-animation"] : ["--shots-every", "3", "--size", "640x360"];
            var run = WindowTests.RunGame(work, "BeatDetect", 360, extra);
            Assert.Equal(0, run.ExitCode);
            var shots = Directory.GetFiles(work, "shot-?????-*.png").Order(StringComparer.Ordinal).ToList();
            var seconds = new List<double>();
            var luminance = new List<double>();
            foreach (var file in shots)
            {
                var parts = Path.GetFileNameWithoutExtension(file).Split('-');
                var at = double.Parse(parts[^1], CultureInfo.InvariantCulture) / 1000.0;
                // Left alone, the rider loses the demo after ten seconds or so and the results scene follows: on a
                // machine slow enough that the frames take that long, only the beat scene's first seconds are judged.
                if (at > SceneSeconds)
                    break;
                seconds.Add(at);
                luminance.Add(MeanLuminance(PngImage.Read(file)));
            }
            Skip.If(seconds.Count < 20, $"Only {seconds.Count} pictures in the scene's first {SceneSeconds} s: too few frames drawn to judge a flash.");
            var flashes = FlashCount.MostPerSecond(seconds, luminance);
            Assert.True(flashes <= (reduced ? 0 : 3), $"{flashes} flashes in one second; luminance {string.Join(' ', luminance.Select(l => l.ToString("0.00", CultureInfo.InvariantCulture)))}");
            if (reduced)
                Assert.True(luminance.Max() - luminance.Min() < 0.1, $"luminance from {luminance.Min():0.000} to {luminance.Max():0.000}: {string.Join(' ', luminance.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture)))}");
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>The relative luminance of the whole picture (sRGB decoded to linear light), the large area a flash is about.</summary>
    private static double MeanLuminance(PngImage image)
    {
        var sum = 0.0;
        var px = image.Rgba;
        for (var i = 0; i < px.Length; i += 4)
            sum += 0.2126 * Linear(px[i]) + 0.7152 * Linear(px[i + 1]) + 0.0722 * Linear(px[i + 2]);
        return sum / (px.Length / 4);
    }

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
