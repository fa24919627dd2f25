using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>
/// The single access point to the named pools: callers request an object by pool name, configure it,
/// activate it, and hand it back under a pool name when its job is done.
/// </summary>
public sealed class ObjectPooler : Component
{
    /// <summary>The pool definitions, in the order the scene lists them.</summary>
    public List<Pool> pooledItems = new();

    /// <summary>Each pool under its name, built at creation.</summary>
    public Dictionary<string, Pool> pools = new(StringComparer.Ordinal);

    /// <summary>The pooler of the running scene.</summary>
    public static ObjectPooler? instance { get; set; }

    protected override void Awake()
    {
        // a pooler of a scene that has since been destroyed no longer counts
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        pools = new Dictionary<string, Pool>(pooledItems.Count, StringComparer.Ordinal);
        for (int i = 0; i < pooledItems.Count; i++)
        {
            Pool pool = pooledItems[i];
            if (!pools.TryAdd(pool.objectName, pool))
            {
                // the first definition wins, so objects already handed out keep their pool
                Log.Error("ObjectPooler/Awake: Pool " + pool.objectName + " is defined more than once; the later definition is ignored");
                continue;
            }

            pool.Init(Engine);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>An object of the named pool, inactive if it came off the stack; null if no pool has the name.</summary>
    public GameObject? RequestItem(string poolName)
    {
        if (!pools.TryGetValue(poolName, out Pool? pool))
        {
            Log.Error("ObjectPooler/RequestItem: No such pool " + poolName + " exists");
            return null;
        }

        return pool.Get();
    }

    /// <summary>Gives <paramref name="item"/> back to the named pool, which deactivates it. Under an unknown
    /// name the item is left as it was.</summary>
    public void ReturnItem(string poolName, GameObject item)
    {
        if (!pools.TryGetValue(poolName, out Pool? pool))
        {
            Log.Error("ObjectPooler/ReturnItem: No such pool " + poolName + " exists");
            return;
        }

        pool.Return(item);
    }
}
