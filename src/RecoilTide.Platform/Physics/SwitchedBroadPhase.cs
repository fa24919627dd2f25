using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace RecoilTide.Platform.Physics;

/// <summary>
/// The world's broad phase, passing every call to the library's own. For a moment it can pass them to
/// a throwaway one instead, so that shapes made and removed then leave the real one as if new: its
/// proxy ids, and with them the order in which contacts are found, stay those of a fresh world.
/// </summary>
internal sealed class SwitchedBroadPhase : IBroadPhase
{
    public SwitchedBroadPhase(IBroadPhase inner)
    {
        Inner = inner;
        Current = inner;
    }

    /// <summary>The broad phase the world keeps.</summary>
    public IBroadPhase Inner { get; }

    /// <summary>The broad phase that calls go to now.</summary>
    public IBroadPhase Current { get; set; }

    public int ProxyCount => Current.ProxyCount;

    public int AddProxy(ref AABB aabb) => Current.AddProxy(ref aabb);

    public void GetFatAABB(int proxyId, out AABB aabb) => Current.GetFatAABB(proxyId, out aabb);

    public FixtureProxy GetProxy(int proxyId) => Current.GetProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement) => Current.MoveProxy(proxyId, ref aabb, displacement);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => Current.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => Current.RayCast(callback, ref input);

    public void RemoveProxy(int proxyId) => Current.RemoveProxy(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => Current.SetProxy(proxyId, ref proxy);

    public void ShiftOrigin(AVector2 newOrigin) => Current.ShiftOrigin(newOrigin);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => Current.TestOverlap(proxyIdA, proxyIdB);

    public void TouchProxy(int proxyId) => Current.TouchProxy(proxyId);

    public void UpdatePairs(BroadphaseDelegate callback) => Current.UpdatePairs(callback);
}
