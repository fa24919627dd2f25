using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Desktop.Audio;

/// <summary>Plays the engine's audio sources through the sound device, or stays silent without one.</summary>
internal sealed class AudioLayer(bool mute) : IHostLayer
{
    public bool Mute { get; } = mute;

    public void Load(HostContext context)
    {
    }

    public void BeforeUpdate(HostContext context)
    {
    }

    public void PrepareDraw(HostContext context)
    {
    }

    public void Draw(HostContext context)
    {
    }

    public void Dispose()
    {
    }
}
