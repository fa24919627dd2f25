using System.Numerics;

namespace RecoilTide.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived on
/// read; hierarchies here are shallow, so nothing is cached.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool reportedNotFinite;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>Raised after the world position or rotation was set by code, or changed with a parent's
    /// scale (physics bodies follow it).</summary>
    internal event Action? Moved;

    /// <summary>Raised when the world scale may have changed: this transform's or a parent's scale was
    /// set, or the parent changed (physics shapes are rebuilt for it).</summary>
    internal event Action? Rescaled;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            CheckFinite(value.X + value.Y + value.Z, "LocalPosition");
            localPosition = value;
            NotifyMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            CheckFinite(value.X + value.Y + value.Z + value.W, "LocalRotation");
            localRotation = Quaternion.Normalize(value);
            NotifyMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
            {
                return;
            }

            localScale = value;
            NotifyRescaled();

            // the object itself stays put, but its children move with the new scale
            for (int i = 0; i < children.Count; i++)
            {
                children[i].NotifyMoved();
            }
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 EulerAngles
    {
        get => Platform.Rotation.ToEuler(Rotation);
        set => Rotation = Platform.Rotation.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Platform.Rotation.ToEuler(localRotation);
        set => LocalRotation = Platform.Rotation.Euler(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Platform.Rotation.FromTo(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Platform.Rotation.FromTo(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Platform.Rotation.FromTo(Vector3.UnitZ, value);
    }

    /// <summary>Sets the parent; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot be parented to itself or its descendants.");
            }
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
        }

        NotifyMoved();
        NotifyRescaled();
        GameObject.OnParentChanged(wasActive);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(Vector2 translation, Space relativeTo = Space.Self) => Translate(translation.ToVector3(), relativeTo);

    /// <summary>Rotates about an axis by degrees, the axis in world or local space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion turn = Platform.Rotation.AngleAxis(degrees, axis);
        Rotation = relativeTo == Space.World ? turn * Rotation : Rotation * turn;
    }

    /// <summary>Rotates by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion turn = Platform.Rotation.Euler(eulerDegrees);
        Rotation = relativeTo == Space.World ? turn * Rotation : Rotation * turn;
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 TransformPoint(Vector3 point) => Position + Vector3.Transform(point * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        Vector3 scale = LossyScale;
        return new Vector3(
            scale.X != 0f ? local.X / scale.X : 0f,
            scale.Y != 0f ? local.Y / scale.Y : 0f,
            scale.Z != 0f ? local.Z / scale.Z : 0f);
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public Transform? Find(string name)
    {
        foreach (Transform child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    internal void SetParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Development builds name the first object that takes a NaN or infinite pose, where it
    /// starts, before it spreads through physics and the camera.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private void CheckFinite(float sum, string property)
    {
        if (!float.IsFinite(sum) && !reportedNotFinite)
        {
            reportedNotFinite = true;
            Log.Error("Transform/" + property, "'" + GameObject.Name + "' was given a value that is not a finite number");
        }
    }

    private void NotifyRescaled()
    {
        Rescaled?.Invoke();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].NotifyRescaled();
        }
    }

    private void NotifyMoved()
    {
        Moved?.Invoke();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].NotifyMoved();
        }
    }
}
