namespace RecoilTide.Presentation;

/// <summary>
/// "bindings.json": the player's keys and gamepad buttons, one entry for each action, in the controls
/// list's order. Each names up to two keys and one gamepad button by the names the game uses for them
/// ("W", "Up", "Enter", "OemComma"; "A", "Start", "DPadUp"); an empty pad is none.
/// </summary>
public sealed class BindingsData
{
    public ActionBindingData aimUp = new();
    public ActionBindingData aimDown = new();
    public ActionBindingData aimLeft = new();
    public ActionBindingData aimRight = new();
    public ActionBindingData pause = new();
    public ActionBindingData confirm = new();
    public ActionBindingData menuUp = new();
    public ActionBindingData menuDown = new();
    public ActionBindingData menuLeft = new();
    public ActionBindingData menuRight = new();
}

/// <summary>One action's keys (none, one or two) and gamepad button.</summary>
public sealed class ActionBindingData
{
    public string[] keys = [];
    public string pad = string.Empty;
}
