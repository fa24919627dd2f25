namespace RecoilTide.Desktop.Input;

/// <summary>The left mouse button went down or up at a point of the window (y down, in pixels).</summary>
internal readonly record struct ButtonChange(bool Down, int X, int Y);
