namespace Duskride.Runtime;

/// <summary>Characters waiting for the log's sinks. It grows to the busiest frame's size and is then reused, never shrunk.</summary>
internal sealed class LogBuffer
{
    private char[] _chars;

    public LogBuffer(int capacity) => _chars = new char[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Since(int start) => _chars.AsSpan(start, Length - start);

    public void Truncate(int length) => Length = length;

    public void Append(char c)
    {
        Reserve(1);
        _chars[Length++] = c;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(Length));
        Length += text.Length;
    }

    /// <summary>Room for at least <paramref name="count"/> more characters, for formatting in place.</summary>
    public Span<char> Free(int count)
    {
        Reserve(count);
        return _chars.AsSpan(Length);
    }

    public void Advance(int count) => Length += count;

    public void WriteTo(List<TextWriter> sinks)
    {
        if (Length == 0)
            return;
        foreach (var sink in sinks)
        {
            sink.Write(_chars, 0, Length);
            sink.Flush();
        }
        Length = 0;
    }

    private void Reserve(int count)
    {
        if (Length + count > _chars.Length)
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, Length + count));
    }
}
