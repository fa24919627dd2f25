using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>Paints one sprite into <paramref name="target"/> (Rgba8888, premultiplied) through <paramref name="canvas"/>.</summary>
internal delegate void ArtRecipe(SKCanvas canvas, SKBitmap target);
