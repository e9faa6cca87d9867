using System.Globalization;

namespace Duskride.Runtime;

/// <summary>A line or block of text in the game's font.</summary>
public sealed class Text : Widget
{
    private string _text = "";

    // What Show wrote last, kept as characters: a counter whose number changes every second (a song clock) makes its
    // string only when something reads text, and the interface draws it from here.
    private char[] _shown = new char[16];
    private int _shownLength;
    private bool _shownPending;

    public string text
    {
        get
        {
            if (_shownPending)
            {
                _text = new string(_shown, 0, _shownLength);
                _shownPending = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _shownPending = false;
        }
    }

    /// <summary>The text as it is shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _shownPending ? _shown.AsSpan(0, _shownLength) : _text.AsSpan();
    public float fontSize = 28f;
    public Rgba color = Rgba.White;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;

    /// <summary>A soft drop shadow keeps HUD text readable over a bright scene.</summary>
    public bool shadow = true;

    /// <summary>
    /// Shows a number in <paramref name="format"/> (as <see cref="Format"/> writes it, invariant culture). It is
    /// written into the text's own characters; <see cref="text"/> reads the same, made into a string when it is read.
    /// </summary>
    public void Show<T>(T value, string? format = null) where T : ISpanFormattable
    {
        Span<char> chars = stackalloc char[64];
        if (!value.TryFormat(chars, out var n, format, CultureInfo.InvariantCulture))
        {
            text = value.ToString(format, CultureInfo.InvariantCulture);
            return;
        }
        Show(chars[..n]);
    }

    /// <summary>Shows these characters, as <see cref="Show{T}"/> does a number.</summary>
    public void Show(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars))
            return;
        if (_shown.Length < chars.Length)
            _shown = new char[chars.Length];
        chars.CopyTo(_shown);
        _shownLength = chars.Length;
        _shownPending = true;
    }
}
