namespace Duskride.Platform.AudioImport;

/// <summary>
/// An Ogg file: every link's audio stream, Vorbis or Opus, decoded back to back into one song. Links
/// must agree on channels and sample rate, since the clip has one of each.
/// </summary>
internal static class OggDecoder
{
    public static DecodedAudio Decode(ByteSource source, DecodeSettings settings, CancellationToken ct)
    {
        var links = OggStream.ReadLinks(source.ReadAll(), ct);
        var plans = new OggLinkPlan[links.Length];
        long frames = 0;
        for (var i = 0; i < links.Length; i++)
        {
            plans[i] = links[i].Codec == OggCodec.Opus ? OpusDecoder.Plan(links[i]) : VorbisDecoder.Plan(links[i]);
            if (plans[i].Channels != plans[0].Channels || plans[i].SampleRate != plans[0].SampleRate)
            {
                throw new UnplayableFileException(Reasons.JoinedSongsDiffer);
            }
            frames += plans[i].Frames;
        }
        var first = plans[0];
        var samples = settings.NewSamples(AudioLimits.CheckLength(frames, first.Channels, first.SampleRate));
        var audio = new DecodedAudio(samples, first.Channels, first.SampleRate, first.Codec);
        // Songs joined in one file are decoded one after the other, so they are handed over whole.
        var early = plans.Length == 1 ? settings.Early : null;
        long at = 0;
        foreach (var plan in plans)
        {
            plan.DecodeInto(samples, at, settings with { Early = early }, () => early?.LeadDecoded(audio), ct);
            at += plan.Frames;
        }
        return audio;
    }
}
