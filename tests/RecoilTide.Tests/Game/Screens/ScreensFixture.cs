using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The real game scene, started, with a fake pointer and keys, and a reading of which screens show.</summary>
internal sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(Action<string>? beforeStart = null)
    {
        Game = new GameSceneFixture(beforeStart);
        Game.Step();
    }

    public GameSceneFixture Game { get; }

    public UIManager Ui => Game.Ui;

    public Engine Engine => Game.App.Engine;

    public InputState Input => Engine.GetSystem<InputSystem>().State;

    public EventSystem Events => Engine.GetSystem<EventSystem>();

    /// <summary>The panels shown, by object name, in their fixed order.</summary>
    public string[] ShownPanels()
    {
        var shown = new List<string>();
        foreach (GameObject? panel in new[] { Ui.mainScreen, Ui.shopScreen, Ui.optionsScreen, Ui.pauseScreen, Ui.gameoverScreen, Ui.tutorialScreen, Ui.statsScreen })
        {
            if (panel is { ActiveSelf: true })
            {
                shown.Add(panel.Name);
            }
        }

        return shown.ToArray();
    }

    /// <summary>What the player sees: the panels shown, and whether the in-game display and the menu canvas are up.</summary>
    public (string Panels, bool InGame, bool Menu) Seen() =>
        (string.Join(",", ShownPanels()), Ui.inGameCanvas!.ActiveSelf, Ui.menuCanvas!.ActiveSelf);

    /// <summary>A button by its path of object names under a canvas ("MenuCanvas/PauseScreen/Card/ResumeButton").</summary>
    public Button Find(string path)
    {
        string[] names = path.Split('/');
        Transform? at = names[0] switch
        {
            "MenuCanvas" => Ui.menuCanvas!.Transform,
            "InGameCanvas" => Ui.inGameCanvas!.Transform,
            _ => throw new ArgumentException("Paths start at a canvas: " + path),
        };
        for (int i = 1; i < names.Length && at is not null; i++)
        {
            at = at.Find(names[i]);
        }

        return at?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("No button at " + path);
    }

    /// <summary>Presses and releases the pointer over the button, as a player would; it must be on screen and uncovered.</summary>
    public void Click(string path)
    {
        Button button = Find(path);
        Assert.True(Events.IsReachable(button), path + " cannot be reached by the pointer; screens: " + Seen());
        Vector2 at = button.RectTransform.ScreenRect.Center;
        Input.SetPointer(at, down: true);
        Game.Step();
        Input.SetPointer(at, down: false);
        Game.Step();
    }

    /// <summary>Escape (or P) for one frame, then let go.</summary>
    public void PressEscape()
    {
        Input.Held = InputButtons.Cancel;
        Game.Step();
        Input.Held = InputButtons.None;
        Game.Step();
    }

    public void Dispose() => Game.Dispose();
}
