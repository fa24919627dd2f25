using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace RecoilTide.Platform.Physics;

/// <summary>
/// A body in the physics world, without gravity. Its colliders are those on its object and its
/// children. When code moves the object the body follows before the next step; after each step the
/// object follows the body. Forces act over the next step and are then cleared; impulses change the
/// velocity at once. Angles and angular velocity are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component, IListMember
{
    private RigidbodyType2D bodyType;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool simulated = true;
    private bool freezeRotation;
    private Vector2 velocity;
    private float angularVelocity;
    private Action? movedHandler;

    internal Body? Body;
    internal PhysicsWorld World = null!;
    internal readonly List<Collider2D> Attached = new();
    internal long BodyOrder;
    internal int ListIndex = -1;

    int IListMember.ListIndex
    {
        get => ListIndex;
        set => ListIndex = value;
    }
    internal bool TransformDirty;
    internal bool WritingBack;
    internal Vector2 PendingForce;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotationTarget;
    internal float RotationTarget;
    internal bool Moving;
    internal Vector2 SavedVelocity;
    internal float SavedAngularVelocity;
    internal float SavedDrag;
    internal float SavedAngularDrag;

    // last pose exchanged with the transform, so unchanged bodies are not written back
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            if (Body is not null)
            {
                Body.BodyType = ToLibrary(value);
                Body.SleepingAllowed = false;
                ApplyContinuousCollision(Body, value);
                RefreshMass();
                World.RequestNewContacts();
            }
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass of a dynamic body; colliders do not change it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error("Rigidbody2D/Mass", "Mass must be a positive number, got " + value + "; kept " + mass);
                return;
            }

            mass = value;
            RefreshMass();
        }
    }

    /// <summary>Linear drag: each step the velocity shrinks by the factor (1 − step × drag).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.LinearDamping = drag;
            }
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.AngularDamping = angularDrag;
            }
        }
    }

    /// <summary>Contacts never turn the body; code still can.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
                RefreshMass();
            }
        }
    }

    /// <summary>
    /// Off takes the body and its colliders out of the world: it stops, meets nothing and its contacts
    /// end (end events go to both sides, as for a disabled collider). Its velocity is kept for when it
    /// comes back on.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value)
            {
                return;
            }

            simulated = value;
            if (Body is null || !IsActiveAndEnabled)
            {
                return;
            }

            if (!value)
            {
                World.EndContactsOf(this);
            }

            World.SetBodyEnabled(Body, value);
            if (value)
            {
                PushTransform();
                World.RequestNewContacts();
            }
        }
    }

    public Vector2 Velocity
    {
        get => Body is not null ? PhysicsUnits.ToGame(Body.LinearVelocity) : velocity;
        set
        {
            if (!PhysicsUnits.IsFinite(value))
            {
                Log.Error("Rigidbody2D/Velocity", "Ignored a velocity that is not a number on " + Name);
                return;
            }

            velocity = bodyType == RigidbodyType2D.Static ? Vector2.Zero : value;
            if (Body is not null)
            {
                Body.LinearVelocity = PhysicsUnits.ToWorld(velocity);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is not null ? PhysicsUnits.ToDegrees(Body.AngularVelocity) : angularVelocity;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error("Rigidbody2D/AngularVelocity", "Ignored an angular velocity that is not a number on " + Name);
                return;
            }

            angularVelocity = bodyType == RigidbodyType2D.Static ? 0f : value;
            if (Body is not null)
            {
                Body.AngularVelocity = PhysicsUnits.ToRadians(angularVelocity);
            }
        }
    }

    /// <summary>The body's position in the plane (the object's, which it follows).</summary>
    public Vector2 Position => Transform.Position.ToVector2();

    /// <summary>The body's turn about the view axis, in degrees.</summary>
    public float Rotation => PhysicsUnits.ToDegrees(PhysicsUnits.PlaneAngle(Transform.Rotation));

    /// <summary>Adds a continuous force (acts over the next step, then cleared) or an impulse (at once).
    /// Only dynamic bodies answer.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsUnits.IsFinite(force))
        {
            Log.Error("Rigidbody2D/AddForce", "Ignored a force that is not a number on " + Name);
            return;
        }

        if (bodyType != RigidbodyType2D.Dynamic || !IsActiveAndEnabled || !simulated)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            Velocity += force / mass;
        }
        else
        {
            PendingForce += force;
        }
    }

    /// <summary>
    /// Moves the body to the point during the next step, as a velocity for that step: solid bodies in
    /// the way push back on a dynamic body, and contacts where it lands are reported as for any moving
    /// body. Calls before the step replace one another; the last one counts. The velocity the body had
    /// is given back after the move, with that step's force added. A single step moves at most
    /// <see cref="PhysicsWorld.MaxTranslationPerStep"/>; a kinematic body lands exactly on the point.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!PhysicsUnits.IsFinite(position))
        {
            Log.Error("Rigidbody2D/MovePosition", "Ignored a position that is not a number on " + Name);
            return;
        }

        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            Log.Error("Rigidbody2D/MoveRotation", "Ignored an angle that is not a number on " + Name);
            return;
        }

        RotationTarget = PhysicsUnits.ToRadians(degrees);
        HasRotationTarget = true;
    }

    protected internal override void Awake()
    {
        World = Engine.GetSystem<PhysicsWorld>();
        World.BodyMade();
        movedHandler = OnTransformMoved;
        Transform.Moved += movedHandler;
        EnsureBody();
        World.AdoptColliders(this);
    }

    protected internal override void OnEnable()
    {
        Body body = EnsureBody();
        body.LinearVelocity = PhysicsUnits.ToWorld(velocity);
        body.AngularVelocity = PhysicsUnits.ToRadians(angularVelocity);
        PushTransform();
        World.SetBodyEnabled(body, simulated);
        World.Register(this);
        World.RequestNewContacts();
    }

    /// <summary>
    /// A body whose object goes out of play, or that is disabled, stops: it comes back at rest, with no
    /// force or move left over from before. Its contacts end as for a disabled collider.
    /// </summary>
    protected internal override void OnDisable()
    {
        World.EndContactsOf(this);
        World.Unregister(this);
        velocity = Vector2.Zero;
        angularVelocity = 0f;
        PendingForce = Vector2.Zero;
        HasMoveTarget = false;
        HasRotationTarget = false;
        TransformDirty = false;
        if (Body is not null)
        {
            Body.LinearVelocity = default;
            Body.AngularVelocity = 0f;
            World.SetBodyEnabled(Body, false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (movedHandler is not null)
        {
            Transform.Moved -= movedHandler;
        }

        for (int i = Attached.Count - 1; i >= 0; i--)
        {
            Attached[i].DetachFromBody();
        }

        Attached.Clear();
        if (Body is not null)
        {
            World.RemoveBody(Body);
            Body = null;
        }

        World.BodyDestroyed();
    }

    internal Body EnsureBody()
    {
        if (Body is not null)
        {
            return Body;
        }

        Vector3 p = Transform.Position;
        float angle = PhysicsUnits.PlaneAngle(Transform.Rotation);
        Body body = World.CreateBody(new Vector2(p.X, p.Y), angle, ToLibrary(bodyType), this, out BodyOrder);
        body.IgnoreGravity = true;
        body.SleepingAllowed = false; // a body teleported into a trigger must still wake and report it
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = freezeRotation;
        ApplyContinuousCollision(body, bodyType);
        Body = body;
        SyncedPosition = new Vector2(p.X, p.Y);
        SyncedAngle = angle;
        RefreshMass();
        return body;
    }

    /// <summary>The set mass wins over the colliders' areas; their shapes still give the inertia its form.</summary>
    internal void RefreshMass()
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        Body.ResetMassData();
        float fromShapes = Body.Mass;
        float inertia = Body.Inertia;
        Body.Mass = mass;
        if (!freezeRotation && inertia > 0f && fromShapes > 0f)
        {
            Body.Inertia = inertia * mass / fromShapes;
        }
    }

    /// <summary>Puts the body where the transform is, at once.</summary>
    internal void PushTransform()
    {
        TransformDirty = false;
        if (Body is null)
        {
            return;
        }

        Vector3 p = Transform.Position;
        float angle = PhysicsUnits.PlaneAngle(Transform.Rotation);
        var position = new Vector2(p.X, p.Y);
        if (!PhysicsUnits.IsFinite(position) || !float.IsFinite(angle))
        {
            Log.Error("Rigidbody2D/PushTransform", "The object " + Name + " was moved to a position that is not a number; the body stays where it was");
            return;
        }

        World.Teleport(Body, PhysicsUnits.ToWorld(position), angle);
        SyncedPosition = position;
        SyncedAngle = angle;
    }

    private void OnTransformMoved()
    {
        if (WritingBack || TransformDirty)
        {
            return;
        }

        TransformDirty = true;
        if (IsActiveAndEnabled)
        {
            World.QueueTransformSync(this);
        }
    }

    /// <summary>
    /// The library sweeps only a dynamic body, and only against kinematic and static bodies that take
    /// sweeps; none here does, so a sweep never moves a body and costs only the world's continuous pass
    /// (see <see cref="PhysicsWorld.ContinuousCollision"/>). A scene whose fast bodies could cross a solid
    /// kinematic one within a step needs a shorter fixed step.
    /// </summary>
    internal static void ApplyContinuousCollision(Body body, RigidbodyType2D type) =>
        body.IgnoreCCD = type != RigidbodyType2D.Dynamic;

    private static BodyType ToLibrary(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
