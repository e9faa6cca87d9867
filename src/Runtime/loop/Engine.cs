using System.Reflection;

namespace Duskride.Runtime;

/// <summary>
/// The runtime: owns the clock, input, the world of objects, physics, audio, interface, rendering settings,
/// scenes and the log, and runs one frame in this order:
/// 1 input, 2 time, 3 physics steps (OnPhysicsStep, bodies move, contacts reported), 4 OnStart,
/// 5 OnFrame, 6 routines and delayed calls, 7 OnAfterFrame and the interface pass —
/// then the host renders — then 9 end of frame: destroys, then a scene load.
/// A fault in a component is caught and logged with the object path and class, once per class and callback; the frame goes on.
/// </summary>
public sealed class Engine
{
    private readonly List<Overlay> _overlays = [];
    private readonly List<IPlatformTicker> _tickers = [];
    private readonly FaultLog _faults;
    private double _physicsAccumulator;
    private long _allocAtStart;

    public Engine(EngineOptions options)
    {
        Options = options;
        Time = new Clock(options.Deterministic);
        Random = new SharedRandom(options.Seed);
        EffectsRandom = new SharedRandom(options.Seed is { } s ? s + 1 : null);
        World = new World(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer();
        Render = new RenderSettings();
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this) { synchronousBackgroundLoads = options.Deterministic };
        Types = new ComponentTypes(options.ComponentAssemblies);
        Content = new ContentLibrary(this, options.ContentRoot, Types);
        Device = options.Device ?? new HeadlessDevice();
        _faults = new FaultLog(Log);
    }

    public EngineOptions Options { get; }
    public Clock Time { get; }
    public InputState Input { get; } = new();
    public Log Log { get; } = new();
    public SharedRandom Random { get; }

    /// <summary>A second generator for looks (particles, sparkle), so effects never shift the game's own draws.</summary>
    public SharedRandom EffectsRandom { get; }

    public World World { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public RenderSettings Render { get; }
    public UiSystem Ui { get; }
    public ImmediateGui Gui { get; } = new();
    public SceneManager Scenes { get; }
    public ComponentTypes Types { get; }
    public ContentLibrary Content { get; }
    public IDevice Device { get; set; }
    public ServiceRegistry Services { get; } = new();

    // A frame is capped at 1/3 s, which is 17 steps; beyond this the simulation has fallen behind for good and the
    // rest of the backlog is dropped rather than run in one burst.
    private const int MaxPhysicsStepsPerFrame = 20;

    // Accumulated float frame times fall a hair short of whole steps (3 × 1/150 s is not 0.02 s exactly).
    private const double PhysicsStepTolerance = 1e-7;

    /// <summary>What the host read from the desktop for the coming frame. Events in it are cleared after the frame.</summary>
    public RawInput RawInput { get; } = new();

    public IReadOnlyList<Overlay> Overlays => _overlays;

    /// <summary>True for a frame in which an open overlay (a full-screen ad) held the scene still.</summary>
    public bool SceneSuspended { get; private set; }

    /// <summary>The build settings from content/build-settings.json (ad and games-services ids, the high-score address).</summary>
    public BuildSettings BuildSettings { get; private set; } = new([]);

    public void ReadBuildSettings() => BuildSettings = BuildSettings.Read(Content.Root, Log);

    /// <summary>Gives a platform stand-in a beat every frame, right after the clock moves.</summary>
    public void AddTicker(IPlatformTicker ticker)
    {
        if (!_tickers.Contains(ticker))
            _tickers.Add(ticker);
    }

    /// <summary>Managed bytes the last frame allocated on the frame thread (log lines included).</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    public void AddOverlay(Overlay overlay)
    {
        if (_overlays.Contains(overlay))
            return;
        overlay.GuiKey = _overlays.Count + 1;
        _overlays.Add(overlay);
        // Stable: overlays of the same order keep the order they came in, the same on every run.
        _overlays.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.GuiKey.CompareTo(b.GuiKey));
    }

