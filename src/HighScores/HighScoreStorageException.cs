namespace Duskride.HighScores;

/// <summary>The store could not be opened or written; the message names the store and the reason.</summary>
public sealed class HighScoreStorageException : Exception
{
    public HighScoreStorageException()
    {
    }

    public HighScoreStorageException(string message)
        : base(message)
    {
    }

    public HighScoreStorageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
