using System.Numerics;

namespace RecoilTide.Platform.Input;

/// <summary>One finger on the screen: its id and position in pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position);
