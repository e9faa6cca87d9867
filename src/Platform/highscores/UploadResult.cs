namespace Duskride.Platform.HighScores;

/// <summary>
/// What became of one upload. <see cref="Message"/> is written for the player;
/// <see cref="Retryable"/> says whether sending the same entry again later may succeed.
/// </summary>
public sealed record UploadResult(bool Success, bool Retryable, string Message, HighScoreEntry? Entry)
{
    public const string SentMessage = "Score sent";

    public static UploadResult Sent(HighScoreEntry? entry) => new(true, false, SentMessage, entry);

    public static UploadResult Failed(string message, bool retryable) => new(false, retryable, message, null);
}
