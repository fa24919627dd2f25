using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>A label that tells how to aim with whichever aim the settings have on: the mouse, or the
/// on-screen joystick. It reads the choice whenever it shows and while it shows.</summary>
public sealed class AimHint : Component
{
    public TextLabel? label;

    /// <summary>The words while the mouse (a touch) aims.</summary>
    public string pointerText = string.Empty;

    /// <summary>The words while the on-screen joystick aims.</summary>
    public string joystickText = string.Empty;

    private int shownMode = -1;

    /// <summary>True while the mouse aims; a scene without an input component aims with it too.</summary>
    public bool PointerAims => CrossPlatformInput.instance is not { IsDestroyed: false } input || input.Engine != Engine || input.touchControls;

    protected override void OnEnable()
    {
        shownMode = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int mode = PointerAims ? 1 : 0;
        if (mode == shownMode || label is null)
        {
            return;
        }

        shownMode = mode;
        label.Text = mode == 1 ? pointerText : joystickText;
    }
}
