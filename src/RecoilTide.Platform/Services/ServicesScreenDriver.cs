using RecoilTide.Platform.Input;

namespace RecoilTide.Platform.Services;

/// <summary>Sits on the services' canvas: hands the frame's typing to the sign-in dialog, and tells the
/// screens when the canvas goes with the scene.</summary>
internal sealed class ServicesScreenDriver : Component
{
    internal LocalServicesScreens? Owner { get; set; }

    protected internal override void Update() => Owner?.TakeTyping(Engine.GetSystem<InputSystem>().Typed);

    protected internal override void OnDestroy()
    {
        LocalServicesScreens? owner = Owner;
        Owner = null;
        owner?.Detached();
    }
}
