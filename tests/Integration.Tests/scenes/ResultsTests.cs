using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>
/// What the end screens remember for the player between visits: a personal best per ride or mode, called out when
/// it is beaten, and the name last sent, offered again and used by the games services.
/// </summary>
public sealed class ResultsTests
{
    private const float Unlocked = 3.1f;

    private static void Visit(SceneHost scenes, string scene, int carried)
    {
        PassScore.passScore = carried;
        scenes.Load(scene);
        scenes.Host.Step();
    }

    private static bool Badge(SceneHost scenes) => scenes.Host.FindObject("UI/Results/NewBest")!.ActiveInHierarchy;

    private static string Best(SceneHost scenes) => scenes.Widget<Text>("UI/Results/Best").text;

    [Theory]
    [InlineData("EndSun", "EndMoon")]
    [InlineData("EndMoon", "BeatEnd")]
    [InlineData("BeatEnd", "EndSong")]
    [InlineData("EndSong", "EndSun")]
    public void A_new_best_is_called_out_once_per_board_and_boards_are_kept_apart(string scene, string other)
    {
        using var scenes = new SceneHost();
        Visit(scenes, scene, 120);
        Assert.True(Badge(scenes));
        Assert.Equal("", Best(scenes));

        // Not beaten: no badge, the best so far instead.
        Visit(scenes, scene, 80);
        Assert.False(Badge(scenes));
        Assert.Equal("Best 120", Best(scenes));

        // Equal is not beaten either; the same score shown twice is not a second best.
        Visit(scenes, scene, 120);
        Assert.False(Badge(scenes));

        // Another ride's board has its own best.
        Visit(scenes, other, 90);
        Assert.True(Badge(scenes));

        Visit(scenes, scene, 121);
        Assert.True(Badge(scenes));
        Assert.Equal(121, scenes.Engine.Services.Get<IPlayerProfile>()!.Best(scene switch { "EndSun" => "sun", "EndMoon" => "moon", "EndSong" => "song", _ => "beat" }));
        Assert.DoesNotContain(scenes.Problems, p => p.Contains("PersonalBest", StringComparison.Ordinal) || p.Contains("RememberName", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("EndSun")]
    [InlineData("EndMoon")]
    [InlineData("EndSong")]
    [InlineData("BeatEnd")]
    public void Every_end_screens_video_names_the_bonus_ride_it_gives(string scene)
    {
        using var scenes = new SceneHost();
        Visit(scenes, scene, 1);
        Assert.Equal("Bonus ride unlocked", scenes.Scenes.ActiveSettings.rewardText);
    }

    [Fact]
    public void A_score_of_nothing_is_no_best_to_celebrate()
    {
        using var scenes = new SceneHost();
        Visit(scenes, "EndSun", 0);
        Assert.False(Badge(scenes));
    }

    [Fact]
    public void The_name_sent_is_offered_next_time_and_names_the_games_services_player()
    {
        using var scenes = new SceneHost(highScores: true);
        Visit(scenes, "EndSun", 40);
        Assert.Equal("", scenes.Widget<InputField>("UI/Results/Name").text);
        scenes.SettleGamesServices();
        Assert.Equal(["Signed in as Rider"], scenes.Games.Overlay.Popups);

        scenes.Host.StepSeconds(Unlocked);
        scenes.Engine.Ui.Focus(scenes.Widget<InputField>("UI/Results/Name"));
        scenes.Host.Raw.typed = "ANN";
        scenes.Host.Step();
        scenes.Host.Raw.typed = "";
        scenes.Click("UI/Results/Submit");
        Assert.Equal("ANN", scenes.Games.PlayerName);

        var own = scenes.Widget<Text>("UI/Board/OwnRow");
        scenes.StepUntil(() => own.text.Length > 0, "the list with the entry sent");

        // Next time round the name is offered, and the player's row on the list stands out before anything is sent.
        Visit(scenes, "EndSun", 55);
        Assert.Equal("ANN", scenes.Widget<InputField>("UI/Results/Name").text);
        Assert.Equal("ANN : 55", scenes.Widget<Text>("UI/Results/Entry").text);
        own = scenes.Widget<Text>("UI/Board/OwnRow");
        scenes.StepUntil(() => own.text.Length > 0, "the list with the player's row");
        Assert.Equal("1.  ANN  40", own.text);

        // Every scene signs in again, but the player is told once per start of the game.
        scenes.Host.StepSeconds(4);
        scenes.SettleGamesServices();
        Assert.Empty(scenes.Games.Overlay.Popups);
        Assert.DoesNotContain(scenes.Host.Diagnostics, d => d.Contains("root", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_typed_and_not_sent_is_offered_again_too()
    {
        using var scenes = new SceneHost();
        Visit(scenes, "EndSun", 40);
        var field = scenes.Widget<InputField>("UI/Results/Name");
        scenes.Engine.Ui.Focus(field);
        scenes.Host.Raw.typed = "BEA";
        scenes.Host.Step();
        scenes.Host.Raw.typed = "";
        scenes.Engine.Ui.Focus(null);
        Visit(scenes, "EndMoon", 10);
        Assert.Equal("BEA", scenes.Widget<InputField>("UI/Results/Name").text);
    }

    [Fact]
    public void The_rider_tag_chosen_in_about_is_the_players_name_before_any_sent()
    {
        using var scenes = new SceneHost();
        scenes.Load("Title");
        scenes.Host.Step();
        var tag = scenes.Host.FindObject("About")!;
        tag.SetActive(true);
        scenes.Host.Step();
        tag.GetComponent<Duskride.Game.Menus.InputText>()!.stringToEdit = "ZED";
        scenes.Host.Step();
        var profile = scenes.Engine.Services.Get<IPlayerProfile>()!;
        Assert.Equal("ZED", profile.ChosenName);
        Assert.Equal("ZED", scenes.Games.PlayerName);

        // The tag wins over the name sent; the end screen still offers the last name sent.
        profile.LastName = "ANN";
        Assert.Equal("ZED", scenes.Games.PlayerName);
        Visit(scenes, "EndSun", 5);
        Assert.Equal("ANN", scenes.Widget<InputField>("UI/Results/Name").text);
    }
}
