using System.Collections.Concurrent;

namespace CardSight.Engine;

/// <summary>
/// One running engine: the scene, the clock, the frame loop and the services behind the static
/// facades (<see cref="Time"/>, <see cref="Screen"/>, <see cref="Input"/>, <see cref="Resources"/>,
/// <see cref="Settings"/>, <see cref="Camera.Main"/>, <see cref="RenderSettings"/>, …). The host
/// created or stepped last in a flow of control (a thread and the tasks and threads it starts) is
/// that flow's <see cref="Current"/>, so hosts in parallel flows never see each other's state.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private const int MaxFixedStepsPerFrame = 8;

    private readonly List<(EngineObject Target, double Due)> delayedDestroys = [];
    private readonly List<EngineObject> endOfFrameDestroys = [];
    private readonly List<Action>[] phaseHooks = [[], [], [], []];
    private readonly List<Action> hookSnapshot = [];
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly double? frameDelta;
    private readonly ManualClock? manualClock;
    private double lastClock;
    private double fixedAccumulator;
    private double lastBacklogWarning = double.NegativeInfinity;
    private readonly bool ownedDataPath;
    private bool disposed;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Current = this;
        // Threads this host starts share the log outputs of the flow that made it.
        Log.BindFlow();
        MainThread = Environment.CurrentManagedThreadId;
        frameDelta = options.FrameDelta;
        var clock = options.Clock;
        if (clock == null && frameDelta != null)
        {
            manualClock = new ManualClock();
            clock = manualClock;
        }
        Time = new TimeState { Clock = clock ?? new StopwatchClock() };
        lastClock = Time.Clock.Seconds;
        Screen = new ScreenState();
        Screen.Report(options.ScreenWidth, options.ScreenHeight, options.ScreenWidth > options.ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        ownedDataPath = options.DataPath == null && options.Platform == null;
        var dataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "cardsight-" + Guid.NewGuid().ToString("N"));
        Platform = options.Platform ?? new HeadlessPlatform(dataPath);
        InputSource = options.Input ?? new VirtualInput();
        Renderer = options.Renderer ?? new NullRenderBackend();
        Scene = new Scene();
        Routines = new RoutineScheduler(this);
        Behaviours = new BehaviourSet();
        Settings = new SettingsStore(Platform.PersistentDataPath);
        Resources = new ResourceLoader(options.ResourceRoot ?? ResourceLoader.FindDefaultRoot());
        Audio = new AudioMixer(options.AudioOutput ?? new NullAudioOutput());
    }

    private static readonly AsyncLocal<EngineHost?> FlowHost = new();

    /// <summary>The host the static facades read: the latest one created or stepped in this flow of control.</summary>
    public static EngineHost? Current
    {
        get => FlowHost.Value;
        private set => FlowHost.Value = value;
    }

    /// <summary>The engine-wide registries and settings of this host's scene.</summary>
    internal HostState State { get; } = new();

    public int MainThread { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThread;

    public TimeState Time { get; }
    public ScreenState Screen { get; }
    public IPlatform Platform { get; }
    public IInputSource InputSource { get; }
    public InputFrame InputFrame { get; } = new();
    public IRenderBackend Renderer { get; }
    public Scene Scene { get; }
    public RoutineScheduler Routines { get; }
    public SettingsStore Settings { get; }
    public ResourceLoader Resources { get; }
    public AudioMixer Audio { get; }

    internal BehaviourSet Behaviours { get; }

    /// <summary>Number of behaviours that are enabled now.</summary>
    public int EnabledBehaviourCount => Behaviours.Count;

    /// <summary>Runs an engine system at a point of every frame.</summary>
    public void AddFrameHook(FramePhase phase, Action hook) => phaseHooks[(int)phase].Add(hook);

    public void RemoveFrameHook(FramePhase phase, Action hook) => phaseHooks[(int)phase].Remove(hook);

    /// <summary>Runs an action on the main thread at the start of the next frame; callable from any thread.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>One frame, in the fixed order the whole system relies on.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Current = this;
        // 1. input
        ApplyOrientationRequest();
        InputFrame.BeginFrame();
        InputSource.Poll(InputFrame, Time.UnscaledDeltaTime);

        // 2. time
        AdvanceTime();
        while (mainThreadQueue.TryDequeue(out var posted))
        {
            try { posted(); }
            catch (Exception e) { Log.Exception(e, "posted action"); }
        }
        Resources.CompletePending();
        RunHooks(FramePhase.EarlyUpdate);

        // 3. fixed steps (a behaviour that is new this frame starts before its first step)
        Behaviours.RunStarts();
        RunFixedSteps();

        // 4. start, update
        Behaviours.RunStarts();
        Behaviours.RunUpdate();

        // 5. routines
        Routines.ResumeFrame();

        // 6. tweens and animators
        RunHooks(FramePhase.Animation);

        // 7. late update
        Behaviours.RunStarts();
        Behaviours.RunLateUpdate();
        RunHooks(FramePhase.PreRender);

        // 8. render, then end of frame
        try { Renderer.Render(this); }
        catch (Exception e) { Log.Exception(e, "render"); }
        Audio.MixFrame(Time.UnscaledDeltaTime);
        Routines.ResumeEndOfFrame();
        RunHooks(FramePhase.PostRender);

        // 9. destructions
        ApplyDestructions();
        Behaviours.Compact();
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void AdvanceTime()
    {
        var t = Time;
        if (manualClock != null) manualClock.Advance(frameDelta!.Value);
        double raw;
        if (frameDelta != null && manualClock != null)
        {
            raw = frameDelta.Value;
            lastClock = t.Clock.Seconds;
        }
        else
        {
            var now = t.Clock.Seconds;
            raw = Math.Max(0, now - lastClock);
            lastClock = now;
        }
        t.FrameCount++;
        var unscaled = (float)raw;
        var capped = Math.Min(unscaled, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTimeAsDouble += raw;
        t.DeltaTime = capped * t.TimeScale;
        t.TimeAsDouble += t.DeltaTime;
        fixedAccumulator += t.DeltaTime;
    }

    private void RunFixedSteps()
    {
        var t = Time;
        var step = (double)t.FixedDeltaTime * t.TimeScale;
        if (step <= 0) return;
        var steps = 0;
        while (fixedAccumulator + 1e-9 >= step)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                // Falling behind: catching up would make the next frame longer still, so drop the backlog.
                var dropped = (int)(fixedAccumulator / step);
                fixedAccumulator = 0;
                // The first frames load the application and are long by nature; later ones say so.
                if (t.FrameCount > 10 && t.UnscaledTimeAsDouble - lastBacklogWarning > 10)
                {
                    lastBacklogWarning = t.UnscaledTimeAsDouble;
                    Log.Warning($"Frame {t.FrameCount} fell behind: dropped {dropped} fixed steps");
                }
                break;
            }
            fixedAccumulator -= step;
            t.FixedTimeAsDouble += step;
            t.InFixedStep = true;
            try
            {
                Behaviours.RunFixedUpdate();
            }
            finally
            {
                t.InFixedStep = false;
            }
            Routines.ResumeFixedStep();
            steps++;
        }
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = phaseHooks[(int)phase];
        if (hooks.Count == 0) return;
        // A hook may add or remove hooks (itself included): the walk is over the hooks present when
        // the phase began, so none is skipped; one removed on the way no longer runs, one added
        // on the way first runs next frame.
        var start = hookSnapshot.Count;
        hookSnapshot.AddRange(hooks);
        try
        {
            for (var i = start; i < hookSnapshot.Count; i++)
            {
                var hook = hookSnapshot[i];
                if (!hooks.Contains(hook)) continue;
                try { hook(); }
                catch (Exception e) { Log.Exception(e, $"{phase} system"); }
            }
        }
        finally
        {
            hookSnapshot.RemoveRange(start, hookSnapshot.Count - start);
        }
    }

    private void ApplyOrientationRequest()
    {
        if (!Screen.OrientationRequestPending) return;
        Screen.ClearPendingRequest();
        if (Renderer.ApplyOrientation(Screen.RequestedOrientation)) return;
        var (w, h, reported) = ScreenState.SizeFor(Screen.RequestedOrientation, Screen.Width, Screen.Height);
        Screen.Report(w, h, reported);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f) endOfFrameDestroys.Add(obj);
        else delayedDestroys.Add((obj, Time.TimeAsDouble + delay));
    }

    private void ApplyDestructions()
    {
        var now = Time.TimeAsDouble;
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            if (delayedDestroys[i].Due <= now + 1e-9)
            {
                endOfFrameDestroys.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i--);
            }
        }
        // Destruction hooks may ask for more destructions; those happen in this same pass.
        for (var i = 0; i < endOfFrameDestroys.Count; i++)
            EngineObject.DestroyImmediate(endOfFrameDestroys[i]);
        endOfFrameDestroys.Clear();
    }

    /// <summary>Unloads the scene: every root not marked to survive scene loads is destroyed.</summary>
    public void LoadEmptyScene() => Scene.Unload();

    /// <summary>Saves the settings store, as the platform does when the application quits.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        // Nothing changed means nothing to write (and no folder to create for a throwaway host).
        try { if (Settings.HasUnsavedChanges) Settings.Save(); }
        catch (IOException e) { Log.Error($"Settings could not be saved at quit: {e.Message}"); }
        Audio.Dispose();
    }

    /// <summary>Set once the host has begun to destroy its scene for good.</summary>
    public bool IsQuitting { get; private set; }

    public void Dispose()
    {
        if (disposed) return;
        IsQuitting = true;
        Shutdown();
        // Engine-wide registries (cameras, listeners) must not keep this host's objects alive.
        var previous = Current;
        Current = this;
        foreach (var root in Scene.Roots.ToArray()) root.DestroyNow();
        Current = previous;
        disposed = true;
        // A host given no data folder made a throwaway one; it goes with the host.
        if (ownedDataPath && Directory.Exists(Platform.PersistentDataPath))
        {
            try { Directory.Delete(Platform.PersistentDataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (Current == this) Current = null;
    }
}
