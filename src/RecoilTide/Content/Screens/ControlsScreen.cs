using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Content.Screens;

/// <summary>
/// The controls list, opened from the options: each action with its two keys and its gamepad button.
/// Clicking or confirming a slot waits for the key or button to put there; a key another action holds
/// asks which one keeps it, in a small dialog over the list. The list sits inside the options screen,
/// so it goes whenever the options go.
/// </summary>
internal static class ControlsScreen
{
    public static readonly Vector2 CardSize = new(1500f, 960f);

    private const float RowHeight = 52f;
    private const float HeaderHeight = 50f;
    private const float NameWidth = 380f;
    private const float SlotGap = 24f;
    private static readonly Vector2 SlotSize = new(300f, 44f);
    private static readonly Vector2 DialogSize = new(1040f, 500f);
    private static readonly Vector2 DialogButton = new(400f, 100f);

    /// <summary>The manager of the bindings, on the settings' object (it reads its own file as they do,
    /// and an object of its own would change what a run's digest counts), and, under
    /// <paramref name="optionsScreen"/>, the list (hidden) with the button in the options' card that opens it.</summary>
    public static BindingsManager Build(GameObject settingsObject, GameObject optionsScreen, Transform optionsCard)
    {
        BindingsManager bindings = settingsObject.AddComponent<BindingsManager>();

        GameObject screen = ScreenStyle.Screen(optionsScreen.Transform, "ControlsScreen");
        Image card = ScreenStyle.Card(screen.Transform, CardSize);
        ScreenStyle.Title(card.Transform, "Controls");
        bindings.statusText = ScreenStyle.Subtitle(card.Transform, BindingsManager.IdleText);
        RectTransform list = ScreenStyle.Inset(card.Transform, "Bindings", 196f, 170f);
        BuildList(list, bindings);

        Button reset = ScreenStyle.Secondary(card.Transform, "ResetBindingsButton", "Reset to defaults", bindings.ResetToDefaults, new Vector2(380f, 96f));
        reset.RectTransform.Place(Vector2.Zero, new Vector2(380f, 96f), new Vector2(ScreenStyle.CardPadding, 44f));
        ScreenStyle.Back(card.Transform, () => screen.SetActive(false));

        TextLabel fixedKeys = UiFactory.CreateText(card.Transform, "FixedKeys", "Always: Esc goes back, Tab moves, the left stick walks the menus, the right stick aims.",
            24f, FontWeight.SemiBold, TextAlignment.MiddleRight, GameTheme.TextDim);
        fixedKeys.RectTransform.Place(new Vector2(1f, 0f), new Vector2(440f, 96f), new Vector2(-ScreenStyle.CardPadding, 44f), new Vector2(1f, 0f));

        BuildDialog(screen.Transform, bindings);
        screen.AddComponent<BindingsListScreen>().manager = bindings;
        screen.SetActive(false);

        // in the options' foot, right of the back button, as the analytics switch is left of it
        Button open = ScreenStyle.Secondary(optionsCard, "ControlsButton", "Keys and gamepad", () => screen.SetActive(true), new Vector2(380f, 96f));
        open.RectTransform.Place(new Vector2(1f, 0f), new Vector2(380f, 96f), new Vector2(-ScreenStyle.CardPadding, 44f), new Vector2(1f, 0f));

        return bindings;
    }

    private static void BuildList(RectTransform list, BindingsManager bindings)
    {
        float width = list.RectSize.X;
        float slotsLeft = 40f + NameWidth;
        string[] headings = ["Key", "Second key", "Gamepad"];
        TextLabel actionHeading = UiFactory.CreateText(list.Transform, "ActionHeading", "Action", 30f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        actionHeading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(NameWidth, HeaderHeight), new Vector2(40f, -14f), new Vector2(0f, 1f));
        for (int slot = 0; slot < 3; slot++)
        {
            TextLabel heading = UiFactory.CreateText(list.Transform, headings[slot] + "Heading", headings[slot], 30f, FontWeight.ExtraBold);
            heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(SlotSize.X, HeaderHeight),
                new Vector2(slotsLeft + slot * (SlotSize.X + SlotGap), -14f), new Vector2(0f, 1f));
        }

