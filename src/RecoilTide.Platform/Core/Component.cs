using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RecoilTide.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order: Awake (once, when the object
/// is first active), OnEnable (each time it becomes enabled and active), Start (once, before the first
/// frame step after the first enable), then each frame FixedUpdate (per physics step), Update and
/// LateUpdate, and OnDisable, OnDestroy, OnApplicationPause and OnApplicationQuit. Only components that
/// override a per-frame step are put on that step's list.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, StepMask> StepsByType = new();
    private GameObject? gameObject;
    private bool enabled = true;

    internal readonly int[] HotIndex = [-1, -1, -1];
    internal List<Coroutine>? Routines;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    internal GameObject? GameObjectOrNull => gameObject;

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    public GameTime Time => GameObject.Engine.Time;

    public GameRandom Random => GameObject.Engine.Random;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Enabled and on an active object: OnEnable ran and OnDisable has not.</summary>
    internal bool Live { get; set; }

    internal bool StartPending { get; set; }

    internal StepMask Steps { get; private set; }

    /// <summary>The component's own switch. Off: no OnEnable, no per-frame steps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (gameObject is not null && gameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Engine.ActivateComponent(this);
                }
                else
                {
                    Engine.DeactivateComponent(this, objectDeactivated: false);
                }
            }
        }
    }

    /// <summary>True while the component is enabled and its object active.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        Steps = StepsByType.GetOrAdd(GetType(), FindSteps);
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="ended"/>, the handle of an earlier routine of
    /// this component that has ended, so a routine run again and again allocates nothing; a handle
    /// still running (or none) gets a new one, as <see cref="StartCoroutine(IEnumerator)"/> does.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? ended) => Engine.Routines.Start(this, routine, ended);

    /// <summary>
    /// An ended handle made ahead, with the list this component keeps its routines in, for
    /// <see cref="StartCoroutine(IEnumerator, Coroutine?)"/>: a routine that must start in the middle of
    /// play (a death) then allocates nothing even the first time.
    /// </summary>
    public Coroutine PrepareCoroutine()
    {
        Routines ??= new List<Coroutine>(2);
        return new Coroutine(this) { IsDone = true };
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A component stops its routines as it starts them, through itself.")]
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            RoutineScheduler.Stop(routine);
        }
    }

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(Action action, float delay) => Engine.Invokes.Add(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every
    /// <paramref name="interval"/> seconds, while the object stays active.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        Engine.Invokes.Add(this, action, delay, MathF.Max(interval, 1e-4f));

    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);

    public void CancelInvoke(Action action) => Engine.Invokes.Cancel(this, action);

    public bool IsInvoking(Action action) => Engine.Invokes.IsInvoking(this, action);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject target) => Engine.Destroy(target);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => GetType().Name + " on " + (gameObject?.Name ?? "nothing");

    private static StepMask FindSteps(Type type)
    {
        StepMask mask = StepMask.None;
        if (Overrides(type, nameof(Update)))
        {
            mask |= StepMask.Update;
        }

        if (Overrides(type, nameof(FixedUpdate)))
        {
            mask |= StepMask.FixedUpdate;
        }

        if (Overrides(type, nameof(LateUpdate)))
        {
            mask |= StepMask.LateUpdate;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
