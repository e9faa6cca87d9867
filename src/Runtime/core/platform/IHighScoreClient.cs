namespace Duskride.Runtime;

/// <summary>The online high-score list client, a platform component in the scene.</summary>
public interface IHighScoreClient
{
    /// <summary>Starts uploading one entry as a routine on the client's own component, so the upload lives as long as it does.</summary>
    FrameRoutine Upload(string userName, int score);

    /// <summary>Points the list at another board (a song's, known only once the song is played); the title heads its page.</summary>
    void UseBoard(string name, string title) { }
}
