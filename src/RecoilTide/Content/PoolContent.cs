using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>The scene's pooler (the pool names the game fixes are in <see cref="Names.PoolNames"/>).</summary>
public static class PoolContent
{
    public const string PoolerObjectName = "ObjectPooler";

    /// <summary>Makes the pooler's scene object with the given pools, in order. The pools are in place
    /// before the pooler's creation step runs, so they are all registered when this returns.</summary>
    public static ObjectPooler CreatePooler(Engine engine, IEnumerable<Pool> pools, Transform? parent = null)
    {
        var pooler = new ObjectPooler();
        pooler.pooledItems.AddRange(pools);
        GameObject holder = engine.CreateObject(PoolerObjectName, parent, active: false);
        holder.AddComponent(pooler);
        holder.SetActive(true);
        return pooler;
    }
}
