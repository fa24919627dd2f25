using RecoilTide.Platform.Rendering;

// The base namespace RecoilTide.Platform is deliberate for Core, Assets, Files, Hosting and
// Mathematics: they are what every piece of code on the engine uses (objects, components, time,
// logging, data assets, files, colours), so one using reaches them all. The subsystems a piece of
// code opts into (Audio, Input, Physics, Rendering, Tweening, UI) keep namespaces of their folders.
namespace RecoilTide.Platform;

/// <summary>
/// The scene and its frame loop. A frame, in order: input (systems' frame start); Start of components
/// enabled since the last frame; fixed steps from the accumulator (FixedUpdate, the physics step and
/// its contacts); Update; timed routines and invocations; tweens; LateUpdate; [the host draws];
/// end-of-frame waits; queued destroys; a requested scene reload. The class is split by concern:
/// here the state and the systems; Engine.Objects (creating, finding, destroying); Engine.Frame (the
/// frame loop); Engine.Scene (loading and reloading); Engine.Lifecycle (a component's awake, enable
/// and start, and the guarded calls into components and systems).
/// </summary>
public sealed partial class Engine
{
    private readonly List<GameObject> objects = new();
    private readonly HashSet<GameObject> objectSet = new();
    private readonly HotList updates = new(0);
    private readonly HotList fixedUpdates = new(1);
    private readonly HotList lateUpdates = new(2);
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startWalk = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private double fixedAccumulator;
    private bool inFrame;
    private bool reloadRequested;
    private Action<Engine>? sceneBuilder;

    public Engine(int seed = 0)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
    }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    public RoutineScheduler Routines { get; }

    public InvokeScheduler Invokes { get; }

    /// <summary>The view's size in pixels, kept current by the host.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The colour the view is cleared to before the scene is drawn.</summary>
    public Colour BackgroundColour { get; set; } = new(0.05f, 0.12f, 0.2f);

    /// <summary>Every object in the scene, roots and children, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Components that currently take part in Update (for tests and diagnostics).</summary>
    public int UpdateCount => updates.Count;

    public bool InFrame => inFrame;

    /// <summary>Raised after the scene was built anew (after a reload too).</summary>
    public event Action? SceneLoaded;

    /// <summary>Makes room for <paramref name="count"/> components taking part in each of Update, FixedUpdate
    /// and LateUpdate at once, so that a scene that never has more allocates nothing as they come on.</summary>
    public void ReserveComponents(int count)
    {
        updates.Reserve(count);
        fixedUpdates.Reserve(count);
        lateUpdates.Reserve(count);
    }

    /// <summary>The engine service of the type, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out EngineSystem? existing))
        {
            return (T)existing;
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        if (!systemsByType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException("The engine already has a " + system.GetType().Name + ".");
        }

        int index = systems.FindIndex(s => s.Order > system.Order);
        systems.Insert(index < 0 ? systems.Count : index, system);
        system.Attach(this);
    }
}