        for (int row = 0; row < ControlBindings.Actions.Length; row++)
        {
            InputAction action = ControlBindings.Actions[row];
            float top = 14f + HeaderHeight + row * RowHeight;
            string actionName = ControlBindings.ActionName(action);

            // every other row on a faint band, so the eye follows a row across to its slots
            if (row % 2 == 0)
            {
                Image band = UiFactory.CreateImage(list.Transform, actionName + " Band", new Colour(1f, 1f, 1f, 0.035f), 10f);
                band.RaycastTarget = false;
                band.RectTransform.Place(new Vector2(0f, 1f), new Vector2(width - 48f, RowHeight), new Vector2(24f, -top), new Vector2(0f, 1f));
            }

            TextLabel name = UiFactory.CreateText(list.Transform, actionName + " Label", actionName, GameTheme.BodyTextSize - 2f, FontWeight.SemiBold, TextAlignment.MiddleLeft);
            name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(NameWidth, RowHeight), new Vector2(40f, -top), new Vector2(0f, 1f));

            for (int slot = 0; slot < 3; slot++)
            {
                var which = (BindingSlot)slot;
                bool fixedSlot = ControlBindings.IsFixed(action, which);
                Button button = ScreenStyle.Secondary(list.Transform, EntryButtonName(action, which), string.Empty,
                    () => bindings.BeginCapture(action, which), SlotSize, fixedSlot ? GameTheme.Track : GameTheme.PanelLight);
                button.RectTransform.Place(new Vector2(0f, 1f), SlotSize,
                    new Vector2(slotsLeft + slot * (SlotSize.X + SlotGap), -(top + (RowHeight - SlotSize.Y) / 2f)), new Vector2(0f, 1f));
                button.Interactable = !fixedSlot;
                if (UiFactory.LabelOf(button) is { } label)
                {
                    label.FontSize = 28f;
                    label.Weight = FontWeight.Bold;
                    label.RichText = false;
                    label.Wrap = false;
                    if (fixedSlot)
                    {
                        label.Colour = GameTheme.TextDim;
                    }

                    bindings.slotLabels[(int)action * 3 + slot] = label;
                }

                bindings.slotButtons[(int)action * 3 + slot] = button;
            }
        }
    }

    /// <summary>A slot's button name: "AimUpKey1", "PauseKey2", "ConfirmPad".</summary>
    public static string EntryButtonName(InputAction action, BindingSlot slot) =>
        action + (slot switch { BindingSlot.FirstKey => "Key1", BindingSlot.SecondKey => "Key2", _ => "Pad" });

    private static void BuildDialog(Transform screen, BindingsManager bindings)
    {
        GameObject dialog = ScreenStyle.Screen(screen, "BindingConflictDialog");
        Image card = ScreenStyle.Card(dialog.Transform, DialogSize);
        ScreenStyle.Title(card.Transform, "Already in use", 40f);
        TextLabel question = UiFactory.CreateText(card.Transform, "Question", string.Empty, 34f, FontWeight.SemiBold, TextAlignment.MiddleCenter);
        question.RichText = false;
        ScreenStyle.Top(question.RectTransform, 150f, 150f);
        bindings.conflictText = question;

        Button useHere = ScreenStyle.Primary(card.Transform, "UseHereButton", "Use it here", bindings.UseForNewAction, DialogButton);
        useHere.RectTransform.Place(new Vector2(0.5f, 0f), DialogButton, new Vector2(-220f, 50f));
        Button keep = ScreenStyle.Secondary(card.Transform, "KeepButton", "Keep as it was", bindings.KeepAsItWas, DialogButton);
        keep.Role = ButtonRole.Cancel;
        keep.RectTransform.Place(new Vector2(0.5f, 0f), DialogButton, new Vector2(220f, 50f));

        ScaleTween grow = card.GameObject.AddComponent<ScaleTween>();
        grow.fromScale = new Vector3(0.9f, 0.9f, 1f);
        grow.targetScale = Vector3.One;
        grow.duration = 0.22f;
        grow.easeType = Ease.OutBack;
        dialog.SetActive(false);
        bindings.conflictDialog = dialog;
        bindings.conflictPop = grow;
    }
}
