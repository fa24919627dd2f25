using RecoilTide.Desktop.Audio;
using RecoilTide.Desktop.Input;
using RecoilTide.Desktop.Rendering;
using RecoilTide.Desktop.UI;

namespace RecoilTide.Desktop.Hosting;

/// <summary>The window's layers, in the order they run and draw.</summary>
internal static class HostLayers
{
    public static List<IHostLayer> Create(bool mute) =>
    [
        new InputLayer(),
        new AudioLayer(mute),
        new WorldLayer(),
        new CanvasLayer(),
    ];
}
