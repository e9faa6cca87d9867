using System.Globalization;
using System.Runtime.CompilerServices;

namespace Duskride.Runtime;

/// <summary>
/// Formats an interpolated log line straight into the log's buffer, in <see cref="Format"/>'s forms, so a line
/// written every frame costs no string. Only the types the log's lines hold are accepted.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly LogBuffer _buffer;

    public LogLine(int literalLength, int formattedCount, Log log)
    {
        _buffer = log.InfoBuffer;
        Start = log.BeginInfoLine();
    }

    internal int Start { get; }

    public readonly void AppendLiteral(string text) => _buffer.Append(text);

    public readonly void AppendFormatted(string? text) => _buffer.Append(text);

    /// <summary>General form with at most seven significant digits, as <see cref="Format.Float"/>.</summary>
    public readonly void AppendFormatted(float value) => Append(value, "G7");

    /// <summary>Shortest round-trip form, as <see cref="Format.Double"/>.</summary>
    public readonly void AppendFormatted(double value) => Append(value, "R");

    public readonly void AppendFormatted(int value) => Append(value, null);

    public readonly void AppendFormatted(long value) => Append(value, null);

    public readonly void AppendFormatted(bool value) => _buffer.Append(Format.Bool(value));

    /// <summary>Anything else (an enum, a name) in its invariant text; this may allocate, so per-frame lines keep to the types above.</summary>
    public readonly void AppendFormatted<T>(T value)
    {
        if (value is IFormattable f)
            _buffer.Append(f.ToString(null, Inv));
        else
            _buffer.Append(value?.ToString());
    }

    private readonly void Append<T>(T value, string? format) where T : ISpanFormattable
    {
        // 32 characters hold every float, double and long in these forms; more is asked for only if one does not fit.
        for (var room = 32; ; room *= 2)
        {
            if (value.TryFormat(_buffer.Free(room), out var written, format, Inv))
            {
                _buffer.Advance(written);
                return;
            }
        }
    }
}
