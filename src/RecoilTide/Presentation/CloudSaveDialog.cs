using System.Globalization;
using System.Numerics;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The choice between a further-along cloud save and the local one: both sides' Gears, items owned and
/// high score side by side. Keeping the cloud save writes it as the local file, sends it back up and
/// starts the scene anew on it after the closing animation; keeping the local save replaces the cloud
/// copy and closes. The dialog's object must be active when the scene starts: it then hides itself and
/// waits for <see cref="SaveData.OnBetterCloudSave"/>.
/// </summary>
public sealed class CloudSaveDialog : Component
{
    public const string CurrencyFormat = "Gears Earned: {0}";
    public const string HighScoreFormat = "High Score: {0}";
    public const string ItemsFormat = "Items Owned: {0}";
    public const string HighScoreKey = "HighScore";

    public Ease entryEase = Ease.OutBack;
    public Ease exitEase = Ease.InBack;
    public ScaleTween? tween;
    public TextLabel? cloudCurrencyText;
    public TextLabel? cloudItemsText;
    public TextLabel? cloudHighScoreText;
    public TextLabel? localCurrencyText;
    public TextLabel? localItemsText;
    public TextLabel? localHighScoreText;

    private readonly Action hide;
    private readonly Action reload;
    private Vector3 openFrom;
    private Vector3 openTo;

    public CloudSaveDialog()
    {
        hide = Hide;
        reload = Reload;
    }

    /// <summary>The Gears of a container: its currency record's, or 0 without one.</summary>
    public static int Currency(BinaryDataContainer? container) => container?.currencyData?.currentCurrency ?? 0;

    /// <summary>The "HighScore" entry of a container's values as a 32-bit integer, or 0 without one.</summary>
    public static int HighScore(BinaryDataContainer? container) =>
        container?.miscData?.GetValueOrDefault(HighScoreKey) switch
        {
            int value => value,
            ulong value => (int)Math.Min(value, int.MaxValue),
            long value => (int)Math.Clamp(value, int.MinValue, int.MaxValue),
            _ => 0,
        };

    /// <summary>The items a container owns: its upgrader entries whose level is not −1.</summary>
    public static int ItemsOwned(BinaryDataContainer? container)
    {
        int owned = 0;
        if (container?.itemUpgraderData is { } items)
        {
            foreach (ItemUpgraderSaveData? item in items.Values)
            {
                if (item is not null && item.currentUpgradeLevel != -1)
                {
                    owned++;
                }
            }
        }

        return owned;
    }

    protected override void Start()
    {
        SaveData.OnBetterCloudSave += Init;
        if (tween is not null)
        {
            // the way in, whatever way a half-finished run left the tween facing
            openFrom = tween.fromScale;
            openTo = tween.targetScale;
        }

        GameObject.SetActive(false);
    }

    // the event is static and outlives the scene, which this dialog reloads
    protected override void OnDestroy() => SaveData.OnBetterCloudSave -= Init;

    /// <summary>Fills both sides and opens the dialog.</summary>
    public void Init()
    {
        GameObject.SetActive(true);
        Fill(cloudCurrencyText, cloudItemsText, cloudHighScoreText, SaveData.cloudSave);
        Fill(localCurrencyText, localItemsText, localHighScoreText, SaveData.saveGame);
        if (tween is null)
        {
            return;
        }

        tween.OnCompleteTween.RemoveListener(hide);
        tween.OnCompleteTween.RemoveListener(reload);
        tween.easeType = entryEase;
        tween.KillTween();
        tween.fromScale = openFrom;
        tween.targetScale = openTo;
        tween.ResetTween();
        tween.StartTween();
    }

    /// <summary>Keeps the cloud save: it becomes the local file (and the cloud copy again), then the scene
    /// starts anew on it. A local write that fails keeps everything as it was and the dialog open, so
    /// the choice can be made again once the disk takes it.</summary>
    public void UseCloudSave()
    {
        if (SaveData.cloudSave is not { } cloud)
        {
            Log.Error("CloudSaveDialog/UseCloudSave", "There is no cloud save to keep");
            return;
        }

        BinaryDataContainer local = SaveData.saveGame;
        SaveData.saveGame = cloud;
        int failuresBefore = SaveData.SaveFailures;
        SaveData.CloudConflictResolved();
        SaveData.SaveGame();
        if (SaveData.SaveFailures != failuresBefore)
        {
            // the file still holds the local save: a reload now would drop the choice, and the next
            // upload would then replace the cloud copy with the local one
            SaveData.saveGame = local;
            SaveData.CloudConflictStillOpen();
            Log.Error("CloudSaveDialog/UseCloudSave", "The cloud save could not be written as the local file; nothing changed");
            return;
        }

        Close(reload);
    }

    /// <summary>Keeps the local save: it replaces the cloud copy, and the dialog closes.</summary>
    public void UseLocalSave()
    {
        SaveData.CloudConflictResolved();
        SaveData.FirebaseSave();
        Close(hide);
    }

    private static void Fill(TextLabel? currency, TextLabel? items, TextLabel? highScore, BinaryDataContainer? container)
    {
        if (currency is not null)
        {
            currency.Text = string.Format(CultureInfo.InvariantCulture, CurrencyFormat, Currency(container));
        }

        if (items is not null)
        {
            items.Text = string.Format(CultureInfo.InvariantCulture, ItemsFormat, ItemsOwned(container));
        }

        if (highScore is not null)
        {
            highScore.Text = string.Format(CultureInfo.InvariantCulture, HighScoreFormat, HighScore(container));
        }
    }

    private void Close(Action then)
    {
        if (tween is null)
        {
            then();
            return;
        }

        tween.OnCompleteTween.AddListener(then);
        tween.easeType = exitEase;
        tween.StartTween();
    }

    private void Hide()
    {
        tween?.OnCompleteTween.RemoveListener(hide);
        GameObject.SetActive(false);
    }

    private void Reload()
    {
        tween?.OnCompleteTween.RemoveListener(reload);
        Engine.ReloadScene();
    }
}
