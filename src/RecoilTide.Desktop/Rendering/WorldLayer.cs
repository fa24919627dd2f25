using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Desktop.Rendering;

/// <summary>Paints the art at load and draws the world: sprites, particles and the light map.</summary>
internal sealed class WorldLayer : IHostLayer
{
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
