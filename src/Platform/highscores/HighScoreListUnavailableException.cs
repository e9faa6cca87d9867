namespace Duskride.Platform.HighScores;

/// <summary>The list could not be read; the message is written for the player.</summary>
public sealed class HighScoreListUnavailableException : Exception
{
    public HighScoreListUnavailableException()
    {
    }

    public HighScoreListUnavailableException(string message)
        : base(message)
    {
    }

    public HighScoreListUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
