using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.UI;

/// <summary>
/// Which parts of a painted picture are wholly opaque: a sliced panel's middle, a button's face. Drawn at
/// full alpha, such a part hides what is under it, so it needs no blending. Each picture's alpha is read
/// back once into a mask of its opaque texels: all the pictures painted by then together at the start
/// (about 6 ms for the game's art, so the reads and their bytes fall in the start, not in play), and
/// later only a picture the interface asked about and found unread. Unread, a picture counts as
/// see-through.
/// </summary>
internal sealed class OpaqueRegions
{
    private readonly ConditionalWeakTable<Texture2D, Mask> masks = new();
    private readonly List<Texture2D> asked = new(16);
    private XnaColor[] texels = [];

    /// <summary>Reads those of <paramref name="textures"/> not read yet.</summary>
    public void Learn(Dictionary<string, Texture2D> textures)
    {
        foreach (Texture2D texture in textures.Values)
        {
            Read(texture);
        }
    }

    /// <summary>Reads the pictures asked about since the last call that were not read yet.</summary>
    public void LearnAsked()
    {
        for (int i = 0; i < asked.Count; i++)
        {
            Read(asked[i]);
        }

        asked.Clear();
    }

    private void Read(Texture2D texture)
    {
        if (texture.IsDisposed || masks.TryGetValue(texture, out _))
        {
            return;
        }

        int count = texture.Width * texture.Height;
        if (texels.Length < count)
        {
            texels = new XnaColor[count];
        }

        texture.GetData(texels, 0, count);
        XnaColor[] read = texels;
        masks.AddOrUpdate(texture, Mask.FromAlpha(texture.Width, texture.Height, i => read[i].A));
    }

    /// <summary>
    /// True when every texel a filtered draw of <paramref name="source"/> can reach (the rectangle and the
    /// texels bordering it) is fully opaque.
    /// </summary>
    public bool IsOpaque(Texture2D texture, Rectangle source)
    {
        if (!masks.TryGetValue(texture, out Mask? mask))
        {
            if (!asked.Contains(texture))
            {
                asked.Add(texture);
            }

            return false;
        }

        return mask.NoneSeeThrough(
            Math.Max(0, source.X - 1),
            Math.Max(0, source.Y - 1),
            Math.Min(texture.Width, source.Right + 1),
            Math.Min(texture.Height, source.Bottom + 1));
    }

    /// <summary>One bit per texel, set where the texel is fully opaque, a row at a time.</summary>
    internal sealed class Mask
    {
        private readonly ulong[] bits;
        private readonly int words;

        private Mask(ulong[] bits, int words)
        {
            this.bits = bits;
            this.words = words;
        }

        public static Mask FromAlpha(int width, int height, Func<int, byte> alphaAt)
        {
            int words = (width + 63) / 64;
            var bits = new ulong[words * height];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (alphaAt(y * width + x) == 255)
                    {
                        bits[y * words + x / 64] |= 1UL << (x % 64);
                    }
                }
            }

            return new Mask(bits, words);
        }

        /// <summary>True when x0–x1, y0–y1 (ends excluded) holds no texel that is not fully opaque.</summary>
        public bool NoneSeeThrough(int x0, int y0, int x1, int y1)
        {
            if (x1 <= x0 || y1 <= y0)
            {
                return false;
            }

            for (int y = y0; y < y1; y++)
            {
                for (int w = x0 / 64; w <= (x1 - 1) / 64; w++)
                {
                    // the bits of this word that lie in x0–x1
                    int from = Math.Max(x0 - w * 64, 0);
                    int to = Math.Min(x1 - w * 64, 64);
                    ulong wanted = (to == 64 ? ulong.MaxValue : (1UL << to) - 1) & ~((1UL << from) - 1);
                    if ((bits[y * words + w] & wanted) != wanted)
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }
}
