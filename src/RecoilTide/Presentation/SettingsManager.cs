using System.Globalization;
using System.Text;
using RecoilTide.Craft;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The options screen's values: five volumes, joystick or touch aiming, the joystick's size and mode,
/// and camera shake. Each applies as soon as it changes; all of them are restored from settings.json at
/// start (written with the defaults on the first launch) and written again when the options close.
/// </summary>
public sealed class SettingsManager : Component
{
    /// <summary>The record's name: the file is "settings.json" in the data folder.</summary>
    public const string FileName = "settings";

    /// <summary>What a damaged settings file is renamed to, before the UTC time it was found.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    public const string MasterVolumeParameter = "MasterVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string PlayerVolumeParameter = "PlayerVolume";
    public const string EnemyVolumeParameter = "EnemyVolume";
    public const string SfxVolumeParameter = "SFXVolume";

    /// <summary>Receives the five volumes, in decibels.</summary>
    public AudioMixer? mixer;

    /// <summary>On: aim with the on-screen joystick.</summary>
    public Toggle? joystickToggle;

    /// <summary>The joystick's size and mode choices: shown only while the joystick is in use.</summary>
    public GameObject? joystickOptionsParent;

    public Slider? masterVolumeSlider;
    public Slider? musicVolumeSlider;
    public Slider? playerVolumeSlider;
    public Slider? enemyVolumeSlider;
    public Slider? sfxVolumeSlider;

    /// <summary>The size choices, indexed by <see cref="JoystickSize"/>.</summary>
    public JoystickSizeToggleGroup[] inorderSizeToggles = new JoystickSizeToggleGroup[3];

    /// <summary>The joystick's rectangle, scaled to the chosen size; the joystick's own when not set.</summary>
    public RectTransform? joystickRT;

    /// <summary>The mode choices, indexed by joystick mode; entry 0 (fixed) is never used.</summary>
    public JoystickModeToggleGroup[] inorderModeToggles = new JoystickModeToggleGroup[3];

    /// <summary>The on-screen joystick; the input component's when not set.</summary>
    public Joystick? joystick;

    /// <summary>The camera-shake switch, shown in the state loaded.</summary>
    public Toggle? cameraShakeToggle;

    /// <summary>The camera's impulse listener: switching shake off stills every impulse at once, the
    /// craft's shots and the explosions alike.</summary>
    public CameraImpulseListener? impulseListener;

    private readonly float[] volumes = [1f, 0.5f, 0.7f, 0.7f, 0.7f];

    private JoystickSize joystickSize = JoystickSize.Small;

    /// <summary>Aim by touch; kept here too, so the choice holds until an input component is there to take it.</summary>
    private bool touchControls = true;

    /// <summary>The joystick mode chosen, kept for a joystick that joins the scene later.</summary>
    private int joystickMode = (int)JoystickMode.Floating;

    private CrossPlatformInput? appliedInput;

    /// <summary>Whether firing and explosions shake the camera.</summary>
    public bool cameraShakeEnabled { get; private set; } = true;

    /// <summary>The joystick size chosen.</summary>
    public JoystickSize CurrentJoystickSize => joystickSize;

    /// <summary>The joystick's mode, or the mode chosen while there is no joystick.</summary>
    public int CurrentJoystickMode => joystick is not null ? (int)joystick.Mode : joystickMode;

    /// <summary>The volume last given for a mixer parameter, linear (0 silent, 1 full).</summary>
    public float VolumeOf(string parameter) => IndexOf(parameter) is int i and >= 0 ? volumes[i] : float.NaN;

    /// <summary>A linear slider value in decibels: 20 × log10(v), where 0 counts as 0.0001 (−80 dB, silence).</summary>
    public static float VolumeToDecibels(float value) => AudioMath.LinearToDecibels(value);

    public void OnMasterVolumeChanged(float value) => SetVolume(0, MasterVolumeParameter, value);

