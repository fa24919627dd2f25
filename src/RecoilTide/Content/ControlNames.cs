using RecoilTide.Platform.Input;

namespace RecoilTide.Content;

/// <summary>
/// The names of the keys and buttons as the game's texts say them, read from the player's bindings,
/// so that a text naming a control stays true when the player binds another.
/// </summary>
public static class ControlNames
{
    private static readonly InputAction[] AimActions = [InputAction.AimUp, InputAction.AimLeft, InputAction.AimDown, InputAction.AimRight];

    /// <summary>The mouse's aim (not the player's to bind).</summary>
    public static string PointerAim => "the left mouse button";

    /// <summary>The gamepad's aim (not the player's to bind).</summary>
    public static string PadAim => "the right stick";

    /// <summary>The keys that aim: "the arrow keys or WASD" out of the box; the keys themselves when rebound.</summary>
    public static string AimKeys(ControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        string first = AimSet(bindings, 0);
        string second = AimSet(bindings, 1);
        return first.Length == 0 ? (second.Length == 0 ? "the aim keys (none bound)" : second)
            : second.Length == 0 ? first : second + " or " + first;
    }

    /// <summary>What pauses a round and closes a screen: "Esc or P".</summary>
    public static string Pause(ControlBindings bindings) => bindings.KeysText(InputAction.Pause);

    /// <summary>The gamepad's pause: "Start".</summary>
    public static string PadPause(ControlBindings bindings) => bindings.PadText(InputAction.Pause);

    /// <summary>One slot's four aim keys in up, left, down, right order: "WASD", "the arrow keys", or
    /// their names one by one; empty when the slot is not bound for every direction.</summary>
    private static string AimSet(ControlBindings bindings, int slot)
    {
        var keys = new InputKey[AimActions.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = bindings.Key(AimActions[i], slot);
            if (keys[i] == InputKey.None)
            {
                return string.Empty;
            }
        }

        if (keys is [InputKey.Up, InputKey.Left, InputKey.Down, InputKey.Right])
        {
            return "the arrow keys";
        }

        string[] names = Array.ConvertAll(keys, ControlBindings.KeyName);
        return Array.TrueForAll(names, n => n.Length == 1) ? string.Concat(names) : string.Join(" ", names);
    }
}
