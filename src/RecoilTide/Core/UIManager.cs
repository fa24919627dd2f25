using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>
/// The interface's screens and the pause. Pause is this flag, not a change of the engine's time:
/// whatever moves or counts time reads <see cref="isPaused"/> each frame, and bodies listen to
/// <see cref="onPause"/>.
/// </summary>
#pragma warning disable IDE1006 // member names are shared with the rest of the game
public sealed class UIManager : Component
{
    /// <summary>The pause screen, shown while paused.</summary>
    internal GameObject? pauseScreen;

    /// <summary>The round flag.</summary>
    internal SharedVariable<bool>? gameStarted;

    private bool _isPaused;

    /// <summary>Raised with the new value every time the pause flag is written.</summary>
    public event Action<bool>? onPause;

    public bool isPaused
    {
        get => _isPaused;
        private set
        {
            _isPaused = value;
            onPause?.Invoke(value);
        }
    }

    protected override void Start() => SaveData.OnBetterCloudSave += OnBetterCloudSave;

    // the event outlives the scene, which the cloud dialog reloads
    protected override void OnDestroy() => SaveData.OnBetterCloudSave -= OnBetterCloudSave;

    /// <summary>A better cloud save turned up: a running round waits behind the pause screen.</summary>
    private void OnBetterCloudSave()
    {
        if (gameStarted is { Value: true } && !isPaused)
        {
            Pause();
        }
    }

    /// <summary>Toggles the pause and shows or hides the pause screen with it.</summary>
    public void Pause()
    {
        isPaused = !isPaused;
        pauseScreen?.SetActive(isPaused);
    }
}