    public void OnMusicVolumeChanged(float value) => SetVolume(1, MusicVolumeParameter, value);

    public void OnPlayerVolumeChanged(float value) => SetVolume(2, PlayerVolumeParameter, value);

    public void OnEnemyVolumeChanged(float value) => SetVolume(3, EnemyVolumeParameter, value);

    public void OnSFXVolumeChanged(float value) => SetVolume(4, SfxVolumeParameter, value);

    /// <summary>On (<paramref name="value"/> true): aim with the joystick and show its options; off: aim by touch.</summary>
    public void ToggleTouchControls(bool value)
    {
        touchControls = !value;
        if (Input is { } input)
        {
            input.touchControls = !value;
        }

        joystickOptionsParent?.SetActive(value);
    }

    public void ToggleCameraShake(bool value)
    {
        cameraShakeEnabled = value;
        if (impulseListener is not null)
        {
            impulseListener.ShakeEnabled = value;
        }
    }

    /// <summary>Selects a joystick size: the old choice's toggle goes off and the new one's on, each with
    /// its animation, and the joystick takes the new size's scale.</summary>
    public void OnJoystickSizeChange(int size)
    {
        if (size < 0 || size >= inorderSizeToggles.Length)
        {
            Log.Error("SettingsManager/OnJoystickSizeChange", "No joystick size " + size);
            return;
        }

        Select(inorderSizeToggles[(int)joystickSize].toggle, inorderSizeToggles[(int)joystickSize].tween, false);
        Select(inorderSizeToggles[size].toggle, inorderSizeToggles[size].tween, true);
        joystickSize = (JoystickSize)size;
        ApplyJoystickSize();
    }

    /// <summary>Every size choice can be clicked except the one in use.</summary>
    public void SetSizeTogglesInteractable()
    {
        for (int i = 0; i < inorderSizeToggles.Length; i++)
        {
            inorderSizeToggles[i].toggle?.SetInteractable(i != (int)joystickSize);
        }
    }

    /// <summary>Selects a joystick mode; fixed (0) is taken as floating (1).</summary>
    public void OnJoystickModeChange(int mode)
    {
        if (mode < 0 || mode >= inorderModeToggles.Length)
        {
            Log.Error("SettingsManager/OnJoystickModeChange", "No joystick mode " + mode);
            return;
        }

        int current = CurrentJoystickMode;
        if (current != 0 && current < inorderModeToggles.Length)
        {
            Select(inorderModeToggles[current].toggle, inorderModeToggles[current].tween, false);
        }

        if (mode == 0)
        {
            mode = 1;
        }

        Select(inorderModeToggles[mode].toggle, inorderModeToggles[mode].tween, true);
        SetJoystickMode(mode);
    }

    /// <summary>Every mode choice from floating on can be clicked except the one in use.</summary>
    public void SetModeTogglesInteractable()
    {
        int current = CurrentJoystickMode;
        for (int i = 1; i < inorderModeToggles.Length; i++)
        {
            inorderModeToggles[i].toggle?.SetInteractable(i != current);
        }
    }

    /// <summary>Writes settings.json from the controls as they stand.</summary>
    public void Save()
    {
        var data = new SettingsData(
            Input?.touchControls ?? touchControls,
            masterVolumeSlider?.Value ?? volumes[0],
            musicVolumeSlider?.Value ?? volumes[1],
            playerVolumeSlider?.Value ?? volumes[2],
            enemyVolumeSlider?.Value ?? volumes[3],
            sfxVolumeSlider?.Value ?? volumes[4],
            (int)joystickSize,
            CurrentJoystickMode,
            cameraShakeEnabled);
        SaveData.SaveJSON(data, FileName);
    }

