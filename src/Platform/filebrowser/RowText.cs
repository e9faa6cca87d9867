using Duskride.Runtime;

namespace Duskride.Platform.FileBrowser;

/// <summary>One row of the file-browser panel as drawn: its two texts fitted to their widths, colour and path; not final while a song's tags are still being read.</summary>
internal readonly record struct RowText(string Primary, string Secondary, Rgba Ink, string? Path, bool Final);
