using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Desktop.Input;

/// <summary>Reads the keyboard, mouse and gamepad into the engine's input model.</summary>
internal sealed class InputLayer : IHostLayer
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
