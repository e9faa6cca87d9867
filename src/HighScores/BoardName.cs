using System.Globalization;

namespace Duskride.HighScores;

/// <summary>
/// Which list a score belongs to: "" is the main list; any other board is a short lower-case name
/// such as "sun" or a song's hash. The pattern keeps names safe in a URL, a page and a log line.
/// </summary>
internal static class BoardName
{
    public const int MaxLength = 40;

    public static readonly string Rule = string.Create(CultureInfo.InvariantCulture, $"\"board\" must be 1 to {MaxLength} lower-case letters a-z, digits or '-', such as \"sun\".");

    /// <summary>True for "" (the main list) and for every name a client may use.</summary>
    public static bool IsValid(string board)
    {
        if (board.Length > MaxLength)
            return false;
        foreach (var c in board)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
                return false;
        }

        return true;
    }
}
