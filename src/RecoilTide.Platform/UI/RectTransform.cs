using System.Numerics;

namespace RecoilTide.Platform.UI;

/// <summary>
/// The layout rectangle of a widget, in its parent's rectangle: anchors (fractions of the parent),
/// a pivot (a fraction of its own size), an anchored position (the pivot's offset from the anchors),
/// a size (added to the anchors' span) and a scale about the pivot. The anchored position lives in the
/// object's local position and the scale in its local scale, so tweens of either move the widget.
/// All values are in canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Added to the span between the anchors; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Anchors and pivot at one point of the parent (x and y fractions), with a size: the common case.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>A strip across the parent's width, less <paramref name="inset"/> at each side, whose top
    /// edge is <paramref name="fromTop"/> below the parent's top.</summary>
    public void PlaceTopStrip(float fromTop, float height, float inset = 0f)
    {
        AnchorMin = new Vector2(0f, 1f);
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 1f);
        SizeDelta = new Vector2(-2f * inset, height);
        AnchoredPosition = new Vector2(0f, -fromTop);
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle's size in its own units, before any scale.</summary>
    public Vector2 RectSize
    {
        get
        {
            Frame frame = ComputeFrame();
            return new Vector2(frame.Local.Width, frame.Local.Height);
        }
    }

    /// <summary>The rectangle's size; setting it keeps the anchors and changes <see cref="SizeDelta"/> to match.</summary>
    public Vector2 Size
    {
        get => RectSize;
        set => SizeDelta += value - RectSize;
    }

    /// <summary>The canvas this rectangle is laid out in, or null outside any canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units, scales applied, from the canvas's bottom-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            Frame f = ComputeFrame();
            return new Rect(
                f.Origin.X + f.Scale.X * f.Local.X,
                f.Origin.Y + f.Scale.Y * f.Local.Y,
                f.Scale.X * f.Local.Width,
                f.Scale.Y * f.Local.Height);
        }
    }

    /// <summary>The rectangle in screen pixels from the bottom-left corner of the view.</summary>
    public Rect ScreenRect
    {
        get
        {
            Canvas? canvas = Canvas;
            return canvas is null ? CanvasRect : CanvasRect.Scaled(canvas.ScaleFactor);
        }
    }

    /// <summary>The product of the scales of this rectangle and its parents up to the canvas.</summary>
    public Vector2 CanvasScale => ComputeFrame().Scale;

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            Frame f = ComputeFrame();
            return f.Origin;
        }
    }

    /// <summary>A point in canvas units to this rectangle's own units (the pivot at the origin, unscaled).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Frame f = ComputeFrame();
        return new Vector2(
            f.Scale.X != 0f ? (canvasPoint.X - f.Origin.X) / f.Scale.X : 0f,
            f.Scale.Y != 0f ? (canvasPoint.Y - f.Origin.Y) / f.Scale.Y : 0f);
    }

    /// <summary>Its own rectangle in its own units (the pivot at the origin), where it maps into the
    /// canvas, and the scale on the way: computed from the parents each time, as UI trees are shallow.</summary>
    internal Frame ComputeFrame()
    {
        Canvas? ownCanvas = GameObject.GetComponent<Canvas>();
        if (ownCanvas is not null)
        {
            Vector2 size = ownCanvas.Size;
            return new Frame(Vector2.Zero, Vector2.One, new Rect(0f, 0f, size.X, size.Y));
        }

        Frame parent;
        Transform? parentTransform = Transform.Parent;
        RectTransform? parentRect = parentTransform?.GameObject.GetComponent<RectTransform>();
        if (parentRect is not null)
        {
            parent = parentRect.ComputeFrame();
        }
        else
        {
            // outside a canvas: lay out against the reference screen
            parent = new Frame(Vector2.Zero, Vector2.One, new Rect(0f, 0f, Engine.Screen.Width, Engine.Screen.Height));
        }

        Rect p = parent.Local;
        Vector2 anchorLow = p.Min + p.Size * AnchorMin;
        Vector2 anchorHigh = p.Min + p.Size * AnchorMax;
        Vector2 ownSize = anchorHigh - anchorLow + SizeDelta;
        Vector2 pivotInParent = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition;
        Vector3 s3 = Transform.LocalScale;
        var scale = new Vector2(s3.X, s3.Y);
        Vector2 origin = parent.Origin + parent.Scale * pivotInParent;
        return new Frame(origin, parent.Scale * scale, new Rect(-ownSize.X * Pivot.X, -ownSize.Y * Pivot.Y, ownSize.X, ownSize.Y));
    }

    internal readonly record struct Frame(Vector2 Origin, Vector2 Scale, Rect Local);
}
