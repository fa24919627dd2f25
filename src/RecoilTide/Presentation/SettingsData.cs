namespace RecoilTide.Presentation;

/// <summary>
/// The player's settings as settings.json holds them: one compact object with these nine fields, in
/// this order. A new record holds the first-launch defaults; a file that lacks a field keeps its default.
/// </summary>
public sealed class SettingsData
{
    /// <summary>True: aim by touching the screen (the mouse); false: aim with the on-screen joystick. On the
    /// desktop a new player aims with the mouse: the joystick answers only in a corner of the window.</summary>
    public bool touchControls = true;

    public float masterVolume = 1f;

    public float musicVolume = 0.5f;

    public float playerVolume = 0.7f;

    public float enemyVolume = 0.7f;

    public float sfxVolume = 0.7f;

    /// <summary>A <see cref="JoystickSize"/>.</summary>
    public int joystickSize;

    /// <summary>A joystick mode: 1 floating, 2 dynamic (0, fixed, is never chosen).</summary>
    public int joystickMode = 1;

    public bool cameraShakeEnabled = true;

    /// <summary>The defaults.</summary>
    public SettingsData()
    {
    }

    public SettingsData(bool touchControls, float masterVolume, float musicVolume, float playerVolume, float enemyVolume,
        float sfxVolume, int joystickSize, int joystickMode, bool cameraShakeEnabled)
    {
        this.touchControls = touchControls;
        this.masterVolume = masterVolume;
        this.musicVolume = musicVolume;
        this.playerVolume = playerVolume;
        this.enemyVolume = enemyVolume;
        this.sfxVolume = sfxVolume;
        this.joystickSize = joystickSize;
        this.joystickMode = joystickMode;
        this.cameraShakeEnabled = cameraShakeEnabled;
    }
}