    /// <summary>
    /// Reads the build list and loads its first scene (or the named one) at once. <paramref name="readAhead"/> is a scene
    /// read beforehand (by <see cref="ReadFirstScene"/>, or a chart's trimmed copy of one), and is then not read again.
    /// </summary>
    public void Start(string? firstScene = null, SceneFile? readAhead = null)
    {
        ReadBuildSettings();
        var byPath = SceneManager.IsFilePath(firstScene);
        // A scene file given by path runs without a build list (a sample or a bug report's own scene).
        if (!byPath || File.Exists(Path.Combine(Content.Root, "build.json")))
            Scenes.ReadBuildList();
        if (readAhead is not null)
            Scenes.LoadScene(readAhead);
        else if (byPath)
            Scenes.LoadSceneFile(firstScene!);
        else if (firstScene is not null)
            Scenes.LoadScene(firstScene);
        else if (Scenes.BuildList.Count > 0)
            Scenes.LoadScene(0);
        Scenes.ApplyPendingLoad();
    }

    /// <summary>
    /// Reads the scene <see cref="Start"/> would load for <paramref name="firstScene"/>, off the frame thread (the desktop
    /// does it while its window opens); null when it cannot, and Start then reads it itself and reports why.
    /// </summary>
    public SceneFile? ReadFirstScene(string? firstScene)
    {
        try
        {
            if (SceneManager.IsFilePath(firstScene))
                return Content.ReadScene(Path.GetFileNameWithoutExtension(firstScene!), firstScene!);
            Scenes.ReadBuildList();
            var name = firstScene ?? (Scenes.BuildList.Count > 0 ? Scenes.BuildList[0] : null);
            return name is not null && Scenes.IndexOf(name) >= 0 ? Content.ReadScene(name, SceneManager.FileOf(name)) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>One whole frame without a host: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(double realSeconds)
    {
        Update(realSeconds);
        EndFrame();
    }

    /// <summary>Phases 1 to 7 of a frame. The host renders after it and then calls <see cref="EndFrame"/>.</summary>
    public void Update(double realSeconds)
    {
        _allocAtStart = GC.GetAllocatedBytesForCurrentThread();
        var raw = RawInput;

        // 1. Input: overlays first, then the interface, then what is left is the game's finger.
        Gui.BeginFrame(raw);
        var backTaken = (raw.pausePressed || raw.backPressed) && BackToOverlay();
        Gui.BeginOverlayPass();
        var modal = false;
        var suspended = false;
        // By index: an overlay may open another while it draws; that one joins next frame.
        var overlayCount = _overlays.Count;
        for (var i = 0; i < overlayCount && i < _overlays.Count; i++)
        {
            var overlay = _overlays[i];
            if (!overlay.IsOpen)
                continue;
            try
            {
                Gui.BeginOverlay(overlay.GuiKey);
                overlay.OnGui(Gui, (float)Math.Min(realSeconds, Clock.MaxFrame));
            }
            catch (Exception e)
            {
                Log.DiagnosticOnce("overlay:" + overlay.GetType().Name, $"Overlay {overlay.GetType().Name} failed: {e}");
            }
            modal |= overlay.IsOpen && overlay.Modal;
            suspended |= overlay.IsOpen && overlay.SuspendsScene;
        }
        SceneSuspended = suspended;
        Ui.Layout(raw.screenWidth, raw.screenHeight);
        var overlayTook = modal || Gui.PointerConsumed || Gui.OverlayHit(raw.pointer, modal);
        Input.Sample(raw, (float)Math.Min(realSeconds, Clock.MaxFrame), Scenes.ActiveSettings.laneInput,
            pointerOverControl: overlayTook || Ui.HitsControl(raw.pointer) || Gui.GameGuiHit(raw.pointer), blocked: modal);
        Ui.HandleInput(raw, overlayTook);
        if (!modal && !backTaken)
            Ui.HandleKeys(raw, Scenes.ActiveSettings.pauseButton);
        if (!suspended)
            Ui.HoldPaused(raw, Scenes.ActiveSettings.pauseButton);

        // 2. Time, sound positions and background loads. Behind a full-screen ad none of them move and the
        // scene's phases are skipped, as on a phone that suspends the app; the stand-ins still answer.
        if (suspended)
            Time.HoldFrame();
        else
            Time.BeginFrame(realSeconds);
        if (!suspended)
            Audio.Advance(Math.Min(realSeconds, Clock.MaxFrame));
        for (var i = 0; i < _tickers.Count; i++)
        {
            var ticker = _tickers[i];
            try
            {
                ticker.Tick((float)Math.Min(realSeconds, Clock.MaxFrame));
            }
            catch (Exception e)
            {
                Log.DiagnosticOnce("ticker:" + ticker.GetType().Name, $"{ticker.GetType().Name} failed: {e}");
            }
        }
        if (suspended)
        {
            Gui.BeginGamePass();
            Gui.EndFrame();
            return;
        }
        Scenes.UpdateBackgroundLoads();

        // 3. Physics in fixed steps of scaled time; none at time scale 0.
        _physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= Clock.PhysicsStep - PhysicsStepTolerance && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Clock.PhysicsStep;
            steps++;
            Time.EnterPhysicsStep();
            try
            {
                World.RunPhysicsStep();
                Physics.Step(Clock.PhysicsStep);
            }
            finally
            {
                Time.LeavePhysicsStep();
            }
        }
        if (steps == MaxPhysicsStepsPerFrame)
            _physicsAccumulator = 0;

        // 4 to 7.
        World.RunStarts();
        World.RunFrame();
        World.Scheduler.RunDue();
        World.RunAfterFrame();
        Gui.BeginGamePass();
        World.RunGui(Gui);
        Gui.EndFrame();
    }

    /// <summary>Esc or back goes to the topmost open modal overlay first; it keeps the key even when it cannot close.</summary>
    private bool BackToOverlay()
    {
        for (var i = _overlays.Count - 1; i >= 0; i--)
        {
            var overlay = _overlays[i];
            if (!overlay.IsOpen || !overlay.Modal)
                continue;
            try
            {
                overlay.Back();
            }
            catch (Exception e)
            {
                Log.DiagnosticOnce("overlay:" + overlay.GetType().Name, $"Overlay {overlay.GetType().Name} failed: {e}");
            }
            return true;
        }
        return false;
    }

    /// <summary>Phase 9: deferred destroys, then a scene load asked for during the frame.</summary>
    public void EndFrame()
    {
        World.ApplyDestroys();
        Scenes.ApplyPendingLoad();
        RawInput.ClearEvents();
        Log.Flush();
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocAtStart;
    }

    // ---- fault isolation ----

    internal void Call(Component c, string callback, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, callback, e);
        }
    }

    /// <summary>One step of a routine with its faults isolated; false when the routine has ended or failed.</summary>
    internal bool StepRoutine(FrameRoutine r)
    {
        try
        {
            return r.Step();
        }
        catch (Exception e)
        {
            Report(r.Owner, r.Name, e);
            return false;
        }
    }

    internal void CallTrigger(Component c, SceneObject other)
    {
        try
        {
            c.OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            Report(c, "OnTriggerEnter", e);
        }
    }

    internal void CallGui(Component c, ImmediateGui gui)
    {
        try
        {
            c.OnGui(gui);
        }
        catch (Exception e)
        {
            Report(c, "OnGui", e);
        }
    }

    internal void CallBinding(Component source, UiBinding binding, object? value)
    {
        // A click in the first frame of a scene comes before the start pass; the operation's component starts first.
        if (binding.Target is Component target)
            World.StartNow(target);
        try
        {
            binding.Invoke(value);
        }
        catch (Exception e)
        {
            Report(source, binding.Description, e);
        }
    }

    internal void CallListener(Component source, Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception e)
        {
            Report(source, "listener", e);
        }
    }

    internal void CallListener<T>(Component source, Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception e)
        {
            Report(source, "listener", e);
        }
    }

    internal void Report(Component c, string callback, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        _faults.Report(c, callback, e);
    }
}
