using System.Numerics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Platform.Tweening;

/// <summary>
/// The tweening library: moves, scales, fades and values over a duration with an ease, advanced once
/// a frame after Update and the routines. Each tween gets an id that is never given out again; cancel
/// it, or ask whether it runs, by that id. Tweens run whether or not the game is paused (menus animate
/// during a pause), finish in the order they were started when they end in the same frame, and stop
/// without a completion when their object is destroyed or the scene unloads (an inactive object's
/// tweens run on, so a panel can finish fading as it is hidden). A tween started from a
/// completion first moves in the next frame. A duration of 0 sets the end value at once and completes
/// in the tween phase.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>Seconds short of the end that count as the end.</summary>
    private const float EndTolerance = 1e-4f;

    /// <summary>Tweens made and room kept ahead: screens change in the middle of play (a round's
    /// start, its end), and a new high of tweens at once must not grow a list there. The shop's
    /// screen, the busiest, runs about 128 at once.</summary>
    private const int Prepared = 128;

    private readonly List<Tween> running = new(Prepared);
    private readonly List<Tween> startedDuringWalk = new(Prepared);
    private readonly Dictionary<int, Tween> byId = new(Prepared);
    private readonly Stack<Tween> free = new(Prepared);
    private int nextId = 1;
    private bool walking;

    public TweenSystem()
    {
        for (int i = 0; i < Prepared; i++)
        {
            free.Push(new Tween());
        }
    }

    /// <summary>Tweens running (for tests and diagnostics).</summary>
    public int Count => byId.Count;

    /// <summary>Tweens run after Update and the routines, before LateUpdate; physics and input come first.</summary>
    public override int Order => SystemOrder.Tweens;

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public TweenHandle Move(GameObject target, Vector3 to, float duration) =>
        StartVector(TweenKind.Position, target, to, Tween.AllAxes, duration, "Move");

    /// <summary>Moves the object's world position along one axis to <paramref name="to"/>.</summary>
    public TweenHandle Move(GameObject target, TweenAxis axis, float to, float duration) =>
        StartVector(TweenKind.Position, target, AxisVector(axis, to), AxisBit(axis), duration, "Move");

    /// <summary>Moves the object's local position to <paramref name="to"/>.</summary>
    public TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) =>
        StartVector(TweenKind.LocalPosition, target, to, Tween.AllAxes, duration, "MoveLocal");

    /// <summary>Moves the object's local position along one axis to <paramref name="to"/>.</summary>
    public TweenHandle MoveLocal(GameObject target, TweenAxis axis, float to, float duration) =>
        StartVector(TweenKind.LocalPosition, target, AxisVector(axis, to), AxisBit(axis), duration, "MoveLocal");

    /// <summary>Moves any local position reached through a getter and a setter (an interface
    /// rectangle's anchored position, say), owned by <paramref name="owner"/>.</summary>
    public TweenHandle MoveLocal(GameObject owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        StartAccessor(owner, getter, setter, to, Tween.AllAxes, duration);

    /// <summary>As the getter and setter form above, along one axis; the other axes stay as they are.</summary>
    public TweenHandle MoveLocal(GameObject owner, Func<Vector3> getter, Action<Vector3> setter, TweenAxis axis, float to, float duration) =>
        StartAccessor(owner, getter, setter, AxisVector(axis, to), AxisBit(axis), duration);

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public TweenHandle Scale(GameObject target, Vector3 to, float duration) =>
        StartVector(TweenKind.Scale, target, to, Tween.AllAxes, duration, "Scale");

    /// <summary>Fades the alpha of the object's graphic (anything with a colour on it: an image, a text
    /// label, a sprite) from its current alpha to <paramref name="to"/>.</summary>
    public TweenHandle Alpha(GameObject target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        IColourTarget? graphic = target.GetComponent<IColourTarget>();
        if (graphic is null)
        {
            Log.Error("TweenSystem/Alpha", target.Name + " has no graphic with a colour");
            return TweenHandle.None;
        }

        Tween t = Begin(TweenKind.Alpha, target, duration);
        t.ColourTarget = graphic;
        t.FromFloat = graphic.Colour.A;
        t.ToFloat = to;
        return Launch(t);
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's
    /// value to <paramref name="onStep"/>. With an owner, it stops when the owner is destroyed.</summary>
    public TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        Tween t = Begin(TweenKind.Float, owner, duration);
        t.FromFloat = from;
        t.ToFloat = to;
        t.OnFloat = onStep;
        return Launch(t);
    }

    /// <summary>Runs a colour from <paramref name="from"/> to <paramref name="to"/>, handing each step's
    /// colour to <paramref name="onStep"/>.</summary>
    public TweenHandle Value(GameObject? owner, Colour from, Colour to, float duration, Action<Colour> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        Tween t = Begin(TweenKind.Colour, owner, duration);
        t.FromColour = from;
        t.ToColour = to;
        t.OnColour = onStep;
        return Launch(t);
    }

    public bool IsTweening(int id) => id != 0 && byId.ContainsKey(id);

    /// <summary>Stops the tween where it is, without its completion. An id that is not running is ignored.</summary>
    public void Cancel(int id)
    {
        if (id != 0 && byId.Remove(id, out Tween? t))
        {
            t.Ended = true;
        }
    }

    /// <summary>Stops every tween owned by the object, without their completions.</summary>
    public void CancelAll(GameObject owner)
    {
        CancelOwned(running, owner);
        CancelOwned(startedDuringWalk, owner);
    }

    internal void SetEase(int id, Ease ease)
    {
        if (id != 0 && byId.TryGetValue(id, out Tween? t))
        {
            t.Ease = ease;
        }
    }

    internal void SetOnComplete(int id, Action? onComplete)
    {
        if (id != 0 && byId.TryGetValue(id, out Tween? t))
        {
            t.OnComplete = onComplete;
        }
    }

    protected internal override void OnAfterUpdate(float deltaTime)
    {
        walking = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                Tween t = running[i];
                if (!t.Ended)
                {
                    Advance(t, deltaTime);
                }
            }
        }
        finally
        {
            walking = false;
            Sweep();
        }
    }

    protected internal override void OnSceneUnload()
    {
        foreach (Tween t in running)
        {
            t.Ended = true;
        }

        foreach (Tween t in startedDuringWalk)
        {
            t.Ended = true;
        }

        byId.Clear();
        Sweep();
    }

    private void Advance(Tween t, float deltaTime)
    {
        if (t.Owner is { IsDestroyed: true })
        {
            End(t);
            return;
        }

        t.Elapsed += deltaTime;

        // frame durations summed in floats fall a hair short: a 0.5 s tween at 100 frames a second ends on frame 50
        bool done = !(t.Duration > 0f) || t.Elapsed >= t.Duration - EndTolerance;
        try
        {
            if (done)
            {
                ApplyEnd(t);
            }
            else
            {
                Apply(t, Easing.Evaluate(t.Ease, t.Elapsed / t.Duration));
            }
        }
        catch (Exception e)
        {
            // a faulty step must not stop the other tweens; this one ends without its completion
            Log.Exception("TweenSystem/Update", e);
            End(t);
            return;
        }

        if (!done)
        {
            return;
        }

        Action? complete = t.OnComplete;
        End(t);
        if (complete is not null)
        {
            try
            {
                complete();
            }
            catch (Exception e)
            {
                Log.Exception("TweenSystem/OnComplete", e);
            }
        }
    }

    private void End(Tween t)
    {
        t.Ended = true;
        byId.Remove(t.Id);
    }

    private TweenHandle StartVector(TweenKind kind, GameObject target, Vector3 to, int axes, float duration, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            Log.Error("TweenSystem/" + operation, target.Name + " is destroyed");
            return TweenHandle.None;
        }

        Tween t = Begin(kind, target, duration);
        t.Transform = target.Transform;
        t.FromVector = Read(t);
        t.ToVector = Merge(t.FromVector, to, axes);
        t.AxisMask = axes;
        return Launch(t);
    }

    private TweenHandle StartAccessor(GameObject owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, int axes, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tween t = Begin(TweenKind.Accessor, owner, duration);
        t.Getter = getter;
        t.Setter = setter;
        t.FromVector = getter();
        t.ToVector = Merge(t.FromVector, to, axes);
        t.AxisMask = axes;
        return Launch(t);
    }

    private Tween Begin(TweenKind kind, GameObject? owner, float duration)
    {
        Tween t = free.Count > 0 ? free.Pop() : new Tween();
        t.Clear();
        t.Id = nextId++;
        t.Kind = kind;
        t.Owner = owner;
        t.Duration = float.IsNaN(duration) ? 0f : duration;
        return t;
    }

    private TweenHandle Launch(Tween t)
    {
        byId[t.Id] = t;
        (walking ? startedDuringWalk : running).Add(t);
        if (!(t.Duration > 0f))
        {
            // "at once" means at once: the end value is there before the call returns
            ApplyEnd(t);
        }

        return new TweenHandle(this, t.Id);
    }

    private static void Apply(Tween t, float k)
    {
        switch (t.Kind)
        {
            case TweenKind.Float:
                t.OnFloat!(t.FromFloat + (t.ToFloat - t.FromFloat) * k);
                break;
            case TweenKind.Colour:
                t.OnColour!(Colour.LerpUnclamped(t.FromColour, t.ToColour, k));
                break;
            case TweenKind.Alpha:
                SetAlpha(t, t.FromFloat + (t.ToFloat - t.FromFloat) * k);
                break;
            default:
                WriteAxes(t, t.FromVector + (t.ToVector - t.FromVector) * k);
                break;
        }
    }

    private static void ApplyEnd(Tween t)
    {
        switch (t.Kind)
        {
            case TweenKind.Float:
                t.OnFloat!(t.ToFloat);
                break;
            case TweenKind.Colour:
                t.OnColour!(t.ToColour);
                break;
            case TweenKind.Alpha:
                SetAlpha(t, t.ToFloat);
                break;
            default:
                WriteAxes(t, t.ToVector);
                break;
        }
    }

    private static void SetAlpha(Tween t, float alpha)
    {
        IColourTarget target = t.ColourTarget!;
        target.Colour = target.Colour.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    private static void WriteAxes(Tween t, Vector3 value)
    {
        if (t.AxisMask != Tween.AllAxes)
        {
            // only the tweened axis: something else may move the others meanwhile
            value = Merge(Read(t), value, t.AxisMask);
        }

        switch (t.Kind)
        {
            case TweenKind.Position: t.Transform!.Position = value; break;
            case TweenKind.LocalPosition: t.Transform!.LocalPosition = value; break;
            case TweenKind.Scale: t.Transform!.LocalScale = value; break;
            case TweenKind.Accessor: t.Setter!(value); break;
        }
    }

    private static Vector3 Read(Tween t) => t.Kind switch
    {
        TweenKind.Position => t.Transform!.Position,
        TweenKind.LocalPosition => t.Transform!.LocalPosition,
        TweenKind.Scale => t.Transform!.LocalScale,
        TweenKind.Accessor => t.Getter!(),
        _ => Vector3.Zero,
    };

    private static Vector3 Merge(Vector3 current, Vector3 value, int axes) => new(
        (axes & 1) != 0 ? value.X : current.X,
        (axes & 2) != 0 ? value.Y : current.Y,
        (axes & 4) != 0 ? value.Z : current.Z);

    private static int AxisBit(TweenAxis axis) => axis switch
    {
        TweenAxis.X => 1,
        TweenAxis.Y => 2,
        TweenAxis.Z => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, null),
    };

    private static Vector3 AxisVector(TweenAxis axis, float value) => axis switch
    {
        TweenAxis.X => new Vector3(value, 0f, 0f),
        TweenAxis.Y => new Vector3(0f, value, 0f),
        _ => new Vector3(0f, 0f, value),
    };

    private void CancelOwned(List<Tween> list, GameObject owner)
    {
        foreach (Tween t in list)
        {
            if (!t.Ended && t.Owner == owner)
            {
                End(t);
            }
        }
    }

    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            Tween t = running[read];
            if (t.Ended)
            {
                Recycle(t);
            }
            else
            {
                running[write++] = t;
            }
        }

        running.RemoveRange(write, running.Count - write);
        foreach (Tween t in startedDuringWalk)
        {
            if (t.Ended)
            {
                Recycle(t);
            }
            else
            {
                running.Add(t);
            }
        }

        startedDuringWalk.Clear();
    }

    private void Recycle(Tween t)
    {
        t.Clear();
        free.Push(t);
    }
}
