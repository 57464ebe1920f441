using System.Numerics;
using System.Runtime.CompilerServices;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Storage;
using Hookblade.Platform.Tweens;
using Hookblade.Platform.UI;

namespace Hookblade.Platform;

/// <summary>
/// One run of the game: the clocks, the scenes and their objects, routines, random numbers, the log,
/// preferences, settings and analytics, and the frame loop that steps them all on one thread.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<IFixedStepSystem> fixedStepSystems = [];
    private readonly List<Action> endOfFrameHandlers = [];
    private readonly List<Action> nextFrameActions = [];
    private readonly List<Action> runningActions = [];
    private readonly Cloner cloner;
    private readonly UiEvents uiEvents;
    private object?[] runLocals = new object?[16];
    private FrameTimings timings;
    private bool disposed;

    public Engine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        current = this;
        Log = new Log();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Clock = new Clock(options.LocalStart);
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        DataPath = options.DataPath;
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenRunner(Clock);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Resources = new Resources(this);
        cloner = new Cloner(this);
        Preferences = new Preferences(options.Preferences, Log);
        Settings = new PlayerSettings(new Preferences(options.Settings ?? new MemoryPreferences(), Log));
        Social = new SocialEventsSdk(this, options.AnalyticsJournal, options.Social);
        Progression = new ProgressionSdk(this, options.AnalyticsJournal);
        Screen = new Screen();
        Rendering = new RenderWorld();
        Input = new InputState();
        Input.SetDensityScale(() => Screen.DensityScale);
        Input.SetDeviceHandler(ApplyDevice);
        uiEvents = new UiEvents(Rendering, Screen);
        Physics = new PhysicsWorld();
        AddFixedStepSystem(Physics);
        Audio = new AudioSystem(Clock);
        ApplyVolumes();
        Settings.Changed += ApplyVolumes;
    }

    // The player's volumes are kept with the settings; the mixer follows them from the first frame on.
    private void ApplyVolumes()
    {
        Audio.MasterVolume = Settings.MasterVolume;
        Audio.EffectsVolume = Settings.EffectsVolume;
        Audio.MusicVolume = Settings.MusicVolume;
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public Clock Clock { get; }

    public GameRandom Random { get; }

    /// <summary>The seed the run started from; a player outside the game (a bot) seeds its own draws from it, leaving the game's alone.</summary>
    public int Seed { get; }

    public Log Log { get; }

    /// <summary>The player's profile.</summary>
    public Preferences Preferences { get; }

    /// <summary>The player's settings for this machine, in a store of their own.</summary>
    public PlayerSettings Settings { get; }

    public SceneManager Scenes { get; }

    public Resources Resources { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public SocialEventsSdk Social { get; }

    public ProgressionSdk Progression { get; }

    /// <summary>This frame's pointer, keys, axes and fingers.</summary>
    public InputState Input { get; }

    /// <summary>What there is to draw: cameras, renderers, lines, lights, canvases, ambient light and fog.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>The drawing surface's size and the captures asked for this frame.</summary>
    public Screen Screen { get; }
    /// <summary>Bodies, colliders, contacts and queries; stepped after the components' physics steps.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Volumes, sources and the listener; hands the frame's voices to the audio device at its end.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The application data path; screenshots land in a folder beside it.</summary>
    public string DataPath { get; }

    public bool IsAppPaused { get; private set; }

    public ref readonly FrameTimings Timings => ref timings;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Makes this engine the one that new objects and class-wide run values belong to.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Clones a template or a live object as a new root, or under a parent.</summary>
    public SceneObject Clone(SceneObject original, Transform? parent = null) => cloner.Clone(original, parent, null, null);

    /// <summary>Clones at a world position and rotation.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        cloner.Clone(original, parent, position, rotation);

    /// <summary>Builds a hierarchy kept outside every scene, to clone from.</summary>
    public SceneObject MakeTemplate(Func<SceneObject> build) => Scenes.BuildTemplate(build);

    /// <summary>The interactable button a press at <paramref name="pixels"/> would take, if nothing is drawn above it.</summary>
    public Button? ButtonAt(Vector2 pixels) => uiEvents.HitTest(pixels);

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedStepSystems.Add(system);

    /// <summary>Runs at the end of every frame, before preferences are committed: drawing, captures.</summary>
    public void AddEndOfFrameHandler(Action handler) => endOfFrameHandlers.Add(handler);

    /// <summary>Runs an action in the routine phase of the next frame.</summary>
    public void RunNextFrame(Action action) => nextFrameActions.Add(action);

    /// <summary>Steps one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame lasts a finite, non-negative time.");
        }

        current = this;
        var start = Clock.Timestamp();
        Clock.BeginFrame(realDelta);

        Scenes.ApplyPendingLoads();
        Input.BeginFrame(realDelta);
        uiEvents.Process(Input);
        var t1 = Clock.Timestamp();

        Lifecycle.RunFirstFrames();
        Lifecycle.FrameSteps.Run(static c => c.RunFrame());
        var t2 = Clock.Timestamp();

        RunFixedSteps();
        var t3 = Clock.Timestamp();

        Tweens.Step();
        Routines.RunFrameWaits();
        RunDeferredActions();
        var t4 = Clock.Timestamp();

        Lifecycle.AfterFrameSteps.Run(static c => c.RunAfterFrame());
        var t5 = Clock.Timestamp();

        foreach (var handler in endOfFrameHandlers)
        {
            handler();
        }

        Audio.EndFrame(realDelta);
        Screen.EndFrame();
        Preferences.CommitChanges();
        Settings.Store.CommitChanges();
        var end = Clock.Timestamp();

        timings.SceneLoads = t1 - start;
        timings.Steps = t2 - t1 + (t5 - t4);
        timings.Physics = t3 - t2;
        timings.Routines = t4 - t3;
        timings.EndOfFrame = end - t5;
        timings.Total = end - start;
    }

    /// <summary>The device's own reports in this frame's input: the screen it shows, hidden or shown, fullscreen toggled.</summary>
    private void ApplyDevice(InputFrame frame)
    {
        if (frame.Screen is { } shape)
        {
            if (shape.Width != Screen.Width || shape.Height != Screen.Height)
            {
                Screen.Resize(shape.Width, shape.Height);
            }

            if (shape.DensityScale != Screen.DensityScale)
            {
                Screen.SetDensityScale(shape.DensityScale);
            }
        }

        if (frame.Paused is { } paused)
        {
            Social.NotifyGameShown(!paused);
            SetAppPaused(paused);
        }

        if (frame.Fullscreen is { } fullscreen)
        {
            Settings.Fullscreen = fullscreen;
        }
    }

    /// <summary>The app went to the background or came back.</summary>
    public void SetAppPaused(bool paused)
    {
        if (paused == IsAppPaused)
        {
            return;
        }

        IsAppPaused = paused;
        Lifecycle.PauseSteps.Run(paused ? static c => c.RunAppPause(true) : static c => c.RunAppPause(false));
    }

    /// <summary>Called when the app ends normally: nothing that was saved may be lost.</summary>
    public void Quit()
    {
        Preferences.Commit();
        Settings.Store.Commit();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        current = this;
        try
        {
            Scenes.DestroyEverything();
            Routines.StopEverything();
            Quit();
            Physics.Dispose();
        }
        finally
        {
            disposed = true;
            current = null;
        }
    }

    internal StrongBox<T?> RunLocalBox<T>(int slot)
    {
        if (slot >= runLocals.Length)
        {
            Array.Resize(ref runLocals, Math.Max(slot + 1, runLocals.Length * 2));
        }

        if (runLocals[slot] is StrongBox<T?> box)
        {
            return box;
        }

        var fresh = new StrongBox<T?>();
        runLocals[slot] = fresh;
        return fresh;
    }

    private void RunFixedSteps()
    {
        // A small tolerance keeps float drift from dropping a step when the frame is an exact multiple.
        const double tolerance = 1e-6;
        while (Clock.PhysicsTime + Clock.FixedDeltaTime <= Clock.TimeExact + tolerance)
        {
            Clock.PhysicsTime += Clock.FixedDeltaTime;
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.PhysicsSteps.Run(static c => c.RunPhysicsStep());
                foreach (var system in fixedStepSystems)
                {
                    system.Step(Clock.FixedDeltaTime);
                }

                Routines.RunPhysicsStepWaits();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    private void RunDeferredActions()
    {
        if (nextFrameActions.Count == 0)
        {
            return;
        }

        // Actions queued by these actions wait for the next frame.
        runningActions.AddRange(nextFrameActions);
        nextFrameActions.Clear();
        try
        {
            foreach (var action in runningActions)
            {
                action();
            }
        }
        finally
        {
            runningActions.Clear();
        }
    }
}
