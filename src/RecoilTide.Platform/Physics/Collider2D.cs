using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace RecoilTide.Platform.Physics;

/// <summary>
/// A shape in the physics world. It rides on the nearest rigid body of its object or its parents; with
/// none it has a body of its own that follows its transform and meets dynamic bodies (two colliders
/// without dynamic bodies never meet). Its layer is its object's. A trigger reports contacts and
/// pushes nothing.
/// </summary>
/// <remarks>
/// Disabling a collider, or deactivating its object, while it touches others ends those contacts at
/// once: <see cref="IsTouching(Collider2D)"/> is false from then on, and the end events (trigger exit
/// or collision exit) are sent after the next physics step to both sides: to the other collider's
/// components, and to those of the collider that went away that are still live (its siblings when only
/// the collider was disabled; none when its object was deactivated). The same holds for a rigid body
/// that is disabled or stops being simulated.
/// </remarks>
public abstract class Collider2D : Component, IListMember
{
    private bool isTrigger;
    private Vector2 offset;
    private Action? movedHandler;
    private Action? layerHandler;
    private Action? rescaledHandler;
    private bool rigidbodySearched;

    internal PhysicsWorld World = null!;
    internal Fixture? Fixture;
    internal Body? OwnBody;
    internal Rigidbody2D? Rigidbody;
    // everything this collider touches; it gets the world's room for that when it wakes (see PhysicsWorld.Reserve)
    internal readonly List<Collider2D> Touching = new();
    internal int Id;
    internal long BodyOrder;
    internal int ListIndex = -1;

    int IListMember.ListIndex
    {
        get => ListIndex;
        set => ListIndex = value;
    }
    internal bool PoseDirty;
    internal bool ShapeDirty = true;
    internal bool ScaleDirty;

    // the built shape in its body's frame, kept for exact queries without touching the library's shapes
    internal Vector2 LocalCentre;
    internal float LocalAngle;
    internal Vector2 BuiltScale;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;

