namespace Duskride.Platform.AudioImport;

/// <summary>
/// Raised inside the decoders when a file cannot be played; the entry point turns it into a
/// failed <see cref="DecodeResult"/> so that no caller ever sees it.
/// </summary>
internal sealed class UnplayableFileException : Exception
{
    public UnplayableFileException(string reason)
        : base(reason)
    {
    }

    public UnplayableFileException()
        : base(Reasons.Damaged)
    {
    }

    public UnplayableFileException(string reason, Exception inner)
        : base(reason, inner)
    {
    }
}
