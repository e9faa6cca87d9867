using System.Globalization;
using System.Text;

namespace Duskride.Platform.HighScores;

/// <summary>
/// A name from the online list as the game's list draws it: one line that cannot reach into the rows
/// around it. Each letter keeps at most two accents (a letter with thirty-one stacked accents would draw
/// a column of marks over the rows above), and direction controls are dropped so a right-to-left name
/// cannot turn the rank and score around it.
/// </summary>
public static class ShownName
{
    public const int MaxMarksPerLetter = 2;

    public static string Of(string name)
    {
        if (name.Length == 0)
            return "(no name)";
        var shown = new StringBuilder(name.Length);
        var letters = StringInfo.GetTextElementEnumerator(name);
        while (letters.MoveNext())
        {
            var letter = letters.GetTextElement();
            var marks = 0;
            foreach (var rune in letter.EnumerateRunes())
            {
                if (IsDirectionControl(rune.Value))
                    continue;
                if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark && ++marks > MaxMarksPerLetter)
                    continue;
                shown.Append(rune.ToString());
            }
        }

        return shown.Length == 0 ? "(no name)" : shown.ToString();
    }

    private static bool IsDirectionControl(int c) => c is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or 0x200E or 0x200F or 0x061C;
}
