/*
 * Checks the engine clock and what depends on it: routines, delayed calls and background loads.
 * Waiter supplies routines that log the frame or time at which they resume, and the tests compare
 * those lines with frame numbers worked out from FrameTime. Scaled waits follow Time and stop at
 * TimeScale 0, while real-time polling follows RealtimeSinceStartup. StartRoutine runs a routine
 * up to its first yield at once, and later parts run during Step.
 */
namespace Duskride.Runtime.Tests;

public sealed class TimeAndRoutineTests
{
    private sealed class Waiter : Component
    {
        public IEnumerator<Wait> Scaled(float seconds)
        {
            yield return Wait.ForSeconds(seconds);
            Log.Info($"scaled at frame {Format.Int(Time.FrameCount)}");
        }

        /// <summary>
        /// The deadline is fixed inside StartRoutine, since the code before the first yield runs
        /// there. After that the routine looks at the clock once per frame.
        /// </summary>
        public IEnumerator<Wait> PollRealTime(float seconds)
        {
            var until = Time.RealtimeSinceStartup + seconds;
            while (Time.RealtimeSinceStartup < until)
                yield return Wait.Frame;
            Log.Info($"real at frame {Format.Int(Time.FrameCount)}");
        }

        public IEnumerator<Wait> Forever()
        {
            while (true)
            {
                Log.Info("tick");
                yield return Wait.Frame;
            }
        }

        public IEnumerator<Wait> ForLoad(AsyncLoad load)
        {
            yield return Wait.ForLoad(load);
            Log.Info($"loaded {Format.Float(load.progress)}");
        }

        public void Later() => Log.Info($"later at {Format.Float(Time.Time)}");
    }

    [Fact]
    public void The_clock_reports_frame_step_scaled_real_and_wall_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var time = host.Engine.Time;
        var wallBefore = time.WallClockTicks;
        time.TimeScale = 0.5f;
        // Ten frames of 0.05 s make 0.5 s of real time. At half scale each counts as 0.025 s,
        // which makes 0.25 s of scaled time.
        host.Step(10);

        Assert.Equal(0.025f, time.DeltaTime, 1e-6f);
        Assert.Equal(0.05f, time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(0.25f, time.Time, 1e-4f);
        Assert.Equal(0.5f, time.RealtimeSinceStartup, 1e-4f);
        Assert.Equal(10, time.FrameCount);
        Assert.Equal(Clock.PhysicsStep, 0.02f);
        // The headless host's wall clock is virtual: it moves with real time since start and nothing else.
        Assert.Equal(TimeSpan.FromSeconds(0.5).Ticks, time.WallClockTicks - wallBefore, TimeSpan.FromMilliseconds(1).Ticks);
    }

    [Fact]
    public void A_long_stall_is_cut_to_a_third_of_a_second()
    {
        using var host = new HeadlessHost { FrameTime = 2f };
        host.Step();
        Assert.Equal(1f / 3f, host.Engine.Time.DeltaTime, 1e-6f);
        // Only the frame's step is cut; real time still advances by the whole 2 s.
        Assert.Equal(2f, host.Engine.Time.RealtimeSinceStartup, 1e-6f);
    }

    [Fact]
    public void Time_scale_0_stops_physics_and_scaled_waits_while_real_time_polling_goes_on()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var waiter = new Waiter();
        host.Add("W", waiter, new Recorder { only = ["physics"] });
        host.Step();
        host.LogLines.Clear();
        host.Engine.Time.TimeScale = 0;
        // Time stands at 0.1 after one frame, so this wait is due at scaled time 0.3 and cannot
        // advance while the scale is 0.
        waiter.StartRoutine(waiter.Scaled(0.2f));
        waiter.StartRoutine(waiter.PollRealTime(0.5f));

        host.Step(10);
        // Polling began at 0.1 s of real time with a deadline of 0.6 s, which frame 6 reaches.
        Assert.Equal(["real at frame 6"], host.LogLines);

