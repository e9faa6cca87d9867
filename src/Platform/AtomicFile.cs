namespace Duskride.Platform;

/// <summary>
/// Replaces a file whole or not at all: the text goes to a temporary file beside it, reaches the disk,
/// and is then renamed over the old one. A game killed at any moment leaves the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be written; the old one is then untouched.</summary>
    public static void WriteAllText(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = path + ".tmp";

        // No sharing: a second game writing the same file at the same moment fails instead of mixing the two.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new StreamWriter(stream);
            writer.Write(text);
            writer.Flush();

            // Without this a power cut soon after the rename can leave an empty file where the old one was.
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
