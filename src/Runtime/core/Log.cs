using System.Text;

namespace Duskride.Runtime;

/// <summary>
/// The game's log. <see cref="Info"/> writes exactly the text given, one line per call, to the info
/// sinks; the runtime's own diagnostics (content errors, component faults) go to the diagnostic sinks.
/// Lines are buffered and flushed once a frame, so the beat mode's per-frame lines cost little.
/// </summary>
public sealed class Log
{
    private readonly List<TextWriter> _infoSinks = [];
    private readonly List<TextWriter> _diagnosticSinks = [];
    private readonly StringBuilder _infoBuffer = new(4096);
    private readonly StringBuilder _diagnosticBuffer = new(1024);
    private readonly Dictionary<string, int> _onceCounts = [];

    /// <summary>When set, every info line is also kept here (tests read it).</summary>
    public List<string>? Captured { get; set; }

    /// <summary>Every diagnostic is also kept here when set.</summary>
    public List<string>? CapturedDiagnostics { get; set; }

    /// <summary>Called for every info line as it is written (the desktop's on-screen console uses it).</summary>
    public event Action<string>? LineWritten;

    public void AddInfoSink(TextWriter writer) => _infoSinks.Add(writer);

    public void AddDiagnosticSink(TextWriter writer) => _diagnosticSinks.Add(writer);

    public void Info(string line)
    {
        Captured?.Add(line);
        LineWritten?.Invoke(line);
        if (_infoSinks.Count == 0)
            return;
        _infoBuffer.Append(line).Append('\n');
        if (_infoBuffer.Length > 64 * 1024)
            Flush();
    }

    /// <summary>A runtime diagnostic: a content error, a component fault, a platform notice.</summary>
    public void Diagnostic(string message)
    {
        CapturedDiagnostics?.Add(message);
        if (_diagnosticSinks.Count == 0)
            return;
        _diagnosticBuffer.Append(message).Append('\n');
        Flush();
    }

    /// <summary>A diagnostic written once per key; later repeats are counted and summarised every 100.</summary>
    public void DiagnosticOnce(string key, string message)
    {
        _onceCounts.TryGetValue(key, out var count);
        _onceCounts[key] = count + 1;
        if (count == 0)
            Diagnostic(message);
        else if ((count + 1) % 100 == 0)
            Diagnostic($"(repeated {count + 1} times) {message}");
    }

    public void Flush()
    {
        if (_infoBuffer.Length > 0)
        {
            foreach (var sink in _infoSinks)
            {
                sink.Write(_infoBuffer);
                sink.Flush();
            }
            _infoBuffer.Clear();
        }
        if (_diagnosticBuffer.Length > 0)
        {
            foreach (var sink in _diagnosticSinks)
            {
                sink.Write(_diagnosticBuffer);
                sink.Flush();
            }
            _diagnosticBuffer.Clear();
        }
    }
}
