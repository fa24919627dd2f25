using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Persistence;

/// <summary>
/// Shows the player, over whatever screen is up, that the save file could not be written: what failed
/// and where. It stays until a later save succeeds; every save point tries again.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string Heading = "Progress could not be saved";

    /// <summary>The banner shown while the latest save failed.</summary>
    internal GameObject? panel;

    /// <summary>The banner's line naming the file and the reason.</summary>
    internal TextLabel? detail;

    private string? shown;

    /// <summary>True while the banner is up.</summary>
    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void Start() => Show(SaveData.LastSaveFailure);

    protected override void Update()
    {
        // a reference check a frame; the text is only made when the failure changes
        string? failure = SaveData.LastSaveFailure;
        if (!ReferenceEquals(failure, shown))
        {
            Show(failure);
        }
    }

    private void Show(string? failure)
    {
        shown = failure;
        if (failure is not null && detail is not null)
        {
            detail.Text = failure + ". The game tries again at the next save.";
        }

        panel?.SetActive(failure is not null);
    }
}
