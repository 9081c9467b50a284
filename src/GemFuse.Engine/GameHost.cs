using GemFuse.Engine.Application;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Resources;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;

namespace GemFuse.Engine;

/// <summary>
/// One running game: its scenes, clocks, input, physics, tweens, stored settings, log and random source, and the
/// frame loop that drives them. A window backend steps it with real frame times; a test steps it with fixed ones.
/// Everything here runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? _current;

    private readonly bool _ownsLog;
    private readonly int _maxFixedSteps;
    private double _fixedAccumulator;
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        _ownsLog = options.Log is null;
        Log = options.Log ?? new GameLog();
        Settings = options.Settings ?? StoredSettings.InMemory();
        Random = new GameRandom(options.Seed);
        Clock = options.Clock ?? TimeProvider.System;
        RethrowExceptions = options.RethrowExceptions;
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, options.Scenes);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Ui = new UiEventSystem(this);
        Application = new ApplicationState { CanQuit = options.CanQuit };
        _current = this;
    }

    /// <summary>
    /// The host this thread last created or stepped. Only for the static entry points that have no scene object to
    /// start from (the managers' <c>Instance</c>, self-creating singletons, resource lookups); everything else reaches
    /// its host through its object.
    /// </summary>
    public static GameHost? Current => _current;

    public GameTime Time { get; } = new();

    public PointerInput Input { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenEngine Tweens { get; }

    /// <summary>The user interface's pointer handling: hits, clicks and whether the pointer is over an element.</summary>
    public UiEventSystem Ui { get; }

    public StoredSettings Settings { get; }

    public GameLog Log { get; }

    public GameRandom Random { get; }

    /// <summary>The wall clock, for dates that must hold across runs; game time is <see cref="Time"/>.</summary>
    public TimeProvider Clock { get; }

    public Screen Screen { get; } = new();

    public QualitySettings Quality { get; } = new();

    public ApplicationState Application { get; }

    public ResourceCatalog Resources { get; } = new();

    /// <summary>The one instance of each kind this game keeps (its managers); emptied when the game ends.</summary>
    public InstanceRegistry Instances { get; } = new();

    /// <summary>Playback requests of the audio sources, for the backend to drain each frame.</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>Draws each frame; none when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool RethrowExceptions { get; }

    /// <summary>Loads the first scene of the list (build index 0) before any frame.</summary>
    public void Start(int buildIndex = 0) => Scenes.LoadSceneNow(buildIndex);

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds. The order of a frame:
    /// <list type="number">
    /// <item>Input: the pointer and key events reported since the last frame become this frame's state.</item>
    /// <item>Clocks: the frame count, the delta (capped at <see cref="GameTime.MaximumDeltaTime"/>), game time
    /// (scaled) and real time advance.</item>
    /// <item>Starts: every enabled component on an active object that has not started yet gets its first-frame call,
    /// so it runs before that component's first update.</item>
    /// <item>UI pointer events: a press and release on the same element clicks it.</item>
    /// <item>Fixed steps: for each whole physics step that game time owes (at most
    /// <see cref="GameHostOptions.MaxFixedStepsPerFrame"/>; the rest is dropped): fixed updates, the physics step,
    /// then trigger and collision callbacks.</item>
    /// <item>Updates: every started, enabled component on an active object, in creation order.</item>
    /// <item>Routines and delayed calls whose wait is over (next frame, game seconds, real seconds), in start order.</item>
    /// <item>Tweens advance: game-time tweens by the scaled delta, real-time tweens by the real delta; their
    /// callbacks run here.</item>
    /// <item>Late updates.</item>
    /// <item>Drawing, by the <see cref="Renderer"/> if there is one.</item>
    /// <item>End of frame: routines waiting for the end of the frame resume.</item>
    /// <item>Destruction: objects and components destroyed during the frame go (disable and destroy calls); then a
    /// requested scene load replaces the active scene, whose new components are created but start next frame.</item>
    /// <item>Settings the file refused earlier are tried again, at most once a second.</item>
    /// </list>
    /// </summary>
    public void Step(float deltaSeconds)
    {
        _current = this;
        Input.BeginFrame();
        Time.Advance(deltaSeconds);
        Scenes.Lifecycle.RunStarts();
        Ui.ProcessPointer();
        RunFixedSteps();
        Scenes.Lifecycle.RunUpdates();
        Routines.RunFramePass();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scenes.Lifecycle.RunLateUpdates();
        Renderer?.Render(this);
        Routines.RunEndOfFramePass();
        Scenes.ProcessEndOfFrame();
        Routines.Compact();
        Settings.RetryPendingWrites();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void RunFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds, float deltaSeconds = 1f / 60f)
    {
        var end = Time.Elapsed + seconds - 1e-9;
        while (Time.Elapsed < end)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Tells every active component that listens that the application was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused) =>
        Scenes.Lifecycle.ForEachActive(paused, static (component, isPaused) =>
        {
            if (component is IApplicationPauseHandler handler)
            {
                component.Host.Guard((handler, isPaused), static s => s.handler.OnApplicationPause(s.isPaused));
            }
        });

    /// <summary>Destroys every object (their disable and destroy calls run), forgets the registered instances, frees the
    /// physics world, then closes the settings and the log.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Scenes.DestroyAll();
        Instances.Clear();
        Physics.Dispose();
        if (_current == this)
        {
            _current = null;
        }

        Settings.Dispose();
        if (_ownsLog)
        {
            Log.Dispose();
        }
    }

    /// <summary>Runs a component call; a failure is logged and play goes on, unless the host rethrows (tests).</summary>
    internal void Guard<T>(T state, Action<T> action)
    {
        if (RethrowExceptions)
        {
            action(state);
            return;
        }

        try
        {
            action(state);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Unhandled failure in {state}");
        }
    }

    internal void OnSceneUnloaded()
    {
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator + 1e-7 >= step && steps < _maxFixedSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            Scenes.Lifecycle.RunFixedUpdates();
            Physics.Step(step);
        }

        if (steps == _maxFixedSteps && _fixedAccumulator >= step)
        {
            _fixedAccumulator %= step;
        }
    }
}
