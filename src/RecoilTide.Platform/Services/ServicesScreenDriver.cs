using RecoilTide.Platform.Input;

namespace RecoilTide.Platform.Services;

/// <summary>Sits on the services' canvas: hands the frame's typing to the sign-in dialog, and tells the
/// screens when the canvas goes with the scene.</summary>
internal sealed class ServicesScreenDriver : Component
{
    internal LocalServicesScreens? Owner { get; set; }

    protected internal override void Update()
    {
        if (Owner is null)
        {
            return;
        }

        InputSystem input = Engine.GetSystem<InputSystem>();
        Owner.TakeTyping(input.Typed);

        // Enter with no control focused means the name being typed; a focused control took it already.
        // A quick tap may reach only the typed text, as a carriage return.
        bool enter = input.WasPressed(InputButtons.Submit) || input.Typed.IndexOfAny('\r', '\n') >= 0;
        if (enter && Engine.GetSystem<UI.EventSystem>().Selected is null)
        {
            Owner.SubmitTyping();
        }
    }

    protected internal override void OnDestroy()
    {
        LocalServicesScreens? owner = Owner;
        Owner = null;
        owner?.Detached();
    }
}
