using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Desktop.Ui;

/// <summary>Draws the canvases and their widgets over the world.</summary>
internal sealed class CanvasLayer : IHostLayer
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
