namespace Orchard.Runtime;

/// <summary>
/// Everything the game runs in: the entities, the clocks, the scenes, input, physics, routines, tweens,
/// interface events, preferences and the log. A host creates one and calls <see cref="Step"/> once per frame.
/// </summary>
public sealed partial class World
{
    private readonly List<Entity> roots = [];
    private readonly List<Camera> cameras = [];

    // Follows the flow of work rather than the thread: an awaiting test resumes with its own world on whichever
    // thread it continues, and two tests running side by side never see each other's.
    private static readonly AsyncLocal<World?> current = new();

    public World(WorldOptions? options = null)
    {
        MakeCurrent();
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        App = options.App;
        DataPath = options.DataPath;
        DataReadOnly = options.DataReadOnly;
        FileWriter = options.FileWriter;
        CachePath = options.CachePath ?? options.DataPath;
        WallClock = options.WallClock;
        Unseen = options.Unseen;
        PageOpener = options.PageOpener;
        Random = options.Seed is { } seed ? new SharedRandom(seed) : new SharedRandom();
        VisualRandom = options.Seed is { } shownSeed ? new SharedRandom(SharedRandom.Offshoot(shownSeed)) : new SharedRandom();
        Preferences = DataPath is null
            ? new PreferenceStore(Log)
            : new PreferenceStore(Path.Combine(DataPath, PreferenceStore.FileName), Log, DataReadOnly, FileWriter);
        Clock = new FrameClock();
        Input = new InputState(Clock) { Bindings = ControlBindings.Read(Preferences, Log), TouchScreen = options.TouchScreen };
        Routines = new RoutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Interface = new InterfaceSystem(this);
        ShaderGlobals = new ShaderGlobals();
        Services = new Services(this);
    }

    /// <summary>
    /// The world this flow of work created or ran last (made, stepped, spawned into or told of an application
    /// event), carried across awaits. For static helpers and the services' static accessors, which have no
    /// component to ask.
    /// </summary>
    public static World? Current => current.Value;

    public Log Log { get; }

    public AppInfo App { get; }

    /// <summary>The persistent data folder, or null when files are kept in memory only.</summary>
    public string? DataPath { get; }

    /// <summary>True when the data folder may be read but not written; every store then keeps its file as it is.</summary>
    public bool DataReadOnly { get; }

    /// <summary>Where the player's files are replaced beside the frame, or null when each is replaced at once.</summary>
    public OrderedFileWriter? FileWriter { get; }

    /// <summary>The folder for what can be made again, such as downloaded pictures; null when there is none.</summary>
    public string? CachePath { get; }

    public TimeProvider WallClock { get; }

    /// <summary>True when no picture of this world is drawn, so what only shows need not be worked (see <see cref="WorldOptions.Unseen"/>).</summary>
    public bool Unseen { get; }

    public IPageOpener PageOpener { get; }

    /// <summary>The random source of what plays: layouts, prizes, anything that changes what the player can do or earn.</summary>
    public SharedRandom Random { get; }

    /// <summary>
    /// The random source of what only shows (particles, the scatter of the grass), seeded from the same seed: a new
    /// effect or a busier one then leaves every layout and prize of a seeded run as it was.
    /// </summary>
    public SharedRandom VisualRandom { get; }

    /// <summary>Seeds both random sources as a world made with <paramref name="seed"/> seeds them.</summary>
    public void Reseed(int seed)
    {
        Random.Reseed(seed);
        VisualRandom.Reseed(SharedRandom.Offshoot(seed));
    }

    public PreferenceStore Preferences { get; }

    public FrameClock Clock { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; } = new();

    public AudioControl Audio { get; } = new();

    public RumbleControl Rumble { get; } = new();

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public InterfaceSystem Interface { get; }

    public ShaderGlobals ShaderGlobals { get; }

    /// <summary>The long-lived and per-scene services of this world, each found by its type.</summary>
    public Services Services { get; }

    /// <summary>The active cameras, in the order they became active.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The first active camera marked as main, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.IsMain)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The top-level entities, in the order they came in.</summary>
    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// One frame. The phases run in this order, each to completion:
    /// pending scene load, input, interface events, starts, physics steps (component callbacks, then bodies
    /// and triggers), starts, every-frame callbacks, routines, tweens, after-frame callbacks, destruction.
    /// The host draws after this returns.
    /// </summary>
    public void Step(double realSeconds)
    {
        MakeCurrent();
        var physicsSteps = Clock.BeginFrame(realSeconds);
        Scenes.ApplyPending();
        Input.Sample(this);
        Interface.DispatchPointer();
        RunPendingStarts();

        for (var step = 0; step < physicsSteps; step++)
        {
            Clock.InPhysicsStep = true;
            Clock.PhysicsStepInFrame = step;
            Run(physicsStepped, Callback.PhysicsStep);
            Physics.Step(Clock.PhysicsStep);
            Clock.InPhysicsStep = false;
        }

        RunPendingStarts();
        Run(frameStepped, Callback.Frame);
        Routines.Update();
        Tweens.Update();
        Run(afterFrameStepped, Callback.AfterFrame);
        ApplyDestruction();
    }

    public void NotifyFocus(bool hasFocus)
    {
        MakeCurrent();
        Broadcast(Callback.Focus, hasFocus);
    }

    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        Broadcast(Callback.Pause, paused);
    }

    /// <summary>The quit path: every active component hears it, then the host ends its loop.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        MakeCurrent();
        Broadcast(Callback.Quit, false);
    }

    // Written only when it changes: setting a flow's value allocates, and a host steps the same world every frame.
    private void MakeCurrent()
    {
        if (current.Value != this)
        {
            current.Value = this;
        }
    }

    internal void AddCamera(Camera camera) => cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    /// <summary>Tells every active component of an application event, in the order they came in.</summary>
    private void Broadcast(Callback which, bool flag)
    {
        for (var i = 0; i < everyComponent.Count; i++)
        {
            var c = everyComponent[i];
            if (c.IsActive)
            {
                Guard(c, which, flag);
            }
        }
    }
}
