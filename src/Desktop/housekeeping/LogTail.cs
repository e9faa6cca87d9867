using System.Text;

namespace Duskride.Desktop;

/// <summary>
/// A text sink that keeps the last lines written to it, for the crash report. Thread-safe: a crash may come from any
/// thread. Lines are kept as characters in reused slots and become strings only when the report asks for them, so the
/// per-frame log lines cost no allocation here.
/// </summary>
public sealed class LogTail : TextWriter
{
    private readonly char[][] _slots;
    private readonly int[] _lengths;
    private readonly object _gate = new();
    private int _next;
    private int _count;

    public LogTail(int capacity = 200)
    {
        _slots = new char[capacity + 1][];
        _lengths = new int[capacity + 1];
        for (var i = 0; i < _slots.Length; i++)
            _slots[i] = new char[128];
    }

    public override Encoding Encoding => Encoding.UTF8;

    private int Capacity => _slots.Length - 1;

    public override void Write(char value) => Write([value]);

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(StringBuilder? value)
    {
        if (value is null)
            return;
        foreach (var chunk in value.GetChunks())
            Write(chunk.Span);
    }

    /// <summary>Appends to the line being written (the slot after the kept ones); a line feed keeps it.</summary>
    public override void Write(ReadOnlySpan<char> buffer)
    {
        lock (_gate)
        {
            foreach (var c in buffer)
            {
                if (c == '\n')
                {
                    _next = (_next + 1) % _slots.Length;
                    _lengths[_next] = 0;
                    _count = Math.Min(_count + 1, Capacity);
                }
                else if (c != '\r')
                {
                    ref var slot = ref _slots[_next];
                    if (_lengths[_next] == slot.Length)
                        Array.Resize(ref slot, slot.Length * 2);
                    slot[_lengths[_next]++] = c;
                }
            }
        }
    }

    /// <summary>The kept lines, oldest first, and the unfinished one if there is one.</summary>
    public List<string> Lines()
    {
        lock (_gate)
        {
            var list = new List<string>(_count + 1);
            var start = (_next - _count + _slots.Length) % _slots.Length;
            for (var i = 0; i < _count; i++)
            {
                var k = (start + i) % _slots.Length;
                list.Add(new string(_slots[k], 0, _lengths[k]));
            }
            if (_lengths[_next] > 0)
                list.Add(new string(_slots[_next], 0, _lengths[_next]));
            return list;
        }
    }
}
