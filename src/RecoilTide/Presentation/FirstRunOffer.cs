using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>
/// On a first run (a save with no round played and nothing bought, and no offer made before) the
/// title offers the how-to-play pages in a small box under its buttons, without standing in the way
/// of Play. The offer lasts until it is answered or a round starts, and is never made again: the save
/// keeps a mark that it was made, written with the save's next write.
/// </summary>
public sealed class FirstRunOffer : Component
{
    /// <summary>The mark in the save's <c>miscData</c>.</summary>
    public const string OfferedKey = "tutorialOffered";

    /// <summary>The box with the offer; hidden until a first run shows it.</summary>
    public GameObject? panel;

    public UIManager? ui;

    private bool open;
    private bool decided;
    private GameManager? gameManager;

    /// <summary>The offer is up (or will be when the title shows again).</summary>
    public bool IsOpen => open;

    /// <summary>True when the save is a first run's and the offer was never made.</summary>
    public static bool IsFirstRun(BinaryDataContainer save)
    {
        ArgumentNullException.ThrowIfNull(save);
        return save.playtime == 0 && (save.miscData is null || !save.miscData.ContainsKey(OfferedKey));
    }

    /// <summary>"Show me": the pages open.</summary>
    public void Accept()
    {
        Close();
        ui?.OnTutorialButtonPressed();
    }

    /// <summary>"Not now".</summary>
    public void Decline() => Close();

    protected override void OnEnable()
    {
        if (!decided)
        {
            // the save is loaded by now: the game manager reads it before any screen shows
            decided = true;
            BinaryDataContainer save = SaveData.saveGame;
            open = IsFirstRun(save);
            if (open)
            {
                save.Init();
                save.miscData[OfferedKey] = true;
            }
        }

        panel?.SetActive(open);
    }

    protected override void Start()
    {
        gameManager = ReferenceManager.instance?.GameManager;
        if (gameManager is not null)
        {
            gameManager.OnPlay += Close;
        }
    }

    protected override void OnDestroy()
    {
        if (gameManager is not null)
        {
            gameManager.OnPlay -= Close;
        }
    }

    private void Close()
    {
        open = false;
        panel?.SetActive(false);
    }
}