    /// <summary>Reads settings.json (writing the defaults when there is none) and applies every value.</summary>
    public void Load()
    {
        SettingsData data = Read();
        ToggleTouchControls(!data.touchControls);
        joystickToggle?.SetIsOnWithoutNotify(!data.touchControls);

        ToggleCameraShake(data.cameraShakeEnabled);
        cameraShakeToggle?.SetIsOnWithoutNotify(data.cameraShakeEnabled);

        OnMasterVolumeChanged(data.masterVolume);
        OnMusicVolumeChanged(data.musicVolume);
        OnPlayerVolumeChanged(data.playerVolume);
        OnEnemyVolumeChanged(data.enemyVolume);
        OnSFXVolumeChanged(data.sfxVolume);
        masterVolumeSlider?.SetValueWithoutNotify(data.masterVolume);
        musicVolumeSlider?.SetValueWithoutNotify(data.musicVolume);
        playerVolumeSlider?.SetValueWithoutNotify(data.playerVolume);
        enemyVolumeSlider?.SetValueWithoutNotify(data.enemyVolume);
        sfxVolumeSlider?.SetValueWithoutNotify(data.sfxVolume);

        OnJoystickSizeChange(data.joystickSize);
        SetJoystickMode(data.joystickMode);
        OnJoystickModeChange(data.joystickMode);

        SetSizeTogglesInteractable();
        SetModeTogglesInteractable();
    }

    /// <summary>Deletes settings.json; the next start writes the defaults again.</summary>
    public void Delete() => SaveData.DeleteJSONFile(FileName);

    protected override void Start()
    {
        mixer ??= Engine.GetSystem<AudioSystem>().Mixer;
        if (impulseListener is null && Engine.GetSystem<RenderingSystem>().MainCamera is { } camera)
        {
            impulseListener = camera.GetComponent<CameraImpulseListener>();
        }

        for (int i = 0; i < inorderSizeToggles.Length; i++)
        {
            if (inorderSizeToggles[i].toggle is { } toggle)
            {
                toggle.IsOn = false;
            }
        }

        for (int i = 1; i < inorderModeToggles.Length; i++)
        {
            if (inorderModeToggles[i].toggle is { } toggle)
            {
                toggle.IsOn = false;
            }
        }

        FindJoystick();
        Load();
    }

    protected override void Update()
    {
        // an input component that joins after the settings were read still gets them
        CrossPlatformInput? input = Input;
        if (input is not null && !ReferenceEquals(input, appliedInput))
        {
            appliedInput = input;
            input.touchControls = touchControls;
            if (joystick is null && FindJoystick())
            {
                SetJoystickMode(joystickMode);
                ApplyJoystickSize();
            }
        }
    }

    /// <summary>The scene's input component, if it has one.</summary>
    private CrossPlatformInput? Input =>
        CrossPlatformInput.instance is { IsDestroyed: false } input && input.Engine == Engine ? input : null;

    private bool FindJoystick()
    {
        joystick ??= Input?.joystick;
        if (joystick is not null)
        {
            joystickRT ??= joystick.RectTransform;
        }

        return joystick is not null;
    }

    private void SetVolume(int index, string parameter, float value)
    {
        volumes[index] = value;
        mixer?.SetFloat(parameter, VolumeToDecibels(value));
    }

    private void SetJoystickMode(int mode)
    {
        joystickMode = mode;
        if (joystick is not null)
        {
            joystick.Mode = (JoystickMode)mode;
        }
    }

    private void ApplyJoystickSize()
    {
        if (joystickRT is not null)
        {
            float m = inorderSizeToggles[(int)joystickSize].sizeMultiplier;
            joystickRT.Transform.LocalScale = new System.Numerics.Vector3(m, m, m);
        }
    }

    private static void Select(MyColourToggle? toggle, ScaleTween? tween, bool on)
    {
        if (toggle is not null)
        {
            toggle.IsOn = on;
        }

        tween?.StartTween();
    }

    private static int IndexOf(string parameter) => parameter switch
    {
        MasterVolumeParameter => 0,
        MusicVolumeParameter => 1,
        PlayerVolumeParameter => 2,
        EnemyVolumeParameter => 3,
        SfxVolumeParameter => 4,
        _ => -1,
    };