            // contacts keep the kind they began with, so they end now and begin again as the new kind
            if (IsActiveAndEnabled)
            {
                World.EndContactsOf(this);
                World.RequestNewContacts();
            }
        }
    }

    /// <summary>The shape's centre relative to the object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!PhysicsUnits.IsFinite(value))
            {
                Log.Error(GetType().Name + "/Offset", "Ignored an offset that is not a number on " + Name);
                return;
            }

            if (offset != value)
            {
                offset = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider rides on, or null when it has a body of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Rigidbody;

    /// <summary>In the world now: enabled, its object active, and its rigid body (if any) enabled and simulated.</summary>
    public bool InWorld => IsActiveAndEnabled && Fixture is not null &&
        (Rigidbody is null || (Rigidbody.IsActiveAndEnabled && Rigidbody.Simulated));

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>True when this collider and the other touched at the last physics step and both still take part.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other is null || !InWorld || !other.InWorld)
        {
            return false;
        }

        return Touching.Contains(other);
    }

    /// <summary>True when this collider touches any collider that passes the filter.</summary>
    public bool IsTouching(ContactFilter2D filter)
    {
        if (!InWorld)
        {
            return false;
        }

        for (int i = 0; i < Touching.Count; i++)
        {
            Collider2D other = Touching[i];
            if (other.InWorld && filter.Passes(other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes the colliders touching this one into the buffer, never more than it holds; returns the count.</summary>
    public int GetContacts(Collider2D[] results)
    {
        int count = 0;
        if (results is null || !InWorld)
        {
            return 0;
        }

        for (int i = 0; i < Touching.Count && count < results.Length; i++)
        {
            if (Touching[i].InWorld)
            {
                results[count++] = Touching[i];
            }
        }

        return count;
    }

    protected internal override void Awake()
    {
        World = Engine.GetSystem<PhysicsWorld>();
        Id = World.NextColliderId();
        Touching.EnsureCapacity(World.TouchingRoom);
        movedHandler = OnTransformMoved;
        layerHandler = OnLayerChanged;
        rescaledHandler = OnRescaled;
        Transform.Moved += movedHandler;
        Transform.Rescaled += rescaledHandler;
        GameObject.LayerChanged += layerHandler;
    }

    protected internal override void OnEnable()
    {
        World.Register(this);
        if (!EnsureFixture())
        {
            return;
        }

        // moves made while out of play are caught up here
        if (OwnBody is not null)
        {
            PoseDirty = false;
            PushOwnBody();
            World.SetBodyEnabled(OwnBody, true);
        }
        else if (PoseDirty)
        {
            World.QueuePoseSync(this);
        }

        // a scale set while out of play is caught up at the next step
        if (ScaleDirty)
        {
            World.QueueScaleCheck(this);
        }

        RefreshFilter();
        World.RequestNewContacts();
    }

    protected internal override void OnDisable()
    {
        World.EndContactsOf(this);
        World.Unregister(this);
        if (Fixture is not null)
        {
            Fixture.CollidesWith = Category.None;
        }

        if (OwnBody is not null)
        {
            World.SetBodyEnabled(OwnBody, false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (movedHandler is not null)
        {
            Transform.Moved -= movedHandler;
        }

        if (layerHandler is not null)
        {
            GameObject.LayerChanged -= layerHandler;
        }

        if (rescaledHandler is not null)
        {
            Transform.Rescaled -= rescaledHandler;
        }

        World.EndContactsOf(this);
        LeaveBody();
        Rigidbody = null;
        World.ColliderDestroyed();
    }

    /// <summary>Makes the library's fixture for this shape on the body, at the centre and angle in the body's frame.</summary>
    internal abstract Fixture CreateFixture(Body body, Vector2 centre, float angle, Vector2 scale);

    /// <summary>Exact overlap of this shape, where its body now stands, with a circle in world space.</summary>
    internal abstract bool OverlapsCircle(Vector2 centre, float radius);

    /// <summary>The shape's centre and angle in world space, from its body.</summary>
    internal void WorldPose(out Vector2 centre, out float angle)
    {
        Body? body = Fixture?.Body;
        if (body is null)
        {
            centre = Transform.Position.ToVector2();
            angle = 0f;
            return;
        }

        float bodyAngle = body.Rotation;
        centre = PhysicsUnits.ToGame(body.Position) + PhysicsUnits.Rotate(LocalCentre, bodyAngle);
        angle = bodyAngle + LocalAngle;
    }

    /// <summary>Size, radius or offset changed: the fixture is made anew (contacts carry on without new begin events).</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        if (IsActiveAndEnabled)
        {
            EnsureFixture();
            RefreshFilter();
            World.RequestNewContacts();
        }
    }

    internal static Vector2 PlaneScale(Transform t)
    {
        Vector3 s = t.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>Builds the fixture when it is missing or stale; false when there is nothing to build on.</summary>
    internal bool EnsureFixture()
    {
        if (Fixture is not null && !ShapeDirty)
        {
            return true;
        }

        if (!rigidbodySearched)
        {
            rigidbodySearched = true;
            Rigidbody = GameObject.GetComponentInParent<Rigidbody2D>();
            Rigidbody?.Attached.Add(this);
        }

        DestroyFixture();
        Body body;
        Vector2 centre;
        float angle;
        Vector2 scale = PlaneScale(Transform);
        if (Rigidbody is not null && !Rigidbody.IsDestroyed && Rigidbody.Awoken)
        {
            body = Rigidbody.EnsureBody();
            RelativePose(Rigidbody, out centre, out angle);
        }
        else
        {
            Rigidbody = null;
            if (OwnBody is null)
            {
                Vector3 p = Transform.Position;
                OwnBody = World.CreateBody(new Vector2(p.X, p.Y), PhysicsUnits.PlaneAngle(Transform.Rotation), BodyType.Kinematic, this, out BodyOrder);
                OwnBody.IgnoreCCD = true; // see Rigidbody2D.ApplyContinuousCollision
                World.SetBodyEnabled(OwnBody, IsActiveAndEnabled);
                Rest(OwnBody);
            }

            body = OwnBody;
            centre = offset * scale;
            angle = 0f;
        }

        Fixture fixture = CreateFixture(body, centre, angle, scale);
        fixture.Tag = this;
        fixture.IsSensor = false; // triggers are solid to the library and switched off before the solver, see PhysicsWorld
        fixture.Restitution = 0f;
        Fixture = fixture;
        LocalCentre = centre;
        LocalAngle = angle;
        BuiltScale = scale;
        ShapeDirty = false;
        ScaleDirty = false;
        PoseDirty = false;
        Rigidbody?.RefreshMass();
        return true;
    }

    /// <summary>The rigid body this collider found was woken after it: ride on it from now on.</summary>
    internal void Adopt(Rigidbody2D rigidbody)
    {
        if (Rigidbody == rigidbody && Fixture?.Body == rigidbody.Body)
        {
            return;
        }

        bool live = IsActiveAndEnabled;
        if (live)
        {
            World.EndContactsOf(this);
        }

        LeaveBody();
        Rigidbody = rigidbody;
        rigidbodySearched = true;
        if (!rigidbody.Attached.Contains(this))
        {
            rigidbody.Attached.Add(this);
        }

        ShapeDirty = true;
        if (live)
        {
            EnsureFixture();
            RefreshFilter();
            World.RequestNewContacts();
        }
    }

    internal void DetachFromBody()
    {
        World.EndContactsOf(this);
        Fixture = null;
        Rigidbody = null;
        ShapeDirty = true;
    }

    /// <summary>Category from the object's layer; the mask from the layer matrix, or nothing while disabled.</summary>
    internal void RefreshFilter()
    {
        if (Fixture is null)
        {
            return;
        }

        int layer = GameObject.Layer;
        Category category = PhysicsUnits.LayerCategory(layer);
        if (Fixture.CollisionCategories != category)
        {
            Fixture.CollisionCategories = category;
        }

        Category mask = IsActiveAndEnabled ? PhysicsUnits.MaskCategory(World.GetLayerCollisionMask(layer)) : Category.None;
        if (Fixture.CollidesWith != mask)
        {
            Fixture.CollidesWith = mask;
        }
    }

    /// <summary>Brings the fixture in line with the transform: its own body moves; on a rigid body, a shape whose place or scale changed is rebuilt.</summary>
    internal void SyncPose()
    {
        if (Fixture is null || !IsActiveAndEnabled)
        {
            return; // stays dirty: the next enable catches up
        }

        PoseDirty = false;

        Vector2 scale = PlaneScale(Transform);
        if (scale != BuiltScale)
        {
            // the rebuilt shape is placed on a rigid body afresh; a body of its own still has to move
            ShapeChanged();
            if (OwnBody is null)
            {
                return;
            }
        }

        if (OwnBody is not null)
        {
            PushOwnBody();
            return;
        }

        if (Rigidbody is not null && Rigidbody.Transform != Transform)
        {
            RelativePose(Rigidbody, out Vector2 centre, out float angle);
            if (Vector2.DistanceSquared(centre, LocalCentre) > PoseSlackSquared(Rigidbody.Transform.Position) || MathF.Abs(WrapAngle(angle - LocalAngle)) > 1e-5f)
            {
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// How far a shape riding on a body may seem to have moved on it before it is rebuilt. Its place on
    /// the body is worked out from world positions, which far from the origin keep only a few units in
    /// their last place: hundreds of units out, rounding alone passes 1e-5, and every moving body's
    /// triggers would be rebuilt (a new shape and fixture) at each step for no real move.
    /// </summary>
    internal static float PoseSlackSquared(Vector3 bodyPosition)
    {
        float reach = MathF.Max(MathF.Abs(bodyPosition.X), MathF.Abs(bodyPosition.Y));
        float slack = MathF.Max(1e-5f, reach * PositionRounding);
        return slack * slack;
    }

    // eight times a float's relative step (2^-23): the rounding of a child's world position and its
    // body's, with room to spare
    private const float PositionRounding = 1f / (1 << 20);

    // angles read from rotations differ by whole turns for the same turn (either side of the half
    // turn, or the rotation's other sign): only what is left over is a turn
    private static float WrapAngle(float a) => a - MathF.Tau * MathF.Round(a / MathF.Tau);

    internal void CheckScale()
    {
        if (!ScaleDirty || !IsActiveAndEnabled)
        {
            return; // stays dirty while out of play: the next enable queues it again
        }

        ScaleDirty = false;
        if (Fixture is not null && PlaneScale(Transform) != BuiltScale)
        {
            ShapeChanged();
        }
    }

    private void PushOwnBody()
    {
        if (OwnBody is null)
        {
            return;
        }

        Vector3 p = Transform.Position;
        float angle = PhysicsUnits.PlaneAngle(Transform.Rotation);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(angle))
        {
            Log.Error(GetType().Name + "/SyncPose", "The object " + Name + " was moved to a position that is not a number; its collider stays where it was");
            return;
        }

        World.Teleport(OwnBody, new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), angle);
        Rest(OwnBody);
    }

    /// <summary>
    /// A body of its own never moves in the step: code places it, and it has no velocity. Asleep, the
    /// library leaves it out of the solver; its contacts are still found and updated, because it meets
    /// only dynamic bodies, which never sleep, and a solid contact with one brings it into that body's island.
    /// </summary>
    private static void Rest(Body body)
    {
        body.SleepingAllowed = true;
        body.Awake = false;
    }

    private void RelativePose(Rigidbody2D rigidbody, out Vector2 centre, out float angle)
    {
        Transform bodyTransform = rigidbody.Transform;
        Vector2 scale = PlaneScale(Transform);
        if (bodyTransform == Transform)
        {
            centre = offset * scale;
            angle = 0f;
            return;
        }

        float bodyAngle = PhysicsUnits.PlaneAngle(bodyTransform.Rotation);
        float ownAngle = PhysicsUnits.PlaneAngle(Transform.Rotation);
        Vector2 worldCentre = Transform.Position.ToVector2() + PhysicsUnits.Rotate(offset * scale, ownAngle);
        centre = PhysicsUnits.Rotate(worldCentre - bodyTransform.Position.ToVector2(), -bodyAngle);
        angle = ownAngle - bodyAngle;
    }

    /// <summary>Takes the shape off whatever carries it: its fixture goes, a body of its own leaves the
    /// world, and the rigid body it rode on forgets it.</summary>
    private void LeaveBody()
    {
        DestroyFixture();
        if (OwnBody is not null)
        {
            World.RemoveBody(OwnBody);
            OwnBody = null;
        }

        Rigidbody?.Attached.Remove(this);
    }

    private void DestroyFixture()
    {
        if (Fixture is null)
        {
            return;
        }

        Body? body = Fixture.Body;
        if (body is not null && body.World is not null)
        {
            World.RemoveFixture(body, Fixture);
        }

        Fixture = null;
    }

    private void OnTransformMoved()
    {
        // colliders riding on a rigid body move with it: only a move of their own object relative to
        // the body's needs them, never the body's own write-back
        if (PoseDirty || (Rigidbody is not null && (Rigidbody.WritingBack || Rigidbody.Transform == Transform)))
        {
            return;
        }

        PoseDirty = true;
        if (IsActiveAndEnabled && Fixture is not null)
        {
            World.QueuePoseSync(this);
        }
    }

    private void OnRescaled()
    {
        if (ScaleDirty)
        {
            return;
        }

        ScaleDirty = true;
        if (IsActiveAndEnabled && Fixture is not null)
        {
            World.QueueScaleCheck(this);
        }
    }

    // pairs that the new layer no longer meets end at the next step, when the library drops them
    private void OnLayerChanged()
    {
        RefreshFilter();
        World.RequestNewContacts();
    }
}
