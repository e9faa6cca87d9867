using System.Text;

namespace Duskride.Desktop;

/// <summary>A text sink that keeps the last lines written to it, for the crash report. Thread-safe: a crash may come from any thread.</summary>
public sealed class LogTail : TextWriter
{
    private readonly string[] _lines;
    private readonly StringBuilder _partial = new();
    private readonly object _gate = new();
    private int _next;
    private int _count;

    public LogTail(int capacity = 200) => _lines = new string[capacity];

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (value == '\n')
            {
                _lines[_next] = _partial.ToString();
                _next = (_next + 1) % _lines.Length;
                _count = Math.Min(_count + 1, _lines.Length);
                _partial.Clear();
            }
            else if (value != '\r')
            {
                _partial.Append(value);
            }
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
            return;
        foreach (var c in value)
            Write(c);
    }

    public override void Write(StringBuilder? value)
    {
        if (value is null)
            return;
        foreach (var chunk in value.GetChunks())
        {
            foreach (var c in chunk.Span)
                Write(c);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public List<string> Lines()
    {
        lock (_gate)
        {
            var list = new List<string>(_count + 1);
            var start = (_next - _count + _lines.Length) % _lines.Length;
            for (var i = 0; i < _count; i++)
                list.Add(_lines[(start + i) % _lines.Length]);
            if (_partial.Length > 0)
                list.Add(_partial.ToString());
            return list;
        }
    }
}