        host.Engine.Time.TimeScale = 1;
        host.Step(3);
        // Frames 2 to 11 added no scaled time. Frame 12 brings it to 0.2 and frame 13 to 0.3,
        // where the wait ends.
        Assert.Equal("scaled at frame 13", host.LogLines.First(l => l.StartsWith("scaled", StringComparison.Ordinal)));
        Assert.Contains("W.physics:0.02", host.LogLines);
    }

    [Fact]
    public void A_scaled_wait_resumes_on_the_first_frame_at_or_past_its_time()
    {
        using var host = new HeadlessHost(); // 1/60 s frames: sixty of them make one second
        var waiter = new Waiter();
        host.Add("W", waiter);
        waiter.StartRoutine(waiter.Scaled(1f));
        // One step more than needed, so a resume that came a frame late would still be logged,
        // with the wrong number.
        host.Step(61);
        Assert.Equal(["scaled at frame 60"], host.LogLines);
    }

    [Fact]
    public void A_routine_dies_with_deactivation_and_does_not_come_back()
    {
        using var host = new HeadlessHost();
        var waiter = new Waiter();
        var obj = host.Add("W", waiter);
        var routine = waiter.StartRoutine(waiter.Forever());
        host.Step(2);
        // Two steps give three ticks, because StartRoutine logs the first one before any frame
        // runs.
        Assert.Equal(3, host.LogLines.Count);

        obj.SetActive(false);
        // The routine ends within SetActive itself, before another step. The count checked after
        // reactivation shows that it is not started again.
        Assert.False(routine.IsRunning);
        host.Step(2);
        obj.SetActive(true);
        host.Step(2);
        Assert.Equal(3, host.LogLines.Count);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        using var host = new HeadlessHost();
        var waiter = new Waiter();
        var obj = host.Add("W", waiter);
        obj.SetActive(false);
        // A refused start still returns a routine object, which is not running. The body is not
        // entered, so there is no tick, only one diagnostic.
        Assert.False(waiter.StartRoutine(waiter.Forever()).IsRunning);
        Assert.Empty(host.LogLines);
        Assert.Single(host.Diagnostics);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_reported_without_stopping_the_frame()
    {
        using var host = new HeadlessHost();
        var waiter = new Waiter();
        host.Add("W", waiter);
        var routine = waiter.StartRoutine(Throwing(), "Import");
        // The routine throws in the first of these steps. The other two show that frames go on and
        // that the fault is not reported again.
        host.Step(3);
        Assert.False(routine.IsRunning);
        Assert.Contains("Import", Assert.Single(host.Diagnostics), StringComparison.Ordinal);

        static IEnumerator<Wait> Throwing()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void A_delayed_call_runs_the_named_operation_after_scaled_seconds_and_a_wrong_name_is_reported()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var waiter = new Waiter();
        host.Add("W", waiter);
        // With 0.1 s frames, 0.25 s has not passed at 0.2, so the call runs in the third frame, at
        // 0.3.
        waiter.Invoke(nameof(Waiter.Later), 0.25f);
        waiter.Invoke("NoSuchOperation", 0.1f);
        host.Step(5);

        Assert.Equal(["later at 0.3"], host.LogLines);
        Assert.Contains("NoSuchOperation", Assert.Single(host.Diagnostics), StringComparison.Ordinal);
    }

    [Fact]
    public void A_step_running_many_routines_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var waiter = new Waiter();
        host.Add("W", waiter);
        for (var i = 0; i < 50; i++)
            waiter.StartRoutine(Idle());
        // The figure read below covers only the last step, so what starting the routines allocated
        // is not in it.
        host.Step(5);
        Assert.Equal(0, host.Engine.LastFrameAllocatedBytes);

        static IEnumerator<Wait> Idle()
        {
            while (true)
                yield return Wait.Frame;
        }
    }

    [Fact]
    public void A_routine_waiting_for_a_background_load_resumes_when_it_is_done()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        host.WriteContent("scenes/Next.json", """{ "objects": [ { "name": "N" } ] }""");
        host.WriteContent("build.json", """{ "scenes": ["Here", "Next"] }""");
        var waiter = new Waiter();
        host.Add("W", waiter);
        // The index follows the order of scenes in build.json, so 1 is Next.
        var load = host.Engine.Scenes.LoadSceneAsync(1)!;
        waiter.StartRoutine(waiter.ForLoad(load));

        var seen = new List<float>();
        // The limit of ten steps keeps a load that never finishes from hanging the test; the
        // isDone check then fails.
        for (var i = 0; i < 10 && !load.isDone; i++)
        {
            host.Step();
            seen.Add(load.progress);
        }
        Assert.True(load.isDone);
        Assert.Equal(["loaded 1"], host.LogLines);
        Assert.Equal("Next", host.Engine.Scenes.activeSceneName);
        // The last sample was taken after the load finished, so it is left out. Those before it
        // may not fall and end at 0.9, while the resumed routine already reads 1.
        var loading = seen.SkipLast(1).ToList();
        Assert.NotEmpty(loading);
        Assert.All(loading, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(loading.Order(), loading);
        Assert.Equal(0.9f, loading[^1], 1e-6f);
    }
}
