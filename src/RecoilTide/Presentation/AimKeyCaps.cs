using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The four key caps drawn on the how-to-play page, written from the player's bindings each time they
/// show: the first set of keys bound for all four directions (W A S D out of the box), so the picture
/// never shows keys the player has moved elsewhere.
/// </summary>
public sealed class AimKeyCaps : Component
{
    /// <summary>The caps' labels in up, left, down, right order.</summary>
    public TextLabel[] labels = [];

    /// <summary>The size a one-letter cap is written at; longer names shrink to fit the cap.</summary>
    public float letterSize = 28f;

    private static readonly InputAction[] Directions = [InputAction.AimUp, InputAction.AimLeft, InputAction.AimDown, InputAction.AimRight];

    protected override void OnEnable() => Show(Engine.GetSystem<InputSystem>().Bindings);

    /// <summary>Writes the caps for <paramref name="bindings"/>.</summary>
    public void Show(ControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        int slot = FullSlot(bindings);
        for (int i = 0; i < labels.Length && i < Directions.Length; i++)
        {
            string name = slot < 0 ? "—" : ControlBindings.KeyName(bindings.Key(Directions[i], slot));
            labels[i].Text = name;
            labels[i].FontSize = Fit(name, letterSize);
        }
    }

    /// <summary>A cap's text size: the full size for a letter, smaller for "Up" or "Num 8".</summary>
    public static float Fit(string name, float letterSize) => name.Length switch
    {
        <= 1 => letterSize,
        <= 3 => letterSize * 0.64f,
        <= 5 => letterSize * 0.5f,
        _ => letterSize * 0.4f,
    };

    /// <summary>The first of the two key slots bound in every direction, or -1 when neither is.</summary>
    private static int FullSlot(ControlBindings bindings)
    {
        for (int slot = 0; slot < 2; slot++)
        {
            bool full = true;
            foreach (InputAction action in Directions)
            {
                full &= bindings.Key(action, slot) != InputKey.None;
            }

            if (full)
            {
                return slot;
            }
        }

        return -1;
    }
}
