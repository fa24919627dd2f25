namespace RecoilTide.Desktop.Art;

/// <summary>A painted sprite: RGBA bytes, premultiplied by alpha, rows top-down.</summary>
internal sealed record PaintedImage(string Key, int Width, int Height, byte[] Pixels, bool HasRecipe);
