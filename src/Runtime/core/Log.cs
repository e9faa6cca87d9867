namespace Duskride.Runtime;

/// <summary>
/// The game's log. <see cref="Info(string)"/> writes exactly the text given, one line per call, to the info
/// sinks; the runtime's own diagnostics (content errors, component faults) go to the diagnostic sinks.
/// Lines are buffered and flushed once a frame. The buffers are reused from frame to frame and an interpolated
/// line (<see cref="Info(ref LogLine)"/>) is formatted straight into them, so the beat mode's per-frame lines
/// allocate nothing.
/// </summary>
public sealed class Log
{
    private readonly List<TextWriter> _infoSinks = [];
    private readonly List<TextWriter> _diagnosticSinks = [];
    private readonly LogBuffer _info = new(4096);
    private readonly LogBuffer _diagnostic = new(1024);
    private readonly Dictionary<string, int> _onceCounts = [];

    /// <summary>When set, every info line is also kept here (tests read it).</summary>
    public List<string>? Captured { get; set; }

    /// <summary>Every diagnostic is also kept here when set.</summary>
    public List<string>? CapturedDiagnostics { get; set; }

    /// <summary>Called for every info line as it is written; a line becomes a string only for a listener or <see cref="Captured"/>.</summary>
    public event Action<string>? LineWritten;

    public void AddInfoSink(TextWriter writer) => _infoSinks.Add(writer);

    public void AddDiagnosticSink(TextWriter writer) => _diagnosticSinks.Add(writer);

    public void Info(string line)
    {
        Captured?.Add(line);
        LineWritten?.Invoke(line);
        if (_infoSinks.Count == 0)
            return;
        _info.Append(line);
        EndInfoLine();
    }

    /// <summary>
    /// An info line from an interpolated string, formatted as <see cref="Format"/> does (floats "G7", doubles "R",
    /// booleans "True"/"False", the invariant culture) straight into the log's buffer.
    /// </summary>
    public void Info([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        var text = _info.Since(line.Start);
        if (Captured is not null || LineWritten is not null)
        {
            var s = new string(text);
            Captured?.Add(s);
            LineWritten?.Invoke(s);
        }
        if (_infoSinks.Count == 0)
        {
            _info.Truncate(line.Start);
            return;
        }
        EndInfoLine();
    }

    /// <summary>Where an interpolated line starts in the info buffer.</summary>
    internal int BeginInfoLine() => _info.Length;

    internal LogBuffer InfoBuffer => _info;

    private void EndInfoLine()
    {
        _info.Append('\n');
        if (_info.Length > 64 * 1024)
            Flush();
    }

    /// <summary>A runtime diagnostic: a content error, a component fault, a platform notice.</summary>
    public void Diagnostic(string message)
    {
        CapturedDiagnostics?.Add(message);
        if (_diagnosticSinks.Count == 0)
            return;
        _diagnostic.Append(message);
        _diagnostic.Append('\n');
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
        _info.WriteTo(_infoSinks);
        _diagnostic.WriteTo(_diagnosticSinks);
    }
}
