using RecoilTide.Content.Screens;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The aim a new player meets and the words and pictures that go with each aim.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AimChoiceTests
{
    [Fact]
    public void The_how_to_play_page_and_the_round_follow_the_aim_that_is_on()
    {
        CrossPlatformInput.ClearInstance();
        using var s = new ScreensFixture();
        CrossPlatformInput input = CrossPlatformInput.instance!;
        var settings = s.Game.Registry.SettingsManager!;
        Joystick joystick = input.joystick!;
        TextLabel step = s.Ui.tutorialScreen!.Transform.Find("Card")!.Find("Pages")!.Find("Row")!.Find("Page 2")!.Find("AimNow")!.GameObject.GetComponent<TextLabel>()!;

        // a first launch aims with the mouse, and says so
        Assert.True(input.touchControls);
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.Equal(TutorialScreen.PointerAim, step.Text);
        s.Ui.OnTutorialBackButtonPressed();
        s.Game.GameManager.PlayButtonPressed();
        s.Game.Host.RunFor(0.5);
        Assert.False(joystick.GameObject.ActiveInHierarchy);

        // the joystick, one toggle away: its zone shows in the round, and the page speaks of it
        settings.joystickToggle!.IsOn = true;
        s.Game.Host.RunFor(0.2);
        Assert.True(joystick.GameObject.ActiveInHierarchy);
        Assert.True(joystick.Transform.Find("ZoneEdge")!.GameObject.ActiveInHierarchy);
        Assert.True(joystick.Transform.Find("ZoneHint")!.GameObject.ActiveInHierarchy);
        Assert.True(joystick.GetComponent<Image>()!.Colour.A > 0f, "the zone is drawn");

        // nothing of the round stays drawn behind the game-over screen, the joystick included
        s.Game.KillCraft();
        Assert.False(joystick.GameObject.ActiveInHierarchy);
        s.Ui.OnMainMenuButtonPressed();
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.Equal(TutorialScreen.JoystickAim, step.Text);

        // and back, while the page shows
        settings.joystickToggle.IsOn = false;
        s.Game.Step();
        Assert.Equal(TutorialScreen.PointerAim, step.Text);
        CrossPlatformInput.ClearInstance();
    }
}
