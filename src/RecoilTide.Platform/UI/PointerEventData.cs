using System.Numerics;

namespace RecoilTide.Platform.UI;

/// <summary>The pointer as the handlers see it. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>A drag starts only once the pointer moved this far from where it went down; a handler
    /// that follows the pointer from the first pixel (a slider, a joystick) clears it in OnPointerDown.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; internal set; }

    /// <summary>The graphic the pointer went down on.</summary>
    public Graphic? PressedGraphic { get; internal set; }

    /// <summary>The position in the canvas units of <paramref name="canvas"/>.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas.ScreenToCanvas(Position);
}
