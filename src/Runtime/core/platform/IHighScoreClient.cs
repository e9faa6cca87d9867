namespace Duskride.Runtime;

/// <summary>The online high-score list client, a platform component in the scene.</summary>
public interface IHighScoreClient
{
    /// <summary>Starts uploading one entry as a routine on the client's own component, so the upload lives as long as it does.</summary>
    FrameRoutine Upload(string userName, int score);
}
