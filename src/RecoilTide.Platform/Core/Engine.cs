using RecoilTide.Platform.Rendering;
using System.Numerics;

namespace RecoilTide.Platform;

/// <summary>
/// The scene and its frame loop. A frame, in order: input (systems' frame start); Start of components
/// enabled since the last frame; fixed steps from the accumulator (FixedUpdate, the physics step and
/// its contacts); Update; timed routines and invocations; tweens; LateUpdate; [the host draws];
/// end-of-frame waits; queued destroys; a requested scene reload.
/// </summary>
public sealed class Engine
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

    // ---------------------------------------------------------------- systems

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

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a new scene object; an active one at the root is live at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = new GameObject(this, name);
        if (!active)
        {
            obj.SetActiveFlagSilently(false);
        }

        objects.Add(obj);
        objectSet.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.UpdateHierarchyState(parent is null || parent.GameObject.ActiveInHierarchy);
        return obj;
    }

    /// <summary>Copies a template: the copy has the template's active state, position and rotation, and no parent.</summary>
    public GameObject Instantiate(Prefab prefab) => prefab.Build(this);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) => prefab.Build(this, position, rotation);

    internal bool HasObject(GameObject obj) => objectSet.Contains(obj);

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.CompareTag(tag) && !o.DestroyQueued)
            {
                return o;
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.CompareTag(tag) && !o.DestroyQueued)
            {
                results.Add(o);
            }
        }
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.Name == name && !o.DestroyQueued)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first live component of the type in the scene, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.GetComponent<T>() is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once: disable, then OnDestroy of every component, children first.</summary>
    internal void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            obj.SetActive(false);
            obj.ForceInactive();
        }

        while (obj.Transform.ChildCount > 0)
        {
            Transform child = obj.Transform.GetChild(obj.Transform.ChildCount - 1);
            DestroyImmediate(child.GameObject);
        }

        obj.IsDestroyed = true;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            Component c = comps[i];
            RemoveFromLists(c);
            StopRoutines(c);
            if (c.Awoken && !c.IsDestroyed)
            {
                Call(c, CallKind.OnDestroy);
            }

            c.IsDestroyed = true;
        }

        obj.Transform.SetParentForDestroy();
        objects.Remove(obj);
        objectSet.Remove(obj);
    }

    // ---------------------------------------------------------------- lifecycle

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, CallKind.Awake);
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!c.Enabled || c.Live)
        {
            return;
        }

        c.Live = true;
        Call(c, CallKind.OnEnable);
        if (!c.Live)
        {
            return;
        }

        if (c.Started)
        {
            AddToLists(c);
        }
        else if (!c.StartPending)
        {
            c.StartPending = true;
            pendingStarts.Add(c);
        }
    }

    internal void DeactivateComponent(Component c, bool objectDeactivated)
    {
        if (objectDeactivated)
        {
            StopRoutines(c);
        }

        if (!c.Live)
        {
            return;
        }

        c.Live = false;
        RemoveFromLists(c);
        Call(c, CallKind.OnDisable);
    }

    private void StopRoutines(Component c)
    {
        Routines.StopAll(c);
        Invokes.CancelAll(c);
    }

    private void AddToLists(Component c)
    {
        StepMask steps = c.Steps;
        if ((steps & StepMask.Update) != 0)
        {
            updates.Add(c);
        }

        if ((steps & StepMask.FixedUpdate) != 0)
        {
            fixedUpdates.Add(c);
        }

        if ((steps & StepMask.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }
    }

    private void RemoveFromLists(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    // ---------------------------------------------------------------- frame

    /// <summary>One whole frame, for hosts that draw nothing.</summary>
    public void Frame(float deltaTime)
    {
        Update(deltaTime);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float deltaTime)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }

        inFrame = true;
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;
        Time.FrameCount++;

        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnFrameStart, 0f);
        }

        RunStarts();
        RunFixedSteps(deltaTime);
        Walk(updates, CallKind.Update);
        Routines.RunFramePhase();
        Invokes.Run();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnAfterUpdate, deltaTime);
        }

        Walk(lateUpdates, CallKind.LateUpdate);
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnLateFrame, deltaTime);
        }
    }

    /// <summary>After drawing: end-of-frame waits, queued destroys, a requested reload.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFramePhase();
        FlushDestroys();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnFrameEnd, 0f);
        }

        inFrame = false;
        if (reloadRequested)
        {
            reloadRequested = false;
            ReloadNow();
        }
    }

    private void RunStarts()
    {
        // a Start may enable more components; they start in the same pass
        int guard = 0;
        while (pendingStarts.Count > 0 && guard++ < 64)
        {
            startWalk.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startWalk.Count; i++)
            {
                Component c = startWalk[i];
                c.StartPending = false;
                if (c.Started || !c.Live || c.IsDestroyed)
                {
                    continue;
                }

                c.Started = true;
                Call(c, CallKind.Start);
                if (c.Live)
                {
                    AddToLists(c);
                }
            }

            startWalk.Clear();
        }
    }

    private void RunFixedSteps(float deltaTime)
    {
        fixedAccumulator += deltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        // the tolerance absorbs float durations that sum to just under a whole step (300 frames of
        // 1/300 s must hold 60 steps of 1/60 s), as the routine waits do
        while (fixedAccumulator + 1e-6 >= step)
        {
            if (steps == GameTime.MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }

            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.FixedStepCount++;
            Walk(fixedUpdates, CallKind.FixedUpdate);
            for (int i = 0; i < systems.Count; i++)
            {
                RunSystem(systems[i], SystemHook.OnFixedStep, step);
            }

            Routines.RunFixedPhase();
            Time.InFixedStep = false;
        }
    }

    private void Walk(HotList list, CallKind kind)
    {
        list.BeginWalk();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                Component? c = list[i];
                if (c is not null && c.Live)
                {
                    Call(c, kind);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyImmediate(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- application events

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void RaiseApplicationPause(bool paused) => Broadcast(c => Call(c, paused ? CallKind.PauseOn : CallKind.PauseOff));

    /// <summary>The application is about to quit.</summary>
    public void RaiseApplicationQuit() => Broadcast(c => Call(c, CallKind.Quit));

    private void Broadcast(Action<Component> call)
    {
        var snapshot = new List<Component>();
        foreach (GameObject o in objects.ToArray())
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c.Live)
                {
                    snapshot.Add(c);
                }
            }
        }

        foreach (Component c in snapshot)
        {
            if (c.Live)
            {
                call(c);
            }
        }
    }

    // ---------------------------------------------------------------- scene

    /// <summary>Builds the scene with <paramref name="builder"/>, which a reload runs again. Asked
    /// during a frame, the old scene goes and the new one is built when the frame ends.</summary>
    public void LoadScene(Action<Engine> builder)
    {
        sceneBuilder = builder;
        if (inFrame)
        {
            // tearing the scene down mid-walk would pull objects from under the running frame
            reloadRequested = true;
            return;
        }

        if (objects.Count > 0)
        {
            UnloadScene();
        }

        builder(this);
        SceneLoaded?.Invoke();
    }

    /// <summary>Every object is disabled and destroyed, then the scene builder runs again. Asked
    /// during a frame, it happens when the frame ends.</summary>
    public void ReloadScene()
    {
        if (inFrame)
        {
            reloadRequested = true;
        }
        else
        {
            ReloadNow();
        }
    }

    private void ReloadNow()
    {
        UnloadScene();
        if (sceneBuilder is not null)
        {
            sceneBuilder(this);
            SceneLoaded?.Invoke();
        }
    }

    private void UnloadScene()
    {
        // disable everything first, so OnDisable sees a whole scene, then destroy
        foreach (GameObject o in objects.ToArray())
        {
            if (o.Transform.Parent is null && o.ActiveInHierarchy)
            {
                o.SetActive(false);
            }
        }

        // an OnDisable or OnDestroy may make new objects; they go too, so nothing of the old scene lives on
        for (int pass = 0; pass < 8 && objects.Count > 0; pass++)
        {
            foreach (GameObject o in objects.ToArray())
            {
                if (o.Transform.Parent is null)
                {
                    DestroyImmediate(o);
                }
            }
        }

        objects.Clear();
        objectSet.Clear();
        destroyQueue.Clear();
        pendingStarts.Clear();
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        Routines.Clear();
        Invokes.Clear();
        fixedAccumulator = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnSceneUnload, 0f);
        }
    }

    // ---------------------------------------------------------------- calls

    private static void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.Awake(); break;
                case CallKind.OnEnable: c.OnEnable(); break;
                case CallKind.Start: c.Start(); break;
                case CallKind.Update: c.Update(); break;
                case CallKind.FixedUpdate: c.FixedUpdate(); break;
                case CallKind.LateUpdate: c.LateUpdate(); break;
                case CallKind.OnDisable: c.OnDisable(); break;
                case CallKind.OnDestroy: c.OnDestroy(); break;
                case CallKind.PauseOn: c.OnApplicationPause(true); break;
                case CallKind.PauseOff: c.OnApplicationPause(false); break;
                case CallKind.Quit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            // one faulty component must not stop the frame for the others
            Log.Exception(c.GetType().Name + "/" + kind, e);
        }
    }

    private static void RunSystem(EngineSystem system, SystemHook hook, float seconds)
    {
        try
        {
            switch (hook)
            {
                case SystemHook.OnFrameStart: system.OnFrameStart(); break;
                case SystemHook.OnFixedStep: system.OnFixedStep(seconds); break;
                case SystemHook.OnAfterUpdate: system.OnAfterUpdate(seconds); break;
                case SystemHook.OnLateFrame: system.OnLateFrame(seconds); break;
                case SystemHook.OnFrameEnd: system.OnFrameEnd(); break;
                case SystemHook.OnSceneUnload: system.OnSceneUnload(); break;
            }
        }
        catch (Exception e)
        {
            // a fault in one service must not leave the frame half run, or every later frame refuses to start
            Log.Exception(system.GetType().Name + "/" + hook, e);
        }
    }

    private enum SystemHook
    {
        OnFrameStart,
        OnFixedStep,
        OnAfterUpdate,
        OnLateFrame,
        OnFrameEnd,
        OnSceneUnload,
    }

    private enum CallKind
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
        PauseOn,
        PauseOff,
        Quit,
    }
}
