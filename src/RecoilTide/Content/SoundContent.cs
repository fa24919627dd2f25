using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Presentation;

namespace RecoilTide.Content;

/// <summary>
/// The one-shot sound players: the "SFXPlayer" pool and its template, an object with an audio source
/// on the SFX group and an <see cref="SFXPlayer"/>. The scene builder adds the pool to the pooler's list
/// (<see cref="AddPools"/>) and, once the pooler exists, fills it (<see cref="Prewarm"/>) so that the
/// first busy fight makes no objects.
/// </summary>
public static class SoundContent
{
    /// <summary>Players made up front. A heavy fight has shots, hits, deaths and pickups overlapping:
    /// at the fastest guns about twenty sounds of a few tenths of a second are alive at once.</summary>
    public const int SfxPlayerPoolSize = 32;

    /// <summary>The template: inactive, since the taker positions it and activates it last.</summary>
    public static readonly Prefab SfxPlayerTemplate = new(PoolNames.SfxPlayer, BuildSfxPlayer, active: false);

    /// <summary>Adds the sound pools to a pooler's definitions.</summary>
    public static void AddPools(ICollection<Pool> pools)
    {
        ArgumentNullException.ThrowIfNull(pools);
        pools.Add(new Pool(PoolNames.SfxPlayer, SfxPlayerTemplate));
    }

    /// <summary>Fills the "SFXPlayer" pool up to <paramref name="count"/> waiting players.</summary>
    public static void Prewarm(ObjectPooler pooler, int count = SfxPlayerPoolSize)
    {
        ArgumentNullException.ThrowIfNull(pooler);
        if (!pooler.pools.TryGetValue(PoolNames.SfxPlayer, out Pool? pool))
        {
            Log.Error("SoundContent/Prewarm", "No pool " + PoolNames.SfxPlayer + " to fill; add it with AddPools first");
            return;
        }

        // the pool hands out what it holds before it makes copies: take count in all, then give them all back
        var made = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            GameObject? copy = pool.Get();
            if (copy is null)
            {
                break;
            }

            made.Add(copy);
        }

        foreach (GameObject copy in made)
        {
            pool.Return(copy);
        }
    }

    private static void BuildSfxPlayer(GameObject obj)
    {
        AudioSource source = obj.AddComponent<AudioSource>();
        source.OutputGroup = obj.Engine.GetSystem<AudioSystem>().Mixer.Sfx;
        SFXPlayer player = obj.AddComponent<SFXPlayer>();
        player.audioSource = source;
    }
}
