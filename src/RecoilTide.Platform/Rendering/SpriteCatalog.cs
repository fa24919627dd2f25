namespace RecoilTide.Platform.Rendering;

/// <summary>
/// The sprites a game declares, by key. The window paints each of them once at start; code that needs
/// a picture's pixel size reads it here without any GPU.
/// </summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Sprite> byKey = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();

    public int Count => sprites.Count;

    /// <summary>Every sprite, in the order added.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>Adds a sprite and returns the one the catalogue keeps for its key. A second sprite of
    /// the same key and a different size is refused and logged: one key, one picture.</summary>
    public Sprite Add(Sprite sprite)
    {
        if (byKey.TryGetValue(sprite.Key, out Sprite? existing))
        {
            if (existing.PixelWidth != sprite.PixelWidth || existing.PixelHeight != sprite.PixelHeight)
            {
                Log.Error("SpriteCatalog/Add", "The key " + sprite.Key + " is already " + existing.PixelWidth + "x" + existing.PixelHeight +
                    "; refused " + sprite.PixelWidth + "x" + sprite.PixelHeight);
            }

            return existing;
        }

        byKey.Add(sprite.Key, sprite);
        sprites.Add(sprite);
        return sprite;
    }

    /// <summary>Declares a sprite by key and size and returns it.</summary>
    public Sprite Add(string key, int pixelWidth, int pixelHeight, float pixelsPerUnit = 100f) =>
        Add(new Sprite(key, pixelWidth, pixelHeight, pixelsPerUnit));

    public bool Contains(string key) => byKey.ContainsKey(key);

    public bool TryGet(string key, out Sprite sprite) => byKey.TryGetValue(key, out sprite!);

    /// <summary>The sprite of the key, or null (logged) when there is none.</summary>
    public Sprite? Get(string key)
    {
        if (byKey.TryGetValue(key, out Sprite? sprite))
        {
            return sprite;
        }

        Log.Error("SpriteCatalog/Get", "No sprite " + key);
        return null;
    }
}
