using RecoilTide.Core;
using RecoilTide.Enemies;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Content;

/// <summary>The sharks: dark shapes drifting under the surface on every screen, the pool "Shark" and
/// the spawner under the camera.</summary>
public static class SharkContent
{
    /// <summary>Sharks made up front; two or three swim at once.</summary>
    public const int PoolSize = 4;

    public static readonly Prefab SharkTemplate = new(PoolNames.Shark, BuildShark, active: false);

    public static void AddPools(ICollection<Pool> pools)
    {
        ArgumentNullException.ThrowIfNull(pools);
        pools.Add(new Pool(PoolNames.Shark, SharkTemplate));
    }

    /// <summary>Makes the spawner under <paramref name="camera"/> and fills the pool.</summary>
    public static SharkSpawner Build(Engine engine, Camera camera, ObjectPooler pooler)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(pooler);
        if (pooler.pools.TryGetValue(PoolNames.Shark, out Pool? pool))
        {
            var made = new List<GameObject>(PoolSize);
            for (int i = 0; i < PoolSize && pool.Get() is { } copy; i++)
            {
                made.Add(copy);
            }

            foreach (GameObject copy in made)
            {
                pool.Return(copy);
            }
        }

        GameObject holder = engine.CreateObject("SharkSpawner", camera.Transform);
        return holder.AddComponent(new SharkSpawner { sharkSpawnInterval = 3f, sharkRotationVariance = 60f });
    }

    private static void BuildShark(GameObject obj)
    {
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameSprites.Shark;
        sprite.SortingOrder = -90;
        sprite.Colour = Colour.White.WithAlpha(0f);
        obj.AddComponent(new Shark
        {
            speed = 1.1f,
            speedVariance = 0.35f,
            minLifetime = 3f,
            maxLifetime = 5f,
            fadeInOutDuration = 1f,
            maxAlpha = 0.45f,
            spriteRenderer = sprite,
        });
    }
}
