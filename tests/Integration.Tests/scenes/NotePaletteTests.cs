using Duskride.Game.Beat;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The high-contrast notes swap only the look: same list, same order, so the same draws bring the same notes.</summary>
public sealed class NotePaletteTests
{
    [Theory]
    [InlineData("BeatDetect", false)]
    [InlineData("BeatDetect", true)]
    [InlineData("BeatLoudness", true)]
    public void The_spawners_take_the_chosen_palette_s_templates(string scene, bool highContrast)
    {
        using var host = new SceneHost();
        host.Engine.Services.Set(new NotePalette { HighContrast = highContrast });
        host.Load(scene);

        var templates = (host.Host.Find<AudioSample>()?.noteObject ?? host.Host.Find<Loudness>()!.noteObject).Select(t => t!.path).ToArray();
        var suffix = highContrast ? "Contrast.json" : ".json";
        Assert.Equal(["templates/beat/NoteGold" + suffix, "templates/beat/NoteGold" + suffix, "templates/beat/NoteSpike" + suffix], templates);
        Assert.Empty(host.Problems);
    }
}
