using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace RecoilTide.Desktop.Hosting;

/// <summary>Writes what the back buffer holds to a PNG.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        var pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255; // the back buffer's alpha is not meant to be seen
        }

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // a FIFO at the name would hang the quit in the open; a folder or device is not ours to replace
        RecoilTide.Platform.AtomicFile.RequireReplaceable(path);
        using FileStream file = File.Create(path);
        png.SaveTo(file);
    }
}
