using System.Numerics;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace RecoilTide.Platform.Physics;

/// <summary>
/// The world's broad phase. Shapes are filed in the library's own tree exactly as its broad phase files
/// them, so their ids, and with them the order in which contacts are found, stay the library's. What
/// differs is the search for new pairs after shapes moved, the larger part of a step's cost: the
/// library walks its tree for every moved shape's box, collects every pair of overlapping boxes, sorts
/// them all and only then asks whether the two may meet at all. Here the moved shapes' boxes are
/// compared with a packed copy of every shape's box, eight at a time, and a pair that can never make a contact (layers
/// that do not meet, two shapes of one body, two bodies neither of which is dynamic) is turned away as
/// it is found. The same pairs are left, handed over in the library's order (by the higher id, then the
/// lower), each once. Queries and ray casts walk the tree as before.
/// For a moment it can file shapes in a throwaway tree instead, so that shapes made and removed then
/// leave the real one as if new (see <see cref="PhysicsWorld"/>'s contact pool).
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    private Store store = new(16);
    private Store? kept;
    private long[] pairs = new long[16];
    private int pairCount;

    public int ProxyCount => store.Count;

    /// <summary>Files shapes in a throwaway tree from now until <see cref="EndThrowaway"/>.</summary>
    public void BeginThrowaway()
    {
        kept ??= store;
        store = new Store(16);
    }

    public void EndThrowaway()
    {
        if (kept is not null)
        {
            store = kept;
            kept = null;
        }
    }

    /// <summary>Room for this many shapes filed, moved in one step and pairs found in one step; it never shrinks.</summary>
    public void Reserve(int shapes, int moves, int pairsFound)
    {
        Store s = kept ?? store;
        s.Reserve(shapes, moves);
        if (pairs.Length < pairsFound)
        {
            Array.Resize(ref pairs, pairsFound);
        }
    }

    /// <summary>Whether two shapes may ever make a contact: the library asks the same, later, of every pair.</summary>
    internal static bool MayMeet(Fixture a, Fixture b)
    {
        bool grouped = a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup;
        if (!grouped && ((a.CollidesWith & b.CollisionCategories) == Category.None ||
            (b.CollidesWith & a.CollisionCategories) == Category.None))
        {
            return false;
        }

        Body bodyA = a.Body;
        Body bodyB = b.Body;
        return bodyA != bodyB && (bodyA.BodyType == BodyType.Dynamic || bodyB.BodyType == BodyType.Dynamic);
    }

    public int AddProxy(ref AABB aabb)
    {
        Store s = store;
        int id = s.Tree.AddProxy(ref aabb);
        s.Add(id);
        s.BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        Store s = store;
        s.UnbufferMove(proxyId);
        s.Remove(proxyId);
        s.Tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        Store s = store;
        if (s.Tree.MoveProxy(proxyId, ref aabb, displacement))
        {
            s.Refresh(proxyId);
            s.BufferMove(proxyId);
        }
    }

    public void TouchProxy(int proxyId) => store.BufferMove(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => store.Tree.GetFatAABB(proxyId, out aabb);

    public FixtureProxy GetProxy(int proxyId) => store.Tree.GetUserData(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        store.Tree.SetUserData(proxyId, proxy);
        store.SetFixture(proxyId, proxy.Fixture);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => store.Tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => store.Tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => store.Tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin)
    {
        store.Tree.ShiftOrigin(newOrigin);
        store.RefreshAll();
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        Store s = store;
        pairCount = 0;
        for (int m = 0; m < s.MoveCount; m++)
        {
            int moved = s.Moves[m];
            if (moved != -1)
            {
                PairsOf(s, moved);
            }
        }

        s.MoveCount = 0;

        // the key orders as the library's pairs do: by the higher id, then the lower
        Array.Sort(pairs, 0, pairCount);
        long last = -1;
        for (int i = 0; i < pairCount; i++)
        {
            long key = pairs[i];
            if (key != last)
            {
                last = key;
                callback((int)(key & 0xFFFFFFFF), (int)(key >> 32));
            }
        }
    }

    /// <summary>
    /// The pairs of a moved shape. The tree reports exactly the shapes whose boxes overlap the moved
    /// one's (its inner boxes hold their children's, so it passes over none that overlaps), by the same
    /// test as here: two boxes are apart when one's lower bound is above the other's upper bound on an axis.
    /// </summary>
    private void PairsOf(Store s, int moved)
    {
        int slot = s.Slots[moved];
        float[] lowX = s.LowX;
        float[] lowY = s.LowY;
        float[] upX = s.UpX;
        float[] upY = s.UpY;
        float qlx = lowX[slot];
        float qly = lowY[slot];
        float qux = upX[slot];
        float quy = upY[slot];
        int count = s.Count;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var vlx = Vector256.Create(qlx);
            var vly = Vector256.Create(qly);
            var vux = Vector256.Create(qux);
            var vuy = Vector256.Create(quy);
            for (; i + Vector256<float>.Count <= count; i += Vector256<float>.Count)
            {
                Vector256<float> apart =
                    Vector256.GreaterThan(vlx, Vector256.Create(upX.AsSpan(i))) |
                    Vector256.GreaterThan(vly, Vector256.Create(upY.AsSpan(i))) |
                    Vector256.GreaterThan(Vector256.Create(lowX.AsSpan(i)), vux) |
                    Vector256.GreaterThan(Vector256.Create(lowY.AsSpan(i)), vuy);
                uint overlapping = ~apart.ExtractMostSignificantBits() & 0xFFu;
                while (overlapping != 0)
                {
                    int k = i + BitOperations.TrailingZeroCount(overlapping);
                    overlapping &= overlapping - 1;
                    Consider(s, slot, moved, k);
                }
            }
        }

        for (; i < count; i++)
        {
            if (!(qlx > upX[i] || qly > upY[i] || lowX[i] > qux || lowY[i] > quy))
            {
                Consider(s, slot, moved, i);
            }
        }
    }

    private void Consider(Store s, int slot, int moved, int other)
    {
        if (other == slot)
        {
            return;
        }

        Fixture? a = s.Fixtures[slot];
        Fixture? b = s.Fixtures[other];
        if (a is null || b is null || !MayMeet(b, a))
        {
            return;
        }

        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        int otherId = s.Ids[other];
        pairs[pairCount++] = otherId < moved
            ? ((long)moved << 32) | (uint)otherId
            : ((long)otherId << 32) | (uint)moved;
    }

    /// <summary>A tree, a packed copy of its shapes' boxes and owners, and the shapes moved since pairs were last looked for.</summary>
    private sealed class Store
    {
        public readonly DynamicTree<FixtureProxy> Tree = new();
        public int[] Moves;
        public int MoveCount;

        // packed: the filed shapes' boxes in no particular order, each with its owner and id; Slots finds a
        // shape by its id
        public float[] LowX;
        public float[] LowY;
        public float[] UpX;
        public float[] UpY;
        public Fixture?[] Fixtures;
        public int[] Ids;
        public int[] Slots;
        public int Count;

        public Store(int room)
        {
            Moves = new int[room];
            LowX = new float[room];
            LowY = new float[room];
            UpX = new float[room];
            UpY = new float[room];
            Fixtures = new Fixture?[room];
            Ids = new int[room];
            Slots = new int[room * 2];
        }

        public void Reserve(int shapes, int moves)
        {
            if (Moves.Length < moves)
            {
                Array.Resize(ref Moves, moves);
            }

            if (LowX.Length < shapes)
            {
                Array.Resize(ref LowX, shapes);
                Array.Resize(ref LowY, shapes);
                Array.Resize(ref UpX, shapes);
                Array.Resize(ref UpY, shapes);
                Array.Resize(ref Fixtures, shapes);
                Array.Resize(ref Ids, shapes);
            }

            // the tree's inner nodes take ids from the same pool as its shapes
            if (Slots.Length < shapes * 2)
            {
                Array.Resize(ref Slots, shapes * 2);
            }
        }

        public void Add(int id)
        {
            if (Count == LowX.Length)
            {
                Reserve(Count * 2, 0);
            }

            if (id >= Slots.Length)
            {
                Array.Resize(ref Slots, Math.Max(id + 1, Slots.Length * 2));
            }

            Slots[id] = Count;
            Ids[Count] = id;
            Fixtures[Count] = null;
            Load(id, Count);
            Count++;
        }

        public void Remove(int id)
        {
            int slot = Slots[id];
            int last = --Count;
            if (slot != last)
            {
                LowX[slot] = LowX[last];
                LowY[slot] = LowY[last];
                UpX[slot] = UpX[last];
                UpY[slot] = UpY[last];
                Fixtures[slot] = Fixtures[last];
                Ids[slot] = Ids[last];
                Slots[Ids[slot]] = slot;
            }

            Fixtures[last] = null;
        }

        public void Refresh(int id) => Load(id, Slots[id]);

        public void RefreshAll()
        {
            for (int i = 0; i < Count; i++)
            {
                Load(Ids[i], i);
            }
        }

        private void Load(int id, int slot)
        {
            Tree.GetFatAABB(id, out AABB box);
            LowX[slot] = box.LowerBound.X;
            LowY[slot] = box.LowerBound.Y;
            UpX[slot] = box.UpperBound.X;
            UpY[slot] = box.UpperBound.Y;
        }

        public void SetFixture(int id, Fixture? fixture) => Fixtures[Slots[id]] = fixture;

        public void BufferMove(int proxyId)
        {
            if (MoveCount == Moves.Length)
            {
                Array.Resize(ref Moves, Moves.Length * 2);
            }

            Moves[MoveCount++] = proxyId;
        }

        public void UnbufferMove(int proxyId)
        {
            for (int i = 0; i < MoveCount; i++)
            {
                if (Moves[i] == proxyId)
                {
                    Moves[i] = -1;
                }
            }
        }
    }
}
