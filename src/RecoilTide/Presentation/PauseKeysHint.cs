using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>The main screen's line naming the keys that pause a round ("Esc or P pauses a round"), kept true
/// when the player binds others.</summary>
public sealed class PauseKeysHint : Component
{
    public TextLabel? label;

    private int shownVersion = -1;

    /// <summary>The line for the bindings as they stand.</summary>
    public static string Text(ControlBindings bindings) => bindings.KeysText(InputAction.Pause) + " pauses a round";

    protected override void Update()
    {
        ControlBindings bindings = Engine.GetSystem<InputSystem>().Bindings;
        if (label is not null && bindings.Version != shownVersion)
        {
            shownVersion = bindings.Version;
            label.Text = Text(bindings);
        }
    }
}
