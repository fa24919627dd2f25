using RecoilTide.Platform.Rendering;

namespace RecoilTide.Platform.UI;

/// <summary>
/// A picture in a rectangle: a sprite by key (or, without one, a solid shape with rounded corners),
/// tinted by its colour, optionally cut by a fill amount.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The size a picture of <paramref name="size"/> is shown at inside <paramref name="largest"/>:
    /// shrunk to fit the width and then the height, keeping its proportions; never enlarged, and a side
    /// exactly at the limit is kept.</summary>
    public static System.Numerics.Vector2 FitWithin(System.Numerics.Vector2 size, System.Numerics.Vector2 largest)
    {
        if (size.X > largest.X)
        {
            size *= largest.X / size.X;
        }

        if (size.Y > largest.Y)
        {
            size *= largest.Y / size.Y;
        }

        return size;
    }

    public Sprite? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Horizontal fills start at the left (any origin but Right) or the right, vertical ones at
    /// the bottom (any origin but Top) or the top; the radial hand starts at the named side.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Keeps this many sprite pixels at each edge of a painted sprite unstretched (shown one
    /// pixel per canvas unit), so a rounded panel sprite keeps its corners at any size; 0 stretches it all.</summary>
    public float SliceBorder { get; set; }

    /// <summary>Rounding of the corners in canvas units when drawn as a shape (no sprite, or no painted texture).</summary>
    public float CornerRadius { get; set; }

    /// <summary>A shape drawn as a ring of this width (canvas units) instead of filled; 0 fills.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The rectangle the picture occupies (in canvas units): the whole rectangle, or with
    /// <see cref="PreserveAspect"/> the largest part of it with the sprite's proportions.</summary>
    public Rect DrawRect
    {
        get
        {
            Rect r = RectTransform.CanvasRect;
            if (!PreserveAspect || Sprite is null || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }

            float spriteAspect = (float)Sprite.PixelWidth / Sprite.PixelHeight;
            float rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }

            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
    }
}
