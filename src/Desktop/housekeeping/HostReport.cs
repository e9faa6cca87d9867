using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// The host's notices (folders, first frame, screenshots): to the console, the log file and the crash tail before
/// the engine exists, and through the engine's diagnostics, which reach the same places, once it does.
/// </summary>
public sealed class HostReport
{
    private readonly LogTail _tail;
    private readonly TextWriter? _file;
    private Log? _engineLog;

    public HostReport(LogTail tail, TextWriter? file)
    {
        _tail = tail;
        _file = file;
    }

    /// <summary>From now on notices go through the engine's log, in order with the game's own lines.</summary>
    public void Attach(Log engineLog) => _engineLog = engineLog;

    public void Write(string message)
    {
        if (_engineLog is not null)
        {
            _engineLog.Diagnostic(message);
            return;
        }
        Console.Error.WriteLine(message);
        _file?.WriteLine(message);
        _file?.Flush();
        _tail.WriteLine(message);
    }
}
