namespace Duskride.ContentGen;

/// <summary>One output file: its path below the content folder, with forward slashes, and its bytes.</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes);