    /// <summary>
    /// The stored settings. None: the defaults, written at once. A file that does not parse is renamed
    /// aside (never overwritten) and the defaults are used. Values no control can show are brought to
    /// the nearest one, with one log line; the rest of the file stands.
    /// </summary>
    private static SettingsData Read()
    {
        SettingsData? data;
        try
        {
            data = SaveData.LoadJSON<SettingsData>(FileName);
        }
        catch (JsonFileException e)
        {
            var defaults = new SettingsData();
            if (KeepAside(e))
            {
                SaveData.SaveJSON(defaults, FileName);
            }

            return defaults;
        }

        if (data is null)
        {
            data = new SettingsData();
            SaveData.SaveJSON(data, FileName);
            return data;
        }

        MendValues(data);
        return data;
    }

    private static bool KeepAside(JsonFileException e)
    {
        string path = e.FilePath;
        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Info("SettingsManager/Load", "The settings file could not be read (" + e.InnerException?.Message + "); kept it as " +
                Path.GetFileName(aside) + " and started with the default settings");
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // the damaged file stays where it is, untouched: the defaults hold for this run only
            Log.Error("SettingsManager/Load", "The settings file " + path + " could not be read nor kept aside (" + failure.Message +
                "); using the default settings without saving them");
            return false;
        }
    }

    /// <summary>Brings every field into what its control can show; says so once if any was not.</summary>
    internal static void MendValues(SettingsData data)
    {
        var defaults = new SettingsData();
        StringBuilder? mended = null;
        data.masterVolume = MendVolume(data.masterVolume, defaults.masterVolume, "masterVolume", ref mended);
        data.musicVolume = MendVolume(data.musicVolume, defaults.musicVolume, "musicVolume", ref mended);
        data.playerVolume = MendVolume(data.playerVolume, defaults.playerVolume, "playerVolume", ref mended);
        data.enemyVolume = MendVolume(data.enemyVolume, defaults.enemyVolume, "enemyVolume", ref mended);
        data.sfxVolume = MendVolume(data.sfxVolume, defaults.sfxVolume, "sfxVolume", ref mended);
        data.joystickSize = MendChoice(data.joystickSize, (int)JoystickSize.Small, (int)JoystickSize.Large, "joystickSize", ref mended);

        // fixed (0) is a mode the joystick has, which loading turns into floating; below it the nearest choice is floating
        int storedMode = data.joystickMode;
        int mode = storedMode < 0 ? (int)JoystickMode.Floating : Math.Min(storedMode, (int)JoystickMode.Dynamic);
        if (mode != storedMode)
        {
            Note(ref mended, "joystickMode", storedMode.ToString(CultureInfo.InvariantCulture), mode.ToString(CultureInfo.InvariantCulture));
        }

        data.joystickMode = mode;

        if (mended is not null)
        {
            Log.Info("SettingsManager/Load", "settings.json held values no control can show; loaded " + mended);
        }
    }

    private static float MendVolume(float value, float fallback, string field, ref StringBuilder? mended)
    {
        float fixedValue = float.IsNaN(value) ? fallback : Math.Clamp(value, 0f, 1f);
        if (!fixedValue.Equals(value))
        {
            Note(ref mended, field, value.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        }

        return fixedValue;
    }

    private static int MendChoice(int value, int low, int high, string field, ref StringBuilder? mended)
    {
        int fixedValue = Math.Clamp(value, low, high);
        if (fixedValue != value)
        {
            Note(ref mended, field, value.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        }

        return fixedValue;
    }

    private static void Note(ref StringBuilder? mended, string field, string was, string now)
    {
        mended = mended is null ? new StringBuilder() : mended.Append(", ");
        mended.Append(field).Append(' ').Append(was).Append(" as ").Append(now);
    }
}
