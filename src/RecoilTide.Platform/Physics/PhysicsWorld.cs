using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace RecoilTide.Platform.Physics;

/// <summary>
/// The scene's physics: one world without gravity, stepped at the engine's fixed step after every
/// component's FixedUpdate. Before the step, objects that code moved carry their bodies along; after
/// it, objects follow their bodies, and the contacts that began or ended are sent to the components
/// (see <see cref="ITriggerHandler2D"/>, <see cref="ICollisionHandler2D"/>). Which layers meet is the
/// layer-collision matrix; by default every layer meets every layer.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>The library caps a body's travel per step; faster bodies are held at this.</summary>
    public const float MaxTranslationPerStep = nkast.Aether.Physics2D.Settings.MaxTranslation;

    // moves longer than this (in world units) are jumps, not motion to predict
    private const float MaxPredictedMove = 1f;

    // how many more moves like the last one a moved shape's broad-phase box reaches ahead, halved
    // (the library doubles the stretch): a projectile is re-filed every eighth step or so
    private const float PredictedMoves = 4f;

    // what the world holds from the start unless the scene reserves more (see Reserve): the registries
    // and queues grow when a collider or body wakes (see NextColliderId), the contact pool and the broad
    // phase's buffers in a step
    private static readonly PhysicsCapacities Room = PhysicsCapacities.Default;

    // Contacts with a newly enabled body or a changed filter are otherwise found one step late. The
    // library keeps the call to itself; without it (another version) contacts just come a step later.
    private static readonly Action<ContactManager>? FindNewContacts = MakeFindNewContacts();

    private readonly FilteredBroadPhase broadPhase = new();
    private readonly World world;
    private readonly int[] layerMasks = new int[PhysicsLayers.Count];
    private readonly MemberList<Rigidbody2D> bodies = new(Room.Bodies);
    private readonly MemberList<Collider2D> colliders = new(Room.Colliders);
    private readonly List<Rigidbody2D> bodySyncs = new(Room.Bodies);
    private readonly List<Collider2D> poseSyncs = new(Room.Colliders);
    private readonly List<Collider2D> scaleChecks = new(Room.Colliders);
    private readonly Dictionary<PairKey, PairState> pairs = new(1024);
    private readonly Dictionary<PairKey, Vector2> beginVelocities = new(Room.SolidContactsPerIsland);
    private readonly List<ContactEvent> events = new(256);
    private readonly List<Collider2D> adoptScratch = new();
    private readonly Collision2D collision = new();
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly BroadphaseDelegate addPair;

    // the library's own list of the world's bodies, which it walks three times at every step; null with a
    // version of the library that keeps it elsewhere (see SetBodyEnabled)
    private readonly List<Body>? bodyList;
    private readonly HashSet<Body> parkedBodies = new(Room.Colliders);
    private long bodyOrder;
    private (int Bodies, int Contacts, int Constraints) solverRoom;
    private int colliderIds;
    private int liveColliders;
    private int liveBodies;
    private int stamp;
    private bool contactsToFind;
    private bool dispatching;

    private Vector2 queryCentre;
    private float queryRadius;
    private Collider2D[]? queryResults;
    private int queryMask;
    private int queryCount;

    public PhysicsWorld()
    {
        world = new World(broadPhase) { Gravity = AVector2.Zero };
        bodyList = LibraryBodyList(world);
        bodyList?.EnsureCapacity(Room.Colliders + Room.Bodies);
        Array.Fill(layerMasks, PhysicsLayers.AllLayers);
        FillContactPool(Room.Contacts);
        broadPhase.Reserve(Room.Colliders, Room.MovedShapes, Room.MovedPairs);
        solverRoom = (Room.Colliders, Room.StepContacts, Room.SolidContactsPerIsland);
        SizeSolverBuffers(world, solverRoom.Bodies, solverRoom.Contacts, solverRoom.Constraints);
        queryCallback = OnQueryFixture;
        world.ContactManager.PreSolve = OnPreSolve;
        world.ContactManager.BeginContact = OnBeginContact;
        addPair = world.ContactManager.OnBroadphaseCollision;
        world.ContactManager.OnBroadphaseCollision = OnBroadphasePair;
    }

    /// <summary>
    /// Whether the library's continuous pass runs at each step, sweeping a dynamic body against the
    /// kinematic and static ones it would otherwise pass through in one step. A scene whose bodies never
    /// outrun their own size in a step, or whose kinematic and static colliders are all triggers (which a
    /// sweep skips anyway), can switch it off: the pass walks every contact at every step, and allocates
    /// for each pair it looks at. The library's switch is for the whole process; each world applies its
    /// own before it steps.
    /// </summary>
    public bool ContinuousCollision { get; set; } = true;

    /// <summary>Colliders one collider has room to touch at once from when it wakes.</summary>
    internal int TouchingRoom { get; private set; } = Room.TouchingPerCollider;

    /// <summary>Makes room for a scene of <paramref name="room"/>'s size, so that filling it allocates
    /// nothing in a step; counts below what the world already holds change nothing. The contact pool is
    /// filled only while the world holds no body.</summary>
    public void Reserve(PhysicsCapacities room)
    {
        ArgumentNullException.ThrowIfNull(room);
        bodies.EnsureCapacity(room.Bodies);
        bodySyncs.EnsureCapacity(room.Bodies);
        parkedBodies.EnsureCapacity(room.Colliders);

        // every body may be in play at once, and the library's list holds only those
        bodyList?.EnsureCapacity(room.Colliders + room.Bodies);
        colliders.EnsureCapacity(room.Colliders);
        poseSyncs.EnsureCapacity(room.Colliders);
        scaleChecks.EnsureCapacity(room.Colliders);
        TouchingRoom = Math.Max(TouchingRoom, room.TouchingPerCollider);

        // the first solid contact of a round begins in the middle of it
        beginVelocities.EnsureCapacity(room.SolidContactsPerIsland);

        // every contact of a step may be a pair that touches
        pairs.EnsureCapacity(room.StepContacts);
        if (BodyCount == 0 && room.Contacts > Room.Contacts)
        {
            FillContactPool(room.Contacts - Room.Contacts);
        }

        broadPhase.Reserve(room.Colliders, room.MovedShapes, room.MovedPairs);

        // the island's arrays are reset at every step: only room beyond what was reserved is made
        solverRoom = (Math.Max(solverRoom.Bodies, room.Colliders), Math.Max(solverRoom.Contacts, room.StepContacts), Math.Max(solverRoom.Constraints, room.SolidContactsPerIsland));
        SizeSolverBuffers(world, solverRoom.Bodies, solverRoom.Contacts, solverRoom.Constraints);
    }

    /// <summary>
    /// Whether overlapping shapes are paired into contacts. A scene that has many objects out in one
    /// spot for a moment (made up front, then put away before any step) switches it off meanwhile:
    /// every shape would be paired with every other, a contact made and kept for each pair.
    /// </summary>
    public bool FindsContacts { get; set; } = true;

    /// <summary>Whether the overlap query returns trigger colliders too.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The library's world, for tests that compare it with the library's own ways.</summary>
    internal World LibraryWorld => world;

    /// <summary>Bodies in the world, in play or not.</summary>
    public int BodyCount => world.BodyList.Count + parkedBodies.Count;

    /// <summary>Pairs of colliders touching at the last step.</summary>
    public int TouchingPairCount => pairs.Count;

    /// <summary>Pairs of overlapping boxes handed to the library since the world was made: each took a
    /// contact, which the library keeps (in its pool once the pair ends) for the rest of the run.</summary>
    public long PairsFound { get; private set; }

    // ---------------------------------------------------------------- layers

    /// <summary>Sets whether the two layers meet; the matrix is symmetric. Takes effect at the next step.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (!ValidLayer(layerA, "SetLayerCollision") || !ValidLayer(layerB, "SetLayerCollision"))
        {
            return;
        }

        if (collide)
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
        else
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            int layer = colliders[i].GameObject.Layer;
            if (layer == layerA || layer == layerB)
            {
                colliders[i].RefreshFilter();
            }
        }

        contactsToFind = true;
    }

    public bool GetLayerCollision(int layerA, int layerB) =>
        ValidLayer(layerA, "GetLayerCollision") && ValidLayer(layerB, "GetLayerCollision") &&
        PhysicsLayers.Contains(layerMasks[layerA], layerB);

    /// <summary>The layers that the layer meets, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => ValidLayer(layer, "GetLayerCollisionMask") ? layerMasks[layer] : 0;

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Writes the colliders whose shapes overlap the circle into the caller's buffer, never more than
    /// it holds, and returns how many it wrote. Only colliders in the world count; the mask picks
    /// layers, and <see cref="QueriesHitTriggers"/> whether triggers count.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, Collider2D[] results, int layerMask = PhysicsLayers.AllLayers)
    {
        if (results is null || !PhysicsUnits.IsFinite(centre) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Error("PhysicsWorld/OverlapCircle", "Needs a buffer, a centre and a radius of 0 or more; got radius " + radius + " at " + centre);
            return 0;
        }

        if (results.Length == 0)
        {
            return 0;
        }

        SyncTransforms();
        queryCentre = centre;
        queryRadius = radius;
        queryResults = results;
        queryMask = layerMask;
        queryCount = 0;
        var box = new AABB(new AVector2(centre.X - radius, centre.Y - radius), new AVector2(centre.X + radius, centre.Y + radius));
        world.QueryAABB(queryCallback, ref box);
        queryResults = null;
        return queryCount;
    }

    /// <summary>Carries the bodies of objects that code moved to their new places now, rather than at the next step.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < bodySyncs.Count; i++)
        {
            Rigidbody2D rb = bodySyncs[i];
            if (rb.TransformDirty && rb.IsActiveAndEnabled)
            {
                rb.PushTransform();
                contactsToFind = true;
            }
        }

        bodySyncs.Clear();

        // a collider's sync can rebuild its shape, which may queue more: walk by index as the list grows
        for (int i = 0; i < poseSyncs.Count; i++)
        {
            Collider2D c = poseSyncs[i];
            if (c.PoseDirty)
            {
                c.SyncPose();
                contactsToFind = true;
            }
        }

        poseSyncs.Clear();
    }

    // ---------------------------------------------------------------- the step

    protected internal override void OnFixedStep(float fixedDeltaTime)
    {
        SyncTransforms();

        // a shape is rebuilt for its new scale (its own or a parent's) once per step, however often it changed
        for (int i = 0; i < scaleChecks.Count; i++)
        {
            scaleChecks[i].CheckScale();
        }

        scaleChecks.Clear();

        if (contactsToFind && FindNewContacts is not null)
        {
            FindNewContacts(world.ContactManager);
        }

        contactsToFind = false;
        float dt = fixedDeltaTime;
        for (int i = 0; i < bodies.Count; i++)
        {
            PrepareBody(bodies[i], dt);
        }

        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousCollision;
        world.Step(dt);

        for (int i = 0; i < bodies.Count; i++)
        {
            FinishBody(bodies[i], dt);
        }

        CollectContacts();
        beginVelocities.Clear();
        Dispatch();
    }

    protected internal override void OnSceneUnload()
    {
        events.Clear();
        pairs.Clear();
        beginVelocities.Clear();
        bodySyncs.Clear();
        poseSyncs.Clear();
        scaleChecks.Clear();
        colliders.Clear();
        bodies.Clear();
        world.Clear();
        parkedBodies.Clear();
    }

    private static void PrepareBody(Rigidbody2D rb, float dt)
    {
        Body? body = rb.Body;
        if (body is null || !rb.Simulated || rb.BodyType == RigidbodyType2D.Static)
        {
            rb.PendingForce = Vector2.Zero;
            rb.HasMoveTarget = false;
            rb.HasRotationTarget = false;
            return;
        }

        if (rb.HasMoveTarget || rb.HasRotationTarget)
        {
            // the move is a velocity for this one step, free of drag and of this step's force, which
            // is kept back and given to the restored velocity afterwards
            rb.SavedVelocity = PhysicsUnits.ToGame(body.LinearVelocity);
            rb.SavedAngularVelocity = body.AngularVelocity;
            rb.SavedDrag = body.LinearDamping;
            rb.SavedAngularDrag = body.AngularDamping;
            if (rb.HasMoveTarget)
            {
                Vector2 from = PhysicsUnits.ToGame(body.Position);
                body.LinearDamping = 0f;
                body.LinearVelocity = PhysicsUnits.ToWorld((rb.MoveTarget - from) / dt);
            }

            if (rb.HasRotationTarget)
            {
                body.AngularDamping = 0f;
                float turn = Mathf.DeltaAngle(PhysicsUnits.ToDegrees(body.Rotation), PhysicsUnits.ToDegrees(rb.RotationTarget));
                body.AngularVelocity = PhysicsUnits.ToRadians(turn) / dt;
            }

            rb.Moving = true;
            return;
        }

        if (rb.PendingForce != Vector2.Zero && rb.BodyType == RigidbodyType2D.Dynamic)
        {
            body.ApplyForce(PhysicsUnits.ToWorld(rb.PendingForce));
        }

        rb.PendingForce = Vector2.Zero;
    }

    private static void FinishBody(Rigidbody2D rb, float dt)
    {
        Body? body = rb.Body;
        if (body is null)
        {
            return;
        }

        if (rb.Moving)
        {
            rb.Moving = false;
            Vector2 restored = rb.SavedVelocity;
            if (rb.BodyType == RigidbodyType2D.Dynamic)
            {
                restored += rb.PendingForce * (dt / rb.Mass);
            }

            if (rb.HasMoveTarget)
            {
                body.LinearVelocity = PhysicsUnits.ToWorld(restored);
                body.LinearDamping = rb.SavedDrag;

                // a kinematic body meets nothing that could stop it: land exactly on the point
                if (rb.BodyType == RigidbodyType2D.Kinematic)
                {
                    rb.World.Teleport(body, PhysicsUnits.ToWorld(rb.MoveTarget), body.Rotation);
                }
            }

            if (rb.HasRotationTarget)
            {
                body.AngularVelocity = rb.SavedAngularVelocity;
                body.AngularDamping = rb.SavedAngularDrag;
            }

            rb.PendingForce = Vector2.Zero;
            rb.HasMoveTarget = false;
            rb.HasRotationTarget = false;
        }

        if (!rb.Simulated || rb.BodyType == RigidbodyType2D.Static)
        {
            return;
        }

        Vector2 position = PhysicsUnits.ToGame(body.Position);
        float angle = body.Rotation;
        Transform t = rb.Transform;

        // the body's own write is no move by code; a nested body below it still follows its parent
        rb.WritingBack = true;
        try
        {
            if (position != rb.SyncedPosition)
            {
                t.Position = new Vector3(position.X, position.Y, t.Position.Z);
                rb.SyncedPosition = position;
            }

            if (angle != rb.SyncedAngle)
            {
                t.Rotation = PhysicsUnits.FromPlaneAngle(angle);
                rb.SyncedAngle = angle;
            }
        }
        finally
        {
            rb.WritingBack = false;
        }
    }

    // ---------------------------------------------------------------- contacts

    // Triggers are ordinary fixtures to the library, so their contacts come from the manifold and cost
    // no allocation; switching the contact off here, every step, keeps it out of the solver.
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && (a.IsTrigger || b.IsTrigger))
        {
            contact.Enabled = false;
            Resettle(a);
            Resettle(b);
        }
    }

    // A contact that begins or ends wakes both bodies, and the library then solves each woken body as an
    // island of its own and re-files its shapes after the step. A trigger's own body has no velocity and
    // nothing to solve, so it goes straight back to sleep (see Collider2D.Rest): its contacts are still
    // updated, since the other body is dynamic and awake.
    private static void Resettle(Collider2D c)
    {
        if (c.IsTrigger && c.OwnBody is { Awake: true } body)
        {
            body.Awake = false;
        }
    }

    // Called inside the step, before the solver: the only moment the velocities of the meeting are known.
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && !a.IsTrigger && !b.IsTrigger)
        {
            var key = new PairKey(a, b);
            Collider2D first = key.A == a.Id ? a : b;
            Collider2D second = first == a ? b : a;
            beginVelocities[key] = BodyVelocity(first) - BodyVelocity(second);
        }

        return true;
    }

    // The broad phase hands over only the pairs that may meet (see FilteredBroadPhase).
    private void OnBroadphasePair(int proxyA, int proxyB)
    {
        if (!FindsContacts)
        {
            return;
        }

        PairsFound++;
        addPair(proxyA, proxyB);
    }

    private static Vector2 BodyVelocity(Collider2D c) =>
        c.Fixture?.Body is Body body ? PhysicsUnits.ToGame(body.LinearVelocity) : Vector2.Zero;

    /// <summary>Compares the touching contacts of this step with the pairs known before: new pairs begin, missing ones end.</summary>
    private void CollectContacts()
    {
        stamp++;
        ContactListHead head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b)
            {
                continue;
            }

            if (a == b || !a.InWorld || !b.InWorld)
            {
                continue;
            }

            var key = new PairKey(a, b);
            ref PairState state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
            state.Stamp = stamp;
            if (existed)
            {
                continue;
            }

            Collider2D first = key.A == a.Id ? a : b;
            Collider2D second = first == a ? b : a;
            state.First = first;
            state.Second = second;
            state.Trigger = a.IsTrigger || b.IsTrigger;
            first.Touching.Add(second);
            second.Touching.Add(first);

            Vector2 point = default;
            Vector2 relative = default;
            if (!state.Trigger)
            {
                c.GetWorldManifold(out _, out var points);
                if (c.Manifold.PointCount > 0)
                {
                    point = PhysicsUnits.ToGame(points[0]);
                }

                if (!beginVelocities.TryGetValue(key, out relative))
                {
                    relative = BodyVelocity(first) - BodyVelocity(second);
                }
            }

            events.Add(new ContactEvent(first, second, state.Trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, point, relative));
        }

        foreach (KeyValuePair<PairKey, PairState> entry in pairs)
        {
            if (entry.Value.Stamp != stamp)
            {
                EndPair(entry.Key, entry.Value);
            }
        }
    }

    private void EndPair(PairKey key, PairState state)
    {
        pairs.Remove(key);
        state.First.Touching.Remove(state.Second);
        state.Second.Touching.Remove(state.First);
        Vector2 relative = state.Trigger ? default : BodyVelocity(state.First) - BodyVelocity(state.Second);
        events.Add(new ContactEvent(state.First, state.Second, state.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, default, relative));
    }

    /// <summary>Ends every pair of the collider now; the end events go out with the next dispatch.</summary>
    internal void EndContactsOf(Collider2D collider)
    {
        List<Collider2D> touching = collider.Touching;
        while (touching.Count > 0)
        {
            var key = new PairKey(collider, touching[^1]);
            if (pairs.TryGetValue(key, out PairState state))
            {
                EndPair(key, state); // takes the partner off both lists
            }
            else
            {
                touching.RemoveAt(touching.Count - 1);
            }
        }
    }

    internal void EndContactsOf(Rigidbody2D rigidbody)
    {
        for (int i = 0; i < rigidbody.Attached.Count; i++)
        {
            EndContactsOf(rigidbody.Attached[i]);
        }
    }

    /// <summary>Sends the buffered events in order. Events that handlers cause go out in the same pass.</summary>
    private void Dispatch()
    {
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                ContactEvent e = events[i];
                Deliver(e.First, e.Second, e.Kind, e.Point, e.RelativeVelocity);
                Deliver(e.Second, e.First, e.Kind, e.Point, -e.RelativeVelocity);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private void Deliver(Collider2D self, Collider2D other, ContactKind kind, Vector2 point, Vector2 relativeVelocity)
    {
        if (self.IsDestroyed || self.GameObject.IsDestroyed)
        {
            return;
        }

        GameObject owner = self.GameObject;
        DeliverTo(owner, self, other, kind, point, relativeVelocity);
        Rigidbody2D? rb = self.AttachedRigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != owner)
        {
            DeliverTo(rb.GameObject, self, other, kind, point, relativeVelocity);
        }
    }

    private void DeliverTo(GameObject target, Collider2D self, Collider2D other, ContactKind kind, Vector2 point, Vector2 relativeVelocity)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter when c is ITriggerHandler2D t:
                        t.OnTriggerEnter2D(other);
                        break;
                    case ContactKind.TriggerExit when c is ITriggerHandler2D t:
                        t.OnTriggerExit2D(other);
                        break;
                    case ContactKind.CollisionEnter when c is ICollisionHandler2D h:
                        h.OnCollisionEnter2D(Fill(self, other, point, relativeVelocity));
                        break;
                    case ContactKind.CollisionExit when c is ICollisionHandler2D h:
                        h.OnCollisionExit2D(Fill(self, other, point, relativeVelocity));
                        break;
                }
            }
            catch (Exception ex)
            {
                // one faulty handler must not keep the contact from the others
                Log.Exception(c.GetType().Name + "/" + kind, ex);
            }
        }
    }

    private Collision2D Fill(Collider2D self, Collider2D other, Vector2 point, Vector2 relativeVelocity)
    {
        collision.Collider = other;
        collision.OtherCollider = self;
        collision.Point = point;
        collision.RelativeVelocity = relativeVelocity;
        return collision;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && c.InWorld &&
            PhysicsLayers.Contains(queryMask, c.GameObject.Layer) &&
            (QueriesHitTriggers || !c.IsTrigger) &&
            c.OverlapsCircle(queryCentre, queryRadius))
        {
            queryResults![queryCount++] = c;
        }

        return queryCount < queryResults!.Length;
    }

    // ---------------------------------------------------------------- registration

    /// <summary>
    /// A collider woke: it gets its id, and the queues it can join before a step have room for it. Every
    /// collider of the scene may be moved, switched on or rescaled between two steps (a whole group
    /// taken from a pool comes on at once), so each queue holds as many as there are colliders: the reserved
    /// room from the start, and more, if a scene ever needs it, as colliders are made rather than
    /// when a crowd of them first comes on.
    /// </summary>
    internal int NextColliderId()
    {
        liveColliders++;
        colliders.EnsureCapacity(liveColliders);
        poseSyncs.EnsureCapacity(liveColliders);
        scaleChecks.EnsureCapacity(liveColliders);
        return ++colliderIds;
    }

    internal void ColliderDestroyed() => liveColliders = Math.Max(0, liveColliders - 1);

    /// <summary>A rigid body woke: the queue of bodies moved by code gets room for it (see <see cref="NextColliderId"/>).</summary>
    internal void BodyMade()
    {
        liveBodies++;
        bodies.EnsureCapacity(liveBodies);
        bodySyncs.EnsureCapacity(liveBodies);
    }

    internal void BodyDestroyed() => liveBodies = Math.Max(0, liveBodies - 1);

    /// <summary>A body for the component (a rigid body, or a collider's own), out of play until <see cref="SetBodyEnabled"/>.</summary>
    internal Body CreateBody(Vector2 position, float angle, BodyType type, Component owner, out long order)
    {
        Body body = world.CreateBody(PhysicsUnits.ToWorld(position), angle, type);
        body.Tag = owner;

        // the library lists bodies in the order they were made: the order they are put back in
        order = ++bodyOrder;
        SetBodyEnabled(body, false);
        return body;
    }

    internal void RemoveBody(Body body)
    {
        if (body.World == world)
        {
            world.Remove(body);
            parkedBodies.Remove(body);
        }
    }

    /// <summary>
    /// Puts a body in play or out of it. Out of play, it also leaves the library's list of bodies: a pool
    /// keeps hundreds of shots and pickups out of play, and the library walks every listed body, in play
    /// or not, three times at each step. Back in play it goes back to its place in the list (the order
    /// the bodies were made in), since the list's order is the order the library solves and re-files
    /// bodies in, and so the order of their contacts.
    /// </summary>
    internal void SetBodyEnabled(Body body, bool enabled)
    {
        if (body.World != world)
        {
            return;
        }

        if (!enabled)
        {
            body.Enabled = false;
            if (bodyList is not null && parkedBodies.Add(body))
            {
                int at = ListedIndex(body);
                if (at >= 0)
                {
                    bodyList.RemoveAt(at);
                }
                else
                {
                    bodyList.Remove(body);
                }
            }

            return;
        }

        if (bodyList is not null && parkedBodies.Remove(body))
        {
            bodyList.Insert(InsertionIndex(OrderOf(body)), body);
        }

        body.Enabled = true;
    }

    private int ListedIndex(Body body)
    {
        int at = InsertionIndex(OrderOf(body)) - 1;
        return at >= 0 && bodyList![at] == body ? at : -1;
    }

    /// <summary>Where in the list a body of this order goes: after every body made before it.</summary>
    private int InsertionIndex(long order)
    {
        List<Body> list = bodyList!;
        int low = 0;
        int high = list.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (OrderOf(list[mid]) <= order)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    // the throwaway bodies of the contact pool's fill are made and removed at once, last
    private static long OrderOf(Body body) => body.Tag switch
    {
        Collider2D c => c.BodyOrder,
        Rigidbody2D r => r.BodyOrder,
        _ => long.MaxValue,
    };

    private static List<Body>? LibraryBodyList(World world)
    {
        try
        {
            return BodyListOf(world.BodyList);
        }
        catch (MissingFieldException)
        {
            return null; // another version of the library: bodies out of play stay listed
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodyListOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref ATransform PoseOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    // whether this version of the library keeps a body's pose where PlaceAndRefile writes it
    internal static readonly bool DirectPoses = HasPoseFields();

    private static bool HasPoseFields()
    {
        try
        {
            var probe = new Body();
            _ = PoseOf(probe);
            _ = SweepOf(probe);
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }

    internal void RemoveFixture(Body body, Fixture fixture)
    {
        if (body.World == world)
        {
            body.Remove(fixture);
        }
    }

    internal void RequestNewContacts() => contactsToFind = true;

    /// <summary>
    /// Puts a body at a pose that code set, outside the step. Its contacts are found once for every
    /// body moved before the next step, not once per move as the library's own teleport does.
    /// </summary>
    internal void Teleport(Body body, AVector2 position, float angle)
    {
        if (body.World != world)
        {
            return;
        }

        // The broad phase files each shape under a box a little larger than the shape, and files it
        // again once the shape leaves it. Stretching the new box ahead of the move, as the solver does
        // for the bodies it moves, lets a shape that code moves a little every frame (a projectile) stay
        // filed for a few steps. A jump (a teleport, a respawn) gets no stretch.
        AVector2 displacement = position - body.Position;
        if (displacement == AVector2.Zero && angle == body.Rotation)
        {
            return; // set again where it stood: nothing to re-file, no contact to look for
        }

        bool predicted = body.Enabled && displacement != AVector2.Zero && displacement.LengthSquared() <= MaxPredictedMove * MaxPredictedMove;
        if (DirectPoses)
        {
            PlaceAndRefile(body, broadPhase, position, angle, predicted ? displacement * PredictedMoves : AVector2.Zero);
        }
        else
        {
            TeleportThroughLibrary(body, broadPhase, position, angle, predicted ? displacement * PredictedMoves : AVector2.Zero);
        }

        contactsToFind = true;
    }

    /// <summary>
    /// What the library's own move does (see <see cref="TeleportThroughLibrary"/>), and no more: the pose
    /// and the sweep set, each shape's box worked out once at the new pose and re-filed, stretched ahead
    /// by <paramref name="stretch"/>. The library works every box out twice more, for a re-filing that
    /// then finds it already in place.
    /// </summary>
    internal static void PlaceAndRefile(Body body, IBroadPhase broadPhase, AVector2 position, float angle, AVector2 stretch)
    {
        if (body.World.IsLocked)
        {
            throw new InvalidOperationException("The World is locked.");
        }

        ref ATransform pose = ref PoseOf(body);
        ref Sweep sweep = ref SweepOf(body);
        pose.q.Phase = angle;
        pose.p = position;
        sweep.C = ATransform.Multiply(ref sweep.LocalCenter, ref pose);
        sweep.A = angle;
        sweep.C0 = sweep.C;
        sweep.A0 = angle;
        FixtureCollection fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            Fixture fixture = fixtures[i];
            FixtureProxy[] proxies = fixture.Proxies;
            for (int p = 0; p < fixture.ProxyCount; p++)
            {
                fixture.Shape.ComputeAABB(out AABB box, ref pose, proxies[p].ChildIndex);
                broadPhase.MoveProxy(proxies[p].ProxyId, ref box, stretch);
            }
        }
    }

    /// <summary>The library's own move, with each shape's box stretched ahead first when <paramref name="stretch"/> is not zero.</summary>
    internal static void TeleportThroughLibrary(Body body, IBroadPhase broadPhase, AVector2 position, float angle, AVector2 stretch)
    {
        if (stretch != AVector2.Zero)
        {
            var pose = new ATransform(position, angle);
            FixtureCollection fixtures = body.FixtureList;
            for (int i = 0; i < fixtures.Count; i++)
            {
                Fixture fixture = fixtures[i];
                FixtureProxy[] proxies = fixture.Proxies;
                for (int p = 0; p < proxies.Length; p++)
                {
                    int proxyId = proxies[p].ProxyId;
                    if (proxyId < 0 || broadPhase.GetProxy(proxyId).Fixture != fixture)
                    {
                        continue;
                    }

                    fixture.Shape.ComputeAABB(out AABB box, ref pose, proxies[p].ChildIndex);
                    broadPhase.MoveProxy(proxyId, ref box, stretch);
                }
            }
        }

        // the library re-files the shapes here too, and finds them already in place
        body.SetTransformIgnoreContacts(ref position, angle);
    }

    internal void QueueTransformSync(Rigidbody2D rb) => bodySyncs.Add(rb);

    internal void QueuePoseSync(Collider2D c) => poseSyncs.Add(c);

    internal void QueueScaleCheck(Collider2D c) => scaleChecks.Add(c);

    internal void Register(Rigidbody2D rb) => bodies.Add(rb);

    internal void Unregister(Rigidbody2D rb) => bodies.Remove(rb);

    internal void Register(Collider2D c) => colliders.Add(c);

    internal void Unregister(Collider2D c) => colliders.Remove(c);

    /// <summary>Colliders below a rigid body that were built before it woke move onto it.</summary>
    internal void AdoptColliders(Rigidbody2D rb)
    {
        adoptScratch.Clear();
        rb.GameObject.GetComponentsInChildren(adoptScratch, includeInactive: true);
        for (int i = 0; i < adoptScratch.Count; i++)
        {
            Collider2D c = adoptScratch[i];
            if (c.Awoken && c.GameObject.GetComponentInParent<Rigidbody2D>() == rb)
            {
                c.Adopt(rb);
            }
        }

        adoptScratch.Clear();
    }

    /// <summary>
    /// The library makes a contact for every pair of overlapping broad-phase boxes, and keeps those that
    /// end in a pool for the next pair. But the pool starts empty and grows by one contact each time
    /// more boxes overlap at once than ever before, which in play comes at any time (a long shape sweeping
    /// across a crowd). So the world fills it while it is empty: it pairs throwaway shapes and removes
    /// them at once, and their contacts go to the pool. The shapes live in a throwaway broad phase, so
    /// the world's own is left as new, and contacts are found in the same order as without the fill.
    /// </summary>
    private void FillContactPool(int contacts)
    {
        BroadphaseDelegate current = world.ContactManager.OnBroadphaseCollision;
        broadPhase.BeginThrowaway();

        // the throwaway pairs go straight to the library (the wrapper is set up after the constructor's fill)
        world.ContactManager.OnBroadphaseCollision = addPair ?? current;
        try
        {
            PairThrowawayShapes(contacts);
        }
        finally
        {
            broadPhase.EndThrowaway();
            world.ContactManager.OnBroadphaseCollision = current;
        }
    }

    private void PairThrowawayShapes(int contacts)
    {
        const int side = 8; // shapes on each of two bodies make side × side contacts
        BroadphaseDelegate addPair = world.ContactManager.OnBroadphaseCollision;
        var made = new List<Body>();
        for (int group = 0; group < contacts / (side * side); group++)
        {
            var at = new AVector2(group * 10f, 0f); // apart: each group meets only itself
            Body a = world.CreateBody(at, 0f, BodyType.Dynamic);
            Body b = world.CreateBody(at, 0f, BodyType.Kinematic);
            made.Add(a);
            made.Add(b);
            for (int i = 0; i < side; i++)
            {
                a.CreateCircle(1f, 1f);
                b.CreateCircle(1f, 1f);
            }

            for (int i = 0; i < side; i++)
            {
                for (int j = 0; j < side; j++)
                {
                    addPair(a.FixtureList[i].Proxies[0].ProxyId, b.FixtureList[j].Proxies[0].ProxyId);
                }
            }
        }

        for (int i = 0; i < made.Count; i++)
        {
            world.Remove(made[i]);
        }
    }

    /// <summary>
    /// The library's solver sizes its island's arrays by the world's whole count of bodies and contacts
    /// at each step, and its contact solver's constraints by the solid contacts of an island, each grown
    /// when a count first goes past its most so far: in play, whenever a crowd is bigger than any before.
    /// So the world sizes them at once for the scene it is given room for; they never shrink. The members
    /// are the library's own: with a version that lacks them the arrays simply grow as before.
    /// </summary>
    private static void SizeSolverBuffers(World world, int bodies, int contacts, int constraints)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        if (world.GetType().GetField("_stack", Any) is { } stack && stack.FieldType == typeof(Body[]) &&
            stack.GetValue(world) is Body[] held && held.Length < bodies)
        {
            stack.SetValue(world, new Body[bodies]);
        }

        object? island = world.GetType().GetProperty("Island", Any)?.GetValue(world);
        if (island?.GetType().GetMethod("Reset", Any, [typeof(int), typeof(int), typeof(int), typeof(ContactManager)]) is { } reset)
        {
            reset.Invoke(island, [bodies, contacts, 0, world.ContactManager]);
        }

        object? solver = island?.GetType().GetField("_contactSolver", Any)?.GetValue(island);
        Prefill(solver, "_velocityConstraints", constraints);
        Prefill(solver, "_positionConstraints", constraints);

        static void Prefill(object? solver, string name, int constraints)
        {
            if (solver?.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) is not { } field ||
                field.GetValue(solver) is not Array current || current.Length >= constraints ||
                field.FieldType.GetElementType() is not { IsClass: true } element ||
                element.GetConstructor(Type.EmptyTypes) is null)
            {
                return;
            }

            Array grown = Array.CreateInstance(element, constraints);
            Array.Copy(current, grown, current.Length);
            for (int i = current.Length; i < constraints; i++)
            {
                grown.SetValue(Activator.CreateInstance(element), i);
            }

            field.SetValue(solver, grown);
        }
    }

    private static bool ValidLayer(int layer, string operation)
    {
        if (layer is >= 0 and < PhysicsLayers.Count)
        {
            return true;
        }

        Log.Error("PhysicsWorld/" + operation, "Layers are 0 to 31, got " + layer);
        return false;
    }

    private static Action<ContactManager>? MakeFindNewContacts()
    {
        MethodInfo? method = typeof(ContactManager).GetMethod("FindNewContacts", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is null ? null : (Action<ContactManager>)Delegate.CreateDelegate(typeof(Action<ContactManager>), method);
    }

    private enum ContactKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private readonly record struct ContactEvent(Collider2D First, Collider2D Second, ContactKind Kind, Vector2 Point, Vector2 RelativeVelocity);

    private struct PairState
    {
        public Collider2D First;
        public Collider2D Second;
        public int Stamp;
        public bool Trigger;
    }

    /// <summary>A pair of colliders, the lower id first.</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly int A;
        public readonly int B;

        public PairKey(Collider2D x, Collider2D y)
        {
            A = Math.Min(x.Id, y.Id);
            B = Math.Max(x.Id, y.Id);
        }

        public bool Equals(PairKey other) => A == other.A && B == other.B;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => (A * 397) ^ B;
    }
}
