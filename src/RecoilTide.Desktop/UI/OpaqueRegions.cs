using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.UI;

/// <summary>
/// Which parts of a painted picture are wholly opaque: a sliced panel's middle, a button's face. Drawn at
/// full alpha, such a part hides what is under it, so it needs no blending. Each picture's alpha is read
/// back once, into a table of counts that answers any rectangle at once.
/// </summary>
internal sealed class OpaqueRegions
{
    private readonly ConditionalWeakTable<Texture2D, Counts> tables = new();

    /// <summary>
    /// True when every texel a filtered draw of <paramref name="source"/> can reach (the rectangle and the
    /// texels bordering it) is fully opaque.
    /// </summary>
    public bool IsOpaque(Texture2D texture, Rectangle source)
    {
        if (!tables.TryGetValue(texture, out Counts? counts))
        {
            counts = Counts.Read(texture);
            tables.AddOrUpdate(texture, counts);
        }

        return counts.NoneSeeThrough(
            Math.Max(0, source.X - 1),
            Math.Max(0, source.Y - 1),
            Math.Min(texture.Width, source.Right + 1),
            Math.Min(texture.Height, source.Bottom + 1));
    }

    /// <summary>Counts of texels that are not fully opaque, summed from the top-left corner.</summary>
    internal sealed class Counts
    {
        private readonly int[] sums;
        private readonly int stride;

        private Counts(int[] sums, int stride)
        {
            this.sums = sums;
            this.stride = stride;
        }

        public static Counts Read(Texture2D texture)
        {
            var texels = new XnaColor[texture.Width * texture.Height];
            texture.GetData(texels);
            return FromAlpha(texture.Width, texture.Height, i => texels[i].A);
        }

        public static Counts FromAlpha(int width, int height, Func<int, byte> alphaAt)
        {
            int stride = width + 1;
            var sums = new int[stride * (height + 1)];
            for (int y = 0; y < height; y++)
            {
                int row = 0;
                for (int x = 0; x < width; x++)
                {
                    row += alphaAt(y * width + x) == 255 ? 0 : 1;
                    sums[(y + 1) * stride + x + 1] = sums[y * stride + x + 1] + row;
                }
            }

            return new Counts(sums, stride);
        }

        /// <summary>True when x0–x1, y0–y1 (ends excluded) holds no texel that is not fully opaque.</summary>
        public bool NoneSeeThrough(int x0, int y0, int x1, int y1) =>
            x1 > x0 && y1 > y0 &&
            sums[y1 * stride + x1] - sums[y0 * stride + x1] - sums[y1 * stride + x0] + sums[y0 * stride + x0] == 0;
    }
}
