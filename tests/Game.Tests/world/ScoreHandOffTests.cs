/*
 * Follows a score from the counter that earns it to the end scene that shows, names and submits
 * it. PassScore copies the counter's value into its static passScore while a scene runs, and
 * because the field is static it outlives the scene load. In the End scene there is no counter, so
 * PassScore shows the carried value and hands it to UserScore and SubmitScore. Most tests start
 * with NewGame and move between scenes with Load; a test that sets passScore itself does so before
 * the load that should read it.
 */
using Duskride.Game.Beat;
using Duskride.Game.Ride;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

public sealed class ScoreHandOffTests
{
    /// <summary>
    /// The scenes that the tests load by name are listed here and written as content by NewGame.
    /// </summary>
    private const string BuildList = """{ "scenes": ["Ride", "Beat", "Menu", "End"] }""";

    /// <summary>
    /// The carrier has no reference to the counter in the scene text, so PassScore has to find the
    /// counter itself.
    /// </summary>
    private const string Ride = """
    { "objects": [
        { "name": "Score", "components": [ { "type": "CollideDestroy" } ] },
        { "name": "Carrier", "components": [ { "type": "PassScore" } ] } ] }
    """;

    /// <summary>
    /// The carrier is listed before both counters here, unlike in Ride, so the hand-off must not
    /// depend on the counter coming first.
    /// </summary>
    private const string Beat = """
    { "objects": [
        { "name": "Carrier", "components": [ { "type": "PassScore" } ] },
        { "name": "Score", "components": [ { "type": "CollideDestroy" } ] },
        { "name": "Rider", "components": [ { "type": "CarBeatController" } ] } ] }
    """;

    // A scene with a carrier but neither counter (a menu).
    private const string Menu = """
    { "objects": [ { "name": "Carrier", "components": [ { "type": "PassScore" } ] } ] }
    """;

    /// <summary>
    /// The input field and the button call UserScore and SubmitScore through the event names in the
    /// text, so renaming ShowUserScore or Submit breaks the scene without a compile error.
    /// </summary>
    private const string End = """
    { "objects": [
        { "name": "HighScores", "components": [ { "type": "FakeHighScoreClient" } ] },
        { "name": "Carrier", "components": [ { "type": "PassScore", "scoreText": "@Hud/Score" } ] },
        { "name": "Hud", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Score", "components": [ { "type": "Text" } ] },
          { "name": "Name", "components": [ { "type": "InputField",
            "onEndEdit": ["@Hud/Name#UserScore.ShowUserScore"] },
            { "type": "UserScore", "inputField": "@Hud/Name", "passScore": "@Carrier", "userTextScore": "@Hud/Entry" } ] },
          { "name": "Entry", "components": [ { "type": "Text" } ] },
          { "name": "Submit", "components": [ { "type": "Button", "label": "SUBMIT",
            "onClick": ["@Hud/Submit#SubmitScore.Submit"] },
            { "type": "SubmitScore", "textName": "@Hud/Name", "passScore": "@Carrier",
              "submitButton": "@Hud/Submit", "highScores": "@HighScores" } ] } ] }
    ] }
    """;

    private static HeadlessHost NewGame()
    {
        var host = new HeadlessHost();
        host.WriteContent("scenes/Ride.json", Ride);
        host.WriteContent("scenes/Beat.json", Beat);
        host.WriteContent("scenes/Menu.json", Menu);
        host.WriteContent("scenes/End.json", End);
        host.WriteContent("build.json", BuildList);
        return host;
    }

    /// <summary>
    /// The second step runs the first frame of the new scene. Without it a test would read texts
    /// and scores before the components had set them.
    /// </summary>
    private static void Load(HeadlessHost host, string scene)
    {
        host.Engine.Scenes.LoadScene(scene);
        host.Step(); // the load happens at the end of this frame
        host.Step();
    }

    private static string ShownScore(HeadlessHost host) => host.FindObject("Hud/Score")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_ride_score_reaches_the_end_scene_where_it_is_shown_named_and_submitted_once()
    {
        using var host = NewGame();
        Load(host, "Ride");
        var counter = host.Find<CollideDestroy>()!;
        counter.playerScore = 40;
        host.Step();
        // A second, higher value shows that the carrier follows the counter: the end scene must
        // show 120, not the first 40 or the sum of 160.
        counter.playerScore = 120;
        host.Step();

        Load(host, "End");
        Assert.Equal("120", ShownScore(host));
        Assert.Equal(120, host.Find<PassScore>()!.internalScore);
        Assert.Equal(120, host.Find<SubmitScore>()!.score);

        var name = host.FindObject("Hud/Name")!.GetComponent<InputField>()!;
        name.text = "ANN";
        host.Find<UserScore>()!.ShowUserScore();
        var entry = host.FindObject("Hud/Entry")!.GetComponent<Text>()!;
        Assert.Equal("ANN : 120", entry.text);
        // A second call with a longer name shows that the entry is rebuilt from the field each
        // time and not appended to.
        name.text = "ANNA";
        host.Find<UserScore>()!.ShowUserScore();
        Assert.Equal("ANNA : 120", entry.text);

        var button = host.FindObject("Hud/Submit")!.GetComponent<Button>()!;
        button.Click();
        // The second click comes before any step, so the button has to be disabled within the
        // first click for only one upload to be recorded.
        button.Click();
        // Forty frames are about 0.67 s, enough for the fake client's 0.5 s wait to end and
        // Finished to reach 1.
        host.Step(40);
        var client = host.Find<FakeHighScoreClient>()!;
        Assert.Equal([("ANNA", 120)], client.Uploads);
        Assert.Equal(1, client.Finished);
        Assert.False(name.interactable);
        Assert.False(button.interactable);
        Assert.Equal("ANNA", host.Find<SubmitScore>()!.username);
        Assert.Empty(host.Diagnostics);
    }

