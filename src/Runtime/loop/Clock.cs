namespace Duskride.Runtime;

/// <summary>
/// The game's time, driven by one call a frame from the host or a test. Scaled time stands still
/// at time scale 0; real time never does.
/// </summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest frame the game simulates; a longer stall is not caught up.</summary>
    public const float MaxFrame = 1f / 3f;

    private static readonly DateTime VirtualEpoch = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private float _frameDelta;
    private bool _inPhysicsStep;

    public Clock(bool virtualWallClock = false) => VirtualWallClock = virtualWallClock;

    /// <summary>When set, the wall clock is a fixed date plus the real time since start (the headless runner's determinism).</summary>
    public bool VirtualWallClock { get; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>The scaled frame time; inside a physics step it reads as the step length.</summary>
    public float DeltaTime => _inPhysicsStep ? PhysicsStep : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the app started.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Scaled seconds since the app started, summed in double so waits fall due on the frame they should after hours of play.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the app started.</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupDouble;

    public double RealtimeSinceStartupDouble { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The wall clock in ticks of 100 ns.</summary>
    public long WallClockTicks => VirtualWallClock
        ? VirtualEpoch.Ticks + (long)(RealtimeSinceStartupDouble * TimeSpan.TicksPerSecond)
        : DateTime.Now.Ticks;

    public DateTime Now => new(WallClockTicks);

    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
            realSeconds = 0;
        RealtimeSinceStartupDouble += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaxFrame);
        _frameDelta = UnscaledDeltaTime * TimeScale;
        TimeAsDouble += _frameDelta;
        FrameCount++;
    }

    /// <summary>A frame in which the scene is suspended: neither scaled nor real game time moves, and it is not counted.</summary>
    internal void HoldFrame()
    {
        UnscaledDeltaTime = 0;
        _frameDelta = 0;
    }

    internal void EnterPhysicsStep() => _inPhysicsStep = true;

    internal void LeavePhysicsStep() => _inPhysicsStep = false;
}
