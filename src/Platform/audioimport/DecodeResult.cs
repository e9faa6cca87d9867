using System.Diagnostics.CodeAnalysis;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Either the decoded song or, for a file that cannot be played, a reason a player can read.
/// </summary>
public sealed class DecodeResult
{
    private DecodeResult(string fileName, DecodedAudio? audio, string? failureReason)
    {
        FileName = fileName;
        Audio = audio;
        FailureReason = failureReason;
    }

    /// <summary>The file's name without its folder, as the player knows it.</summary>
    public string FileName { get; }

    public DecodedAudio? Audio { get; }

    /// <summary>Plain words, for example "the file is cut short"; null when the decode succeeded.</summary>
    public string? FailureReason { get; }

    [MemberNotNullWhen(true, nameof(Audio))]
    [MemberNotNullWhen(false, nameof(FailureReason))]
    public bool Succeeded => Audio is not null;

    /// <summary>One line for the player: the file's name and what became of it.</summary>
    public string Message => Succeeded
        ? $"{FileName}: {Audio.Codec}, {Audio.Channels} channel(s), {Audio.SampleRate} Hz"
        : $"Cannot play {FileName}: {FailureReason}";

    public static DecodeResult Success(string fileName, DecodedAudio audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        return new DecodeResult(fileName, audio, null);
    }

    public static DecodeResult Failure(string fileName, string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new DecodeResult(fileName, null, reason);
    }
}
