using System.Globalization;
using System.Text;
using Duskride.Runtime;

namespace Duskride.Platform.HighScores;

/// <summary>
/// The online high-score list in a scene: uploads one entry as a routine on this component and tells the player
/// whether it arrived, and shows the top of the list. An entry that could not be sent is kept on disk and sent
/// again in the background and on later starts (see <see cref="HighScoreUploader.Send"/>).
/// </summary>
public sealed class HighScoreList : Component, IHighScoreClient
{
    public Text? statusText;
    public Text? topText;
    public int topCount = 10;

    /// <summary>Laid over <see cref="topText"/> with the same size and font: the player's own row, in its own colour.</summary>
    public Text? ownRowText;

    /// <summary>The online board this scene's scores go to and its list comes from: "sun", "moon", a song's board; empty = the main list.</summary>
    public string board = "";

    /// <summary>How the list's page heads the board (a song board shows the song's title); empty = the board's name.</summary>
    public string boardTitle = "";

    private long? _ownId;

    private HighScoreUploader? Uploader => Engine.Services.Get<HighScoreUploader>();

    protected override void OnStart()
    {
        if (Uploader is null)
        {
            Log.DiagnosticOnce("highscores:none", $"{sceneObject.Path}: no high-score list is set up; scores cannot be sent.");
            Show(topText, "The high-score list is not available.");
            return;
        }
        StartRoutine(RefreshTop().GetEnumerator(), "RefreshTop");
    }

    public FrameRoutine Upload(string userName, int score) => StartRoutine(UploadRoutine(userName, score), "Upload");

    /// <summary>Points this list at another board (a song's, known only once the song is picked) and shows that board's top.</summary>
    public void UseBoard(string name, string title = "")
    {
        board = name;
        boardTitle = title;
        if (Uploader is not null && isActiveAndEnabled)
            StartRoutine(RefreshTop().GetEnumerator(), "RefreshTop");
    }

    private IEnumerator<Wait> UploadRoutine(string userName, int score)
    {
        var uploader = Uploader;
        if (uploader is null)
        {
            Show(statusText, "The high-score list is not available, so the score stays on this computer.");
            yield break;
        }
        Show(statusText, "Sending your score…");
        var upload = new ScoreUpload(userName, score, Blank(board), Blank(boardTitle), Guid.NewGuid());
        var sending = uploader.Send(upload);
        while (!sending.IsCompleted)
            yield return Wait.Frame;
        var result = sending.IsCompletedSuccessfully ? sending.Result : UploadResult.Failed("the upload failed", retryable: true);
        if (result.Success)
        {
            _ownId = result.Entry?.Id;
            Show(statusText, "Your score is on the list.");
        }
        else if (result.Retryable)
        {
            Show(statusText, result.Message + " It is kept and sent again later.");
        }
        else
        {
            Show(statusText, result.Message);
        }
        foreach (var step in RefreshTop())
            yield return step;
    }

    private IEnumerable<Wait> RefreshTop()
    {
        var uploader = Uploader;
        if (uploader is null || !Alive(topText))
            yield break;
        var reading = uploader.TopAsync(Math.Clamp(topCount, 1, 100), Blank(board));
        while (!reading.IsCompleted)
            yield return Wait.Frame;
        if (!reading.IsCompletedSuccessfully)
        {
            Show(ownRowText, "");
            Show(topText, reading.Exception?.InnerException is HighScoreListUnavailableException e ? e.Message : "The high-score list cannot be read right now.");
            yield break;
        }
        var entries = reading.Result;
        if (entries.Count == 0)
        {
            Show(ownRowText, "");
            Show(topText, "No scores yet. Be the first!");
            yield break;
        }
        var ownRow = OwnRow(entries);
        var text = new StringBuilder();
        var own = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            var name = ShownName.Of(entries[i].Name);
            var row = string.Create(CultureInfo.InvariantCulture, $"{i + 1}.  {name}  {entries[i].Score}");
            // The own row is left blank in the list and written alone, line for line, in the text laid over it.
            var mine = i == ownRow && Alive(ownRowText);
            text.Append(mine ? "" : row);
            own.Append(mine ? row : "");
            if (i < entries.Count - 1)
            {
                text.Append('\n');
                own.Append('\n');
            }
        }
        Show(topText, text.ToString());
        Show(ownRowText, own.ToString().Trim('\n').Length > 0 ? own.ToString() : "");
    }

    // The entry sent from this screen; before that, the best entry under the name the player sends by.
    private int OwnRow(IReadOnlyList<HighScoreEntry> entries)
    {
        if (_ownId is { } id)
            return entries.ToList().FindIndex(e => e.Id == id);
        var name = Engine.Services.Get<IPlayerProfile>()?.LastName ?? "";
        return name.Length == 0 ? -1 : entries.ToList().FindIndex(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    private static string? Blank(string text) => text.Length == 0 ? null : text;

    private static void Show(Text? target, string message)
    {
        if (Alive(target))
            target!.text = message;
    }
}
