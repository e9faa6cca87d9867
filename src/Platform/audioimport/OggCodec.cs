namespace Duskride.Platform.AudioImport;

/// <summary>The audio codecs the importer decodes from an Ogg file.</summary>
internal enum OggCodec
{
    Vorbis,
    Opus,
}
