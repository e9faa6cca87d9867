/*
 * Checks the player's saved bests and names. Bests go to a JSON file, so opening a second store on
 * the same path stands for the next run of the app; names go to a callback instead, and problems
 * with the file are collected in _reports.
 */
using Duskride.Platform.Profile;
using Duskride.Runtime;

namespace Duskride.Platform.Tests.Services;

public sealed class PlayerProfileStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskride-profile-").FullName;
    private readonly List<string> _reports = [];

    /// <summary>
    /// Hides System.IO.File within this class, hence the full name below. The "data" folder does
    /// not exist at first, so the store must create it when saving.
    /// </summary>
    private string File => Path.Combine(_folder, "data", "personal-bests.json");

    private PlayerProfileStore Open(Action<string, string>? names = null) => new(File, "", "", names ?? ((_, _) => { }), _reports.Add);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Bests_outlive_the_app_run_and_only_a_higher_score_replaces_one()
    {
        var profile = Open();
        // Offer returns the best that stood before, or null for a first score; an equal score
        // counts as no improvement.
        Assert.Null(profile.Offer("sun", 300));
        Assert.Equal(300, profile.Offer("sun", 200));
        Assert.Equal(300, profile.Offer("sun", 300));
        Assert.Null(profile.Offer("moon", 10));

        var again = Open();
        Assert.Equal(300, again.Best("sun"));
        Assert.Equal(10, again.Best("moon"));
        Assert.Null(again.Best("beat"));
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\": 1}")]
    [InlineData("[1, 2, 3]")]
    public void A_broken_file_is_reported_and_kept_aside_and_the_bests_start_again(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, content);
        var profile = Open();
        Assert.Null(profile.Best("sun"));
        Assert.Single(_reports);
        // The unreadable content survives under ".bad", so the next save cannot destroy it.
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".bad"));
        profile.Offer("sun", 5);
        Assert.Equal(5, Open().Best("sun"));
    }

    [Fact]
    public void Names_go_to_the_preferences_when_they_change_and_the_tag_wins()
    {
        var saved = new List<(string, string)>();
        IPlayerProfile profile = Open((tag, last) => saved.Add((tag, last)));
        Assert.Equal(IPlayerProfile.DefaultName, profile.ChosenName);
        profile.LastName = "ANN";
        profile.LastName = "ANN";
        Assert.Equal("ANN", profile.ChosenName);
        profile.RiderTag = "  ";
        Assert.Equal("ANN", profile.ChosenName);
        profile.RiderTag = "ZED";
        Assert.Equal("ZED", profile.ChosenName);
        // Setting "ANN" again saves nothing, and a blank tag is saved as typed though it does not
        // win.
        Assert.Equal([("", "ANN"), ("  ", "ANN"), ("ZED", "ANN")], saved);
    }
}
