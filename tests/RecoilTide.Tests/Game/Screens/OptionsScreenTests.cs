/*
 * Works the options by keyboard and gamepad and checks the effect on the mixer, the settings
 * manager and the settings file. Open reaches the screen with mouse clicks, so each test begins
 * without having moved the focus itself. FocusByTab then brings a named control into focus and
 * Press acts on it. The joystick's own choices can be reached only while the joystick is on, so a
 * test that needs them switches it on first.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The options played with the keyboard and the gamepad alone.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class OptionsScreenTests
{
    /// <summary>
    /// The stops Tab makes with the joystick on, thirteen in all. The order here does not matter,
    /// because both sides are sorted before they are compared.
    /// </summary>
    private static readonly string[] EveryControl =
    [
        "MasterVolume", "MusicVolume", "PlayerVolume", "EnemyVolume", "SFXVolume", "JoystickToggle", "CameraShakeToggle",
        "MediumSizeToggle", "LargeSizeToggle", "DynamicModeToggle", "AnalyticsToggle", "BackButton", "ControlsButton",
    ];

    /// <summary>
    /// The part of the list that disappears while the joystick is off, which leaves ten stops.
    /// </summary>
    private static readonly string[] JoystickChoices = ["MediumSizeToggle", "LargeSizeToggle", "DynamicModeToggle"];

    [Fact]
    public void Tab_reaches_every_control_but_the_choices_already_made()
    {
        // the mouse aims on a first launch: the joystick's choices are hidden and out of Tab's way
        using var s = Open();
        Assert.Equal(EveryControl.Except(JoystickChoices).Order(), TabRound(s).Order());

        s.Game.Registry.SettingsManager!.joystickToggle!.IsOn = true;
        s.Game.Step();
        Assert.Equal(EveryControl.Order(), TabRound(s).Order());
    }

    /// <summary>
    /// Collects names until the first one returns, so the result is one full circle without the
    /// repeat. Thirty presses are the limit should the circle never close.
    /// </summary>
    private static List<string> TabRound(ScreensFixture s)
    {
        var seen = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            Press(s, InputButtons.Next);
            string name = s.Events.Selected?.GameObject.Name ?? "none";
            if (seen.Count > 0 && name == seen[0])
            {
                break;
            }

            seen.Add(name);
        }

        return seen;
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_by_a_tenth_and_the_mixer_hears_each_step()
    {
        using var s = Open();
        FocusByTab(s, "MusicVolume");
        Slider music = s.Events.Selected as Slider ?? throw new InvalidOperationException("not a slider");
        AudioMixer mixer = s.Engine.GetSystem<AudioSystem>().Mixer;
        Press(s, InputButtons.Right);
        // One press moves the slider by 0.1, so it stood at 0.5 before.
        Assert.Equal(0.6f, music.Value, 1e-4f);
        Assert.True(mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal(AudioMath.LinearToDecibels(0.6f), db, 1e-3f);

        // From 0.6, six presses reach zero and two more push against the end, so the value must
        // stop there. The gamepad flag shows that the pad steps the slider as the keys do.
        for (int i = 0; i < 8; i++)
        {
            Press(s, InputButtons.Left | InputButtons.FromGamepad);
        }

        Assert.Equal(0f, music.Value);
        mixer.GetFloat("MusicVolume", out db);
        // Silence has no finite value in decibels, so a slider at zero is given this floor.
        Assert.Equal(-80f, db);
        Assert.Same(music, s.Events.Selected); // left at the end stays on the slider
    }

    [Fact]
    public void Enter_flips_the_switches_and_picks_a_size_keeping_the_focus_among_the_sizes()
    {
        using var s = Open();
        SettingsManager settings = s.Game.Registry.SettingsManager!;

        FocusByTab(s, "JoystickToggle");
        Press(s, InputButtons.Submit);
        // The sizes are hidden until this switch is on, and FocusByTab could not find them below
        // without it.
        Assert.True(settings.joystickOptionsParent!.ActiveInHierarchy);

        FocusByTab(s, "CameraShakeToggle");
        Press(s, InputButtons.Submit);
        Assert.False(settings.cameraShakeEnabled);

        FocusByTab(s, "LargeSizeToggle");
        Press(s, InputButtons.Submit);
        Assert.Equal(JoystickSize.Large, settings.CurrentJoystickSize);
        // The focus leaves Large once it is chosen and lands on another size. The next Enter
        // therefore picks Medium without any further Tab.
        Assert.Equal("MediumSizeToggle", s.Events.Selected?.GameObject.Name);
        Assert.True(s.Events.FocusVisible);
        Press(s, InputButtons.Submit);
        Assert.Equal(JoystickSize.Medium, settings.CurrentJoystickSize);

        FocusByTab(s, "JoystickToggle");
        Press(s, InputButtons.Submit);
        Assert.False(settings.joystickOptionsParent!.ActiveInHierarchy);

        // the choices hidden with the joystick are not in the way of Tab
        FocusByTab(s, "BackButton");
        Press(s, InputButtons.Submit);
        Assert.Equal("MainScreen", s.Seen().Panels);
        string file = File.ReadAllText(Path.Combine(s.Game.Folder.Path, "settings.json"));
        // The joystick was switched on and off again, and touchControls is still true: the
        // joystick switch is not this setting.
        Assert.StartsWith("{\"touchControls\":true,", file, StringComparison.Ordinal);
        // Medium was the last size picked, and it is written as the number 1. Hiding the sizes
        // does not lose the choice.
        Assert.Contains("\"joystickSize\":1,", file, StringComparison.Ordinal);
    }

    [Fact]
    public void The_gamepad_s_d_pad_takes_the_focus_and_walks_down_the_volumes()
    {
        using var s = Open();
        // The screen was opened with the mouse, so nothing has the focus until the first press of
        // the pad gives it to a control.
        Assert.Null(s.Events.Selected);
        Press(s, InputButtons.Down | InputButtons.FromGamepad);
        Assert.NotNull(s.Events.Selected);
        // The first press only has to land somewhere. Tab then sets a known starting point for the
        // two moves down.
        FocusByTab(s, "MasterVolume");
        Press(s, InputButtons.Down | InputButtons.FromGamepad);
        Assert.Equal("MusicVolume", s.Events.Selected?.GameObject.Name);
        Press(s, InputButtons.Down | InputButtons.FromGamepad);
        Assert.Equal("PlayerVolume", s.Events.Selected?.GameObject.Name);
    }

    private static ScreensFixture Open()
    {
        var s = new ScreensFixture();
        s.Click("MenuCanvas/MainScreen/OptionsButton");
        Assert.Equal("OptionsScreen", s.Seen().Panels);
        return s;
    }

    private static void FocusByTab(ScreensFixture s, string name)
    {
        // The limit is above the thirteen stops of the full list, so a control that can be reached
        // is found from any starting point.
        for (int i = 0; i < 30; i++)
        {
            Press(s, InputButtons.Next);
            if (s.Events.Selected?.GameObject.Name == name)
            {
                return;
            }
        }

        Assert.Fail("Tab never reaches " + name);
    }

    private static void Press(ScreensFixture s, InputButtons buttons)
    {
        s.Input.Held = buttons;
        s.Game.Step();
        // Released for a step, so eight calls in a row make eight slider steps and not one long
        // hold.
        s.Input.Held = InputButtons.None;
        s.Game.Step();
    }
}
