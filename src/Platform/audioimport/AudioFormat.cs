namespace Duskride.Platform.AudioImport;

/// <summary>The containers the importer decodes, told apart by their first bytes.</summary>
internal enum AudioFormat
{
    Wav,
    Flac,
    Ogg,
    Mpeg,
}
