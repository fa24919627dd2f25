/*
 * Creates the settings manager together with the controls it works on, and connects them both
 * ways: each control's change event calls the manager, and the manager's fields point back at the
 * control. Build splits the given area into two columns, which BuildSound and BuildControls fill
 * from the top down with fixed row heights. The manager's object stays inactive until all of that
 * is done. The joystick's size and mode choices are rows of toggles in which a chosen one gets
 * disabled, so the focus has to be moved on after each choice.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Content.Screens;

/// <summary>
/// The settings manager and the options' controls it owns: five volume sliders on the left, the aim,
/// camera shake and joystick choices on the right. Every control is reached by Tab, the arrows and
/// the D-pad; the sliders step by a tenth with left and right.
/// </summary>
internal static class SettingsControls
{
    /// <summary>The joystick's scale at each size: the small one suits a mouse, the large a big screen.</summary>
    public static readonly float[] JoystickScales = [1f, 1.25f, 1.5f];

    /// <summary>
    /// These sizes must fit the area, since nothing here scrolls or shrinks. In a column 502 high,
    /// the five sound rows end at 56 + 16 + 5 * 84 = 492 and the joystick choices at 496.
    /// </summary>
    private const float ColumnGap = 60f;
    private const float Inset = 40f;
    private const float RowHeight = 84f;
    private const float HeaderHeight = 56f;
    private const float ChoiceHeight = 72f;

    /// <summary>The shrink a choice pops back from when it is picked or let go.</summary>
    private static readonly Vector3 PopFrom = new(0.86f, 0.86f, 1f);

    /// <summary>
    /// These two arrays, the handlers and the slider assignments in BuildSound are matched by index
    /// alone. Reordering one without the others would make a slider change the wrong volume.
    /// </summary>
    private static readonly string[] VolumeNames = ["Master", "Music", "Your craft", "Enemies", "Effects"];
    private static readonly string[] SliderNames = ["MasterVolume", "MusicVolume", "PlayerVolume", "EnemyVolume", "SFXVolume"];

    /// <summary>
    /// The area must already have its final size, because the column width is worked out once from
    /// it and is not updated here afterwards.
    /// </summary>
    public static SettingsManager Build(Engine engine, RectTransform area, Camera camera)
    {
        // Created inactive so that the manager does not start running before its mixer, listener
        // and controls are set; it is activated as the last step.
        GameObject managerObject = engine.CreateObject("SettingsManager", active: false);
        SettingsManager settings = managerObject.AddComponent<SettingsManager>();
        settings.mixer = engine.GetSystem<Platform.Audio.AudioSystem>().Mixer;
        settings.impulseListener = camera.GetComponent<CameraImpulseListener>();

        Vector2 size = area.RectSize;
        // What is left after both side margins and the gap, halved. An area 1388 wide gives (1388
        // - 80 - 60) / 2 = 624, so the columns cover 40 to 664 and 724 to 1348, with 40 left on
        // the right.
        float columnWidth = (size.X - 2f * Inset - ColumnGap) / 2f;
        RectTransform sound = Column(area.Transform, "Sound", columnWidth, Inset);
        RectTransform controls = Column(area.Transform, "Controls", columnWidth, Inset + columnWidth + ColumnGap);

        BuildSound(sound, columnWidth, settings);
        BuildControls(controls, columnWidth, settings);

        managerObject.SetActive(true);
        return settings;
    }

    /// <summary>
    /// A column hangs from the parent's top-left corner at a fixed width and follows its height.
    /// </summary>
    private static RectTransform Column(Transform parent, string name, float width, float fromLeft)
    {
        RectTransform column = UiFactory.CreateGroup(parent, name);
        column.AnchorMin = new Vector2(0f, 0f);
        column.AnchorMax = new Vector2(0f, 1f);
        column.Pivot = new Vector2(0f, 1f);
        // With the anchors stretched from bottom to top, a negative height is taken off the
        // parent's: 24 at each end, the upper 24 coming from the position below.
        column.SizeDelta = new Vector2(width, -2f * 24f);
        column.AnchoredPosition = new Vector2(fromLeft, -24f);
        TextLabel header = UiFactory.CreateText(column.Transform, "Header", name, 38f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        Row(header.RectTransform, 0f, HeaderHeight);
        return column;
    }

    /// <summary>
    /// Fills the left column with one row per volume: name, slider and percentage.
    /// </summary>
    private static void BuildSound(RectTransform column, float width, SettingsManager settings)
    {
        Action<float>[] handlers =
        [
            settings.OnMasterVolumeChanged,
            settings.OnMusicVolumeChanged,
            settings.OnPlayerVolumeChanged,
            settings.OnEnemyVolumeChanged,
            settings.OnSFXVolumeChanged,
        ];
        var sliders = new Slider[5];
        for (int i = 0; i < 5; i++)
        {
            float top = HeaderHeight + 16f + i * RowHeight;
            RectTransform row = UiFactory.CreateGroup(column.Transform, VolumeNames[i] + " Row");
            Row(row, top, RowHeight);

            TextLabel name = UiFactory.CreateText(row.Transform, "Label", VolumeNames[i], GameTheme.BodyTextSize, FontWeight.SemiBold, TextAlignment.MiddleLeft);
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200f, RowHeight), Vector2.Zero, new Vector2(0f, 0.5f));

            // 200 goes to the name and 110 to the readout, which is itself 100 wide and so keeps
            // 10 clear of the slider. In a column of 624 the slider gets 314.
            float sliderWidth = width - 200f - 110f;
            Slider slider = UiFactory.CreateSlider(row.Transform, SliderNames[i], 1f, new Vector2(sliderWidth, 64f));
            slider.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(sliderWidth, 64f), new Vector2(200f, 0f), new Vector2(0f, 0.5f));
            ShowAgainstInset(slider.Track);

            TextLabel value = UiFactory.CreateText(row.Transform, "Value", "100%", GameTheme.BodyTextSize, FontWeight.Bold, TextAlignment.MiddleRight, GameTheme.TextDim);
            value.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(100f, RowHeight), Vector2.Zero, new Vector2(1f, 0.5f));
            value.Wrap = false;
            // Show writes the percentage at once and the component then follows the slider by
            // itself, so the readout needs no listener.
            slider.GameObject.AddComponent<PercentReadout>().Show(slider, value);

            // Attached after the slider has its starting value of 1, so building the row does not
            // report a volume change to the manager.
            slider.OnValueChanged.AddListener(handlers[i]);
            sliders[i] = slider;
        }

        settings.masterVolumeSlider = sliders[0];
        settings.musicVolumeSlider = sliders[1];
        settings.playerVolumeSlider = sliders[2];
        settings.enemyVolumeSlider = sliders[3];
        settings.sfxVolumeSlider = sliders[4];
    }

    /// <summary>
    /// Fills the right column from top to bottom; top is the running position and must be advanced
    /// before each new block.
    /// </summary>
    private static void BuildControls(RectTransform column, float width, SettingsManager settings)
    {
        float top = HeaderHeight + 16f;
        Toggle aim = UiFactory.CreateToggle(column.Transform, "JoystickToggle", "Aim with the on-screen joystick (off: the mouse)", isOn: true, new Vector2(width, ChoiceHeight));
        // Half the difference between row and control height, (84 - 72) / 2 = 6, centres the
        // switch in its row.
        Row(aim.RectTransform, top + (RowHeight - ChoiceHeight) / 2f, ChoiceHeight);
        ShowAgainstInset(aim.TargetGraphic?.RectTransform);
        aim.OnValueChanged.AddListener(settings.ToggleTouchControls);
        settings.joystickToggle = aim;

        top += RowHeight;
        Toggle shake = UiFactory.CreateToggle(column.Transform, "CameraShakeToggle", "Camera shake", isOn: true, new Vector2(width, ChoiceHeight));
        Row(shake.RectTransform, top + (RowHeight - ChoiceHeight) / 2f, ChoiceHeight);
        ShowAgainstInset(shake.TargetGraphic?.RectTransform);
        shake.OnValueChanged.AddListener(settings.ToggleCameraShake);
        settings.cameraShakeToggle = shake;

        // the joystick's own choices, which mean nothing while aiming with the mouse
        top += RowHeight + 8f;
        RectTransform joystickOptions = UiFactory.CreateGroup(column.Transform, "JoystickOptions");
        // The height is the sum of what goes inside: a 44 label and a 72 row of choices, a 16 gap,
        // then the same again, 248 in all.
        Row(joystickOptions, top, 44f + ChoiceHeight + 16f + 44f + ChoiceHeight);
        // The manager gets the group's parent object, so both sets of choices can be shown or
        // hidden together.
        settings.joystickOptionsParent = joystickOptions.GameObject;

        TextLabel sizeLabel = UiFactory.CreateText(joystickOptions.Transform, "SizeLabel", "Joystick size", 28f, FontWeight.SemiBold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        Row(sizeLabel.RectTransform, 0f, 44f);
        MyColourToggle[] sizes = Choices(joystickOptions, "Size", ["Small", "Medium", "Large"], 44f, width, out ScaleTween[] sizeTweens);
        for (int i = 0; i < sizes.Length; i++)
        {
            // The labels line up with JoystickScales by index: Small is 1, Medium 1.25 and Large
            // 1.5. A fourth label would need a fourth scale and room in the manager's array.
            settings.inorderSizeToggles[i] = new JoystickSizeToggleGroup { toggle = sizes[i], tween = sizeTweens[i], sizeMultiplier = JoystickScales[i] };
            // A copy for the closure. All lambdas would otherwise share the loop variable and see
            // its final value, 3, whichever toggle was pressed.
            int size = i;
            sizes[i].OnValueChanged.AddListener(() =>
            {
                settings.OnJoystickSizeChange(size);
                // Must come before the focus step, which looks for a toggle that is still
                // interactable and would otherwise judge by the state before this choice.
                settings.SetSizeTogglesInteractable();
                KeepFocusInGroup(sizes, size);
            });
        }

        float modeTop = 44f + ChoiceHeight + 16f;
        TextLabel modeLabel = UiFactory.CreateText(joystickOptions.Transform, "ModeLabel", "Joystick mode (Dynamic follows your drag)", 28f, FontWeight.SemiBold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        Row(modeLabel.RectTransform, modeTop, 44f);
        MyColourToggle[] modes = Choices(joystickOptions, "Mode", ["Floating", "Dynamic"], modeTop + 44f, width, out ScaleTween[] modeTweens);
        for (int i = 0; i < modes.Length; i++)
        {
            // entry 0 is the fixed mode, which the options never offer
            settings.inorderModeToggles[i + 1] = new JoystickModeToggleGroup { toggle = modes[i], tween = modeTweens[i] };
            // Two numbers are kept because the manager counts the fixed mode and the row does not:
            // Floating is mode 1 at index 0, Dynamic is mode 2 at index 1.
            int mode = i + 1;
            int index = i;
            modes[i].OnValueChanged.AddListener(() =>
            {
                settings.OnJoystickModeChange(mode);
                settings.SetModeTogglesInteractable();
                KeepFocusInGroup(modes, index);
            });
        }
    }

    /// <summary>A row of colour toggles sharing the width, each with its pop.</summary>
    private static MyColourToggle[] Choices(RectTransform parent, string group, string[] labels, float top, float width, out ScaleTween[] tweens)
    {
        const float Gap = 20f;
        // The gaps are taken off first and the rest is shared equally. In a width of 624, three
        // labels get about 194.7 each and two get 302.
        float each = (width - Gap * (labels.Length - 1)) / labels.Length;
        var toggles = new MyColourToggle[labels.Length];
        tweens = new ScaleTween[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            MyColourToggle toggle = WidgetLooks.CreateColourToggle(parent.Transform, labels[i] + group + "Toggle", labels[i], isOn: false, new Vector2(each, ChoiceHeight));
            toggle.RectTransform.Place(new Vector2(0f, 1f), new Vector2(each, ChoiceHeight), new Vector2(i * (each + Gap), -top), new Vector2(0f, 1f));
            // The tween is only configured here; it is returned beside its toggle at the same
            // index so that the manager can hold the pair.
            ScaleTween pop = toggle.GameObject.AddComponent<ScaleTween>();
            pop.fromScale = PopFrom;
            pop.targetScale = Vector3.One;
            pop.duration = 0.22f;
            // OutBack overshoots the full size slightly before settling, which makes the pop.
            pop.easeType = Ease.OutBack;
            toggles[i] = toggle;
            tweens[i] = pop;
        }

        return toggles;
    }

    /// <summary>A choice just made cannot be used again, so a keyboard or pad player's focus moves to the
    /// nearest other choice of the group instead of vanishing.</summary>
    private static void KeepFocusInGroup(MyColourToggle[] group, int chosen)
    {
        EventSystem events = group[chosen].Engine.GetSystem<EventSystem>();
        // If the focus is somewhere else, it is left alone.
        if (events.Selected != group[chosen])
        {
            return;
        }

        // Searches outwards, left before right at each distance. After Medium that is Small if it
        // is usable, otherwise Large; after Large it is Medium first. If no other choice is
        // interactable, the selection stays where it is.
        for (int step = 1; step < group.Length; step++)
        {
            foreach (int i in (ReadOnlySpan<int>)[chosen - step, chosen + step])
            {
                if (i >= 0 && i < group.Length && group[i].interactable)
                {
                    events.Selected = group[i];
                    return;
                }
            }
        }
    }

    /// <summary>A slider's empty track and a switch's box are drawn in the inset's own dark colour; a step
    /// lighter, an empty track and a switch that is off still show where they are.</summary>
    private static void ShowAgainstInset(RectTransform? part)
    {
        // A missing part, or one without an Image, is skipped without an error.
        if (part?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Colour = WidgetLooks.ToggleOff;
        }
    }

    /// <summary>Spans the parent's width at a distance from its top.</summary>
    private static void Row(RectTransform rect, float fromTop, float height)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // The anchors already span the parent's width, so 0 adds nothing to it. Unlike
        // ScreenStyle.Top, no padding is taken off, because the column has its margins already.
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, -fromTop);
    }
}
