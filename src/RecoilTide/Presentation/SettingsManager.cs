using System.Globalization;
using System.Text;
using System.Text.Json;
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
/// start (written with the defaults on the first launch) and written again when the options close, and
/// at quit when a change is not yet written (the game closed with the options open).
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

    /// <summary>The record as last read or written, so quitting writes only what changed since.</summary>
    private string? lastWritten;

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

    /// <summary>Has the serializer learn the record's shape on the thread pool. It does so once per process,
    /// slowly (about 50 ms, most of it compiling its reading and writing): started at launch, that is done
    /// on another core before the first frame's Start reads the file.</summary>
    public static void Prepare() => _ = Task.Run(() => JsonFile.Serialize(new SettingsData()));

    /// <summary>Writes settings.json from the controls as they stand.</summary>
    public void Save()
    {
        SettingsData data = Current();
        SaveData.SaveJSON(data, FileName);
        lastWritten = JsonFile.Serialize(data);
    }

    /// <summary>Reads settings.json (writing the defaults when there is none) and applies every value.</summary>
    public void Load()
    {
        SettingsData data = Read();
        lastWritten = JsonFile.Serialize(data);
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
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the manager's save operations, reached through it like Save and Load.")]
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

    /// <summary>A change made on the options screen is written even when the game quits before the
    /// screen closes; an unchanged record is not written again.</summary>
    protected override void OnApplicationQuit()
    {
        SettingsData data = Current();
        if (!string.Equals(JsonFile.Serialize(data), lastWritten, StringComparison.Ordinal))
        {
            SaveData.SaveJSON(data, FileName);
            lastWritten = JsonFile.Serialize(data);
        }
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

    /// <summary>The record of the controls as they stand.</summary>
    private SettingsData Current() => new(
        Input?.touchControls ?? touchControls,
        masterVolumeSlider?.Value ?? volumes[0],
        musicVolumeSlider?.Value ?? volumes[1],
        playerVolumeSlider?.Value ?? volumes[2],
        enemyVolumeSlider?.Value ?? volumes[3],
        sfxVolumeSlider?.Value ?? volumes[4],
        (int)joystickSize,
        CurrentJoystickMode,
        cameraShakeEnabled);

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
    /// The stored settings. None: the defaults, written at once. A file that is not a JSON object at all
    /// is renamed aside (never overwritten) and the defaults are used. In an object, every field that
    /// reads is kept; one of the wrong type takes its default, and a value no control can show the
    /// nearest one, with one log line naming each. Something at the name that is not a regular file is
    /// never opened: it is left alone and the defaults hold.
    /// </summary>
    private static SettingsData Read()
    {
        string? text;
        try
        {
            text = SaveData.LoadJSONText(FileName);
        }
        catch (JsonFileException e) when (e.LeftAlone)
        {
            Log.Error("SettingsManager/Load", e.Reason + "; the game starts with the default settings");
            return new SettingsData();
        }
        catch (JsonFileException e)
        {
            return Defaults(e);
        }

        if (text is null)
        {
            var data = new SettingsData();
            SaveData.SaveJSON(data, FileName);
            return data;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            return Defaults(new JsonFileException(SaveData.JsonPath(FileName), e.Message, e));
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                string kind = document.RootElement.ValueKind.ToString().ToLowerInvariant();
                return Defaults(new JsonFileException(SaveData.JsonPath(FileName), "it holds " + (kind == "null" ? "null" : "a " + kind) + ", not an object"));
            }

            StringBuilder? mended = null;
            SettingsData data = ReadFields(document.RootElement, ref mended);
            MendValues(data, ref mended);
            if (mended is not null)
            {
                Log.Info("SettingsManager/Load", "settings.json held values no control can show; loaded " + mended);
            }

            return data;
        }
    }

    /// <summary>The defaults for a file that could not be read: it is kept aside, and the defaults written
    /// in its place only once it is.</summary>
    private static SettingsData Defaults(JsonFileException e)
    {
        var defaults = new SettingsData();
        if (KeepAside(e))
        {
            SaveData.SaveJSON(defaults, FileName);
        }

        return defaults;
    }

    /// <summary>Every field of <paramref name="root"/> that reads as its type; the others keep their defaults,
    /// each noted. Names the fields do not have are ignored.</summary>
    internal static SettingsData ReadFields(JsonElement root, ref StringBuilder? mended)
    {
        var data = new SettingsData();
        foreach (JsonProperty field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case "touchControls": data.touchControls = ReadBool(field, data.touchControls, ref mended); break;
                case "masterVolume": data.masterVolume = ReadFloat(field, data.masterVolume, ref mended); break;
                case "musicVolume": data.musicVolume = ReadFloat(field, data.musicVolume, ref mended); break;
                case "playerVolume": data.playerVolume = ReadFloat(field, data.playerVolume, ref mended); break;
                case "enemyVolume": data.enemyVolume = ReadFloat(field, data.enemyVolume, ref mended); break;
                case "sfxVolume": data.sfxVolume = ReadFloat(field, data.sfxVolume, ref mended); break;
                case "joystickSize": data.joystickSize = ReadInt(field, data.joystickSize, NearestSize, ref mended); break;
                case "joystickMode": data.joystickMode = ReadInt(field, data.joystickMode, NearestMode, ref mended); break;
                case "cameraShakeEnabled": data.cameraShakeEnabled = ReadBool(field, data.cameraShakeEnabled, ref mended); break;
            }
        }

        return data;
    }

    private static bool ReadBool(JsonProperty field, bool fallback, ref StringBuilder? mended)
    {
        switch (field.Value.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default:
                Note(ref mended, field.Name, Raw(field.Value), fallback ? "true" : "false");
                return fallback;
        }
    }

    /// <summary>A number, or one of the named values the file may spell as strings ("NaN", "Infinity",
    /// "-Infinity"); ranges are judged afterwards.</summary>
    private static float ReadFloat(JsonProperty field, float fallback, ref StringBuilder? mended)
    {
        JsonElement value = field.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number))
        {
            return (float)number;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }

        Note(ref mended, field.Name, Raw(value), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A whole number in range as it stands (the range is judged afterwards); a fraction or a
    /// number past any int goes to the nearest choice at once.</summary>
    private static int ReadInt(JsonProperty field, int fallback, Func<int, int> nearest, ref StringBuilder? mended)
    {
        JsonElement value = field.Value;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out int whole))
            {
                return whole;
            }

            if (value.TryGetDouble(out double number) && number == Math.Floor(number) && number >= int.MinValue && number <= int.MaxValue)
            {
                // a whole number written as 1.0 or 2e0
                return (int)number;
            }

            if (!double.IsNaN(number))
            {
                int fixedValue = nearest((int)Math.Clamp(Math.Round(number), int.MinValue, int.MaxValue));
                Note(ref mended, field.Name, Raw(value), fixedValue.ToString(CultureInfo.InvariantCulture));
                return fixedValue;
            }
        }

        Note(ref mended, field.Name, Raw(value), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private static int NearestSize(int size) => Math.Clamp(size, (int)JoystickSize.Small, (int)JoystickSize.Large);

    /// <summary>Fixed (0) is a mode the joystick has, which loading turns into floating; below it the
    /// nearest choice is floating.</summary>
    private static int NearestMode(int mode) => mode < 0 ? (int)JoystickMode.Floating : Math.Min(mode, (int)JoystickMode.Dynamic);

    /// <summary>The value as the file has it, cut short when long.</summary>
    private static string Raw(JsonElement value)
    {
        string text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
    }

    private static bool KeepAside(JsonFileException e)
    {
        string path = e.FilePath;
        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Info("SettingsManager/Load", "The settings file could not be read (" + (e.InnerException?.Message ?? e.Reason) + "); kept it as " +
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
        StringBuilder? mended = null;
        MendValues(data, ref mended);
        if (mended is not null)
        {
            Log.Info("SettingsManager/Load", "settings.json held values no control can show; loaded " + mended);
        }
    }

    /// <summary>Brings every field into what its control can show, noting each one that was not.</summary>
    private static void MendValues(SettingsData data, ref StringBuilder? mended)
    {
        var defaults = new SettingsData();
        data.masterVolume = MendVolume(data.masterVolume, defaults.masterVolume, "masterVolume", ref mended);
        data.musicVolume = MendVolume(data.musicVolume, defaults.musicVolume, "musicVolume", ref mended);
        data.playerVolume = MendVolume(data.playerVolume, defaults.playerVolume, "playerVolume", ref mended);
        data.enemyVolume = MendVolume(data.enemyVolume, defaults.enemyVolume, "enemyVolume", ref mended);
        data.sfxVolume = MendVolume(data.sfxVolume, defaults.sfxVolume, "sfxVolume", ref mended);
        data.joystickSize = MendChoice(data.joystickSize, NearestSize, "joystickSize", ref mended);
        data.joystickMode = MendChoice(data.joystickMode, NearestMode, "joystickMode", ref mended);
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

    private static int MendChoice(int value, Func<int, int> nearest, string field, ref StringBuilder? mended)
    {
        int fixedValue = nearest(value);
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
