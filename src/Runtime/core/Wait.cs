namespace Duskride.Runtime;

/// <summary>What a routine waits for before its next step. Routines yield these; none allocates.</summary>
public readonly struct Wait
{
    internal enum WaitKind
    {
        Frame,
        Seconds,
        Load,
        RealSeconds,
    }

    internal WaitKind Kind { get; }
    internal float Seconds { get; }
    internal AsyncLoad? Load { get; }

    private Wait(WaitKind kind, float seconds, AsyncLoad? load)
    {
        Kind = kind;
        Seconds = seconds;
        Load = load;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Resume once this many scaled seconds have passed (stands still at time scale 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume once a background scene load reports done.</summary>
    public static Wait ForLoad(AsyncLoad load) => new(WaitKind.Load, 0, load);
}