    [Fact]
    public void Before_any_run_the_end_scene_shows_0()
    {
        using var host = NewGame();
        // No score is set and no counter runs, so this relies on the static score being 0 when a
        // new game starts.
        Load(host, "End");
        Assert.Equal("0", ShownScore(host));
    }

    [Fact]
    public void A_run_that_scores_0_carries_0_over_an_earlier_score()
    {
        using var host = NewGame();
        // An old score is planted so that the 0 shown at the end can only come from the ride's
        // counter, which is never raised.
        PassScore.passScore = 350;
        Load(host, "Ride");
        host.Step(3);
        Load(host, "End");
        Assert.Equal("0", ShownScore(host));
    }

    [Fact]
    public void A_scene_without_a_counter_leaves_the_score_so_the_end_scene_shows_it_twice()
    {
        using var host = NewGame();
        Load(host, "Ride");
        host.Find<CollideDestroy>()!.playerScore = 77;
        host.Step();
        Load(host, "End");
        // Neither Menu nor End has a counter, so nothing overwrites the 77 between the two visits
        // to End.
        Load(host, "Menu");
        host.Step(10);
        Load(host, "End");
        Assert.Equal("77", ShownScore(host));
        Assert.Equal(77, PassScore.passScore);
    }

    [Fact]
    public void With_both_counters_the_beat_score_wins()
    {
        using var host = NewGame();
        Load(host, "Beat");
        // The collision score is the larger one, so a result of 30 shows that the kind of counter
        // decides and not the higher value.
        host.Find<CollideDestroy>()!.playerScore = 500;
        host.Find<CarBeatController>()!.playScore = 30;
        host.Step();
        Assert.Equal(30, PassScore.passScore);
    }

    [Fact]
    public void A_counter_destroyed_mid_scene_leaves_its_last_score()
    {
        using var host = NewGame();
        Load(host, "Ride");
        var counter = host.Find<CollideDestroy>()!;
        counter.playerScore = 64;
        host.Step();
        // The carrier keeps running for five frames without its counter, and must neither fail nor
        // fall back to 0.
        host.World.Destroy(counter.sceneObject);
        host.Step(5);
        Assert.Equal(64, PassScore.passScore);
    }

    [Fact]
    public void An_empty_name_is_submitted_unchanged_with_the_score()
    {
        using var host = NewGame();
        // Setting the static field stands in for a ride; End has no counter, so the 42 is still
        // there when Submit reads it.
        PassScore.passScore = 42;
        Load(host, "End");
        host.Find<SubmitScore>()!.Submit();
        Assert.Equal([("", 42)], host.Find<FakeHighScoreClient>()!.Uploads);
    }

    [Fact]
    public void An_upload_that_fails_at_once_still_leaves_the_controls_disabled()
    {
        using var host = NewGame();
        Load(host, "End");
        host.Find<FakeHighScoreClient>()!.failAtOnce = true;
        var button = host.FindObject("Hud/Submit")!.GetComponent<Button>()!;
        // The fake client records the upload before it throws, so the failed try counts as one.
        // The second click must not add another, which means that the controls stay disabled even
        // though nothing was sent.
        button.Click();
        button.Click();
        Assert.Single(host.Find<FakeHighScoreClient>()!.Uploads);
        Assert.False(button.interactable);
        Assert.False(host.FindObject("Hud/Name")!.GetComponent<InputField>()!.interactable);
        Assert.Contains(host.Diagnostics, d => d.Contains("no network", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_client_nothing_is_uploaded_yet_the_controls_are_disabled()
    {
        using var host = new HeadlessHost();
        var field = new InputField { text = "BOB" };
        var button = new Button();
        host.Add("Name", field);
        host.Add("Submit", button);
        var carrier = new PassScore();
        host.Add("Carrier", carrier);
        // highScores is left unset on purpose. Submit then has no client to call, but it still
        // disables both controls and reports the missing reference once.
        var submit = new SubmitScore { textName = field, submitButton = button, passScore = carrier };
        host.Add("Submitter", submit);
        host.Step();

        submit.Submit();
        Assert.False(field.interactable);
        Assert.False(button.interactable);
        Assert.Single(host.Diagnostics);
        Assert.StartsWith("Submitter (SubmitScore): highScores is not set", host.Diagnostics[0], StringComparison.Ordinal);
    }
}
