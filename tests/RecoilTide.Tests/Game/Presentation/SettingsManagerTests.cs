/*
 * Starts the whole game on a data folder with a chosen settings.json, works the option controls as
 * a player would, and checks what is heard, shown and written back. Most tests go through Rig,
 * which stores the file, starts the game, makes sure of an input component and joystick, and steps
 * once, so a test's first assertions already see loaded settings. A changed control acts at once
 * on the mixer, joystick or camera, but reaches the file when the options close or the game quits.
 * File contents are mostly compared as exact text, so field order and number format matter.
 * CrossPlatformInput.instance is static, so it is cleared around each scene.
 */
using System.Numerics;
using RecoilTide.Craft;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Presentation;

/// <summary>The settings in the real game scene: the options' controls, the mixer, the joystick, the
/// camera's shake and settings.json.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SettingsManagerTests
{
    /// <summary>The defaults as the file holds them: compact, the nine fields in order. On the desktop a
    /// new player aims with the mouse.</summary>
    private const string DefaultsJson =
        "{\"touchControls\":true,\"masterVolume\":1,\"musicVolume\":0.5,\"playerVolume\":0.7,\"enemyVolume\":0.7," +
        "\"sfxVolume\":0.7,\"joystickSize\":0,\"joystickMode\":1,\"cameraShakeEnabled\":true}";

    /// <summary>The defaults with the on-screen joystick chosen.</summary>
    private const string JoystickJson = "{\"touchControls\":false" + "," + "\"masterVolume\":1,\"musicVolume\":0.5,\"playerVolume\":0.7,\"enemyVolume\":0.7," +
        "\"sfxVolume\":0.7,\"joystickSize\":0,\"joystickMode\":1,\"cameraShakeEnabled\":true}";

    /// <summary>
    /// The mixer's names for the five volumes, in the order of the slider array in
    /// Each_slider_is_heard_at_once_in_decibels, which pairs the two by index. VolumeOf takes the
    /// same names but answers on the slider's scale, 0 to 1.
    /// </summary>
    private static readonly string[] Parameters = ["MasterVolume", "MusicVolume", "PlayerVolume", "EnemyVolume", "SFXVolume"];

    /// <summary>The game started on a data folder holding <paramref name="stored"/> as settings.json (none when
    /// null), with an input component and its joystick on the in-game canvas.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The stored text is written before prepare runs, so prepare sees that file and must not
        /// create it anew. With withInput false no input component is added, but one that the scene
        /// brings is still used; Input and Joystick are null only when neither supplies one.
        /// </summary>
        public Rig(string? stored = null, bool withInput = true, Action<string>? prepare = null)
        {
            // An instance left in the static field would be taken below for the scene's own input
            // component.
            CrossPlatformInput.ClearInstance();
            Game = new GameSceneFixture(folder =>
            {
                if (stored is not null)
                {
                    File.WriteAllText(System.IO.Path.Combine(folder, "settings.json"), stored);
                }

                prepare?.Invoke(folder);
            });
            // the scene's own input component and joystick when it has them
            Input = CrossPlatformInput.instance;
            if (withInput && Input is null)
            {
                Input = Game.App.Engine.CreateObject("Input").AddComponent<CrossPlatformInput>();
            }

            if (Input is not null)
            {
                // A joystick already in place is kept. A new one starts as Fixed, a mode the
                // settings never apply, so a test that later reads Floating or Dynamic knows the
                // settings put it there.
                Input.joystick ??= UiFactory.CreateJoystick(Game.Ui.inGameCanvas!.Transform, "Joystick", JoystickMode.Fixed, new Vector2(520f, 520f));
                Joystick = Input.joystick;
            }

            // One frame, so that an input component added just above has received the settings
            // before a test looks at it.
            Game.Step();
        }

        public GameSceneFixture Game { get; }

        public Joystick? Joystick { get; }

        public CrossPlatformInput? Input { get; }

        public SettingsManager Settings => Game.Registry.SettingsManager!;

        /// <summary>
        /// Inside Rig this property hides the Path class, which is why System.IO.Path is written
        /// out in full here and in the constructor.
        /// </summary>
        public string Path => System.IO.Path.Combine(Game.Folder.Path, "settings.json");

        /// <summary>
        /// Read from disk on each access, so a test can compare the text before and after a step.
        /// It throws when there is no file.
        /// </summary>
        public string FileText => File.ReadAllText(Path);

        public AudioMixer Mixer => Game.App.Engine.GetSystem<AudioSystem>().Mixer;

        /// <summary>
        /// Fails the test on an unknown parameter; otherwise a misspelt name could pass for 0 dB,
        /// which is a real reading at full volume.
        /// </summary>
        public float Decibels(string parameter)
        {
            Assert.True(Mixer.GetFloat(parameter, out float db), "no parameter " + parameter);
            return db;
        }

        /// <summary>
        /// Finds files that were renamed because they could not be read as settings, by the prefix
        /// of their new name; empty when the stored file was accepted.
        /// </summary>
        public string[] Aside() => Directory.GetFiles(Game.Folder.Path, "settings.json.unreadable-*");

        /// <summary>
        /// Indexed by the enum's number, which is also the number in the file: Small 0, Medium 1,
        /// Large 2. Reordering either the enum or the toggles breaks both this lookup and stored
        /// files.
        /// </summary>
        public MyColourToggle SizeToggle(JoystickSize size) => Settings.inorderSizeToggles[(int)size].toggle!;

        /// <summary>
        /// The same indexing for modes: Floating is 1 and Dynamic 2. Number 0 is Fixed, which is
        /// not among the choices the tests look for.
        /// </summary>
        public MyColourToggle ModeToggle(JoystickMode mode) => Settings.inorderModeToggles[(int)mode].toggle!;

        /// <summary>Which choices show as on and which can be clicked: "S+ M L" means Small on and not clickable.</summary>
        public string Choices()
        {
            // The two marks are independent: "+" for on, "!" for not clickable. Small chosen and
            // locked therefore reads "S+!", while "S+" alone would mean on and still clickable.
            string Show(MyColourToggle t, string name) => name + (t.IsOn ? "+" : "") + (t.interactable ? "" : "!");
            return Show(SizeToggle(JoystickSize.Small), "S") + " " + Show(SizeToggle(JoystickSize.Medium), "M") + " " +
                Show(SizeToggle(JoystickSize.Large), "L") + " | " + Show(ModeToggle(JoystickMode.Floating), "F") + " " +
                Show(ModeToggle(JoystickMode.Dynamic), "D");
        }

        /// <summary>
        /// Goes through the button's own handler, with the main screen as the one to come back to,
        /// then steps a frame so the screen change has taken effect.
        /// </summary>
        public void OpenOptions()
        {
            Game.Ui.OnOptionsButtonPressed(Game.Ui.mainScreen);
            Game.Step();
        }

        /// <summary>
        /// The back button's handler is what leads to the save, so tests read FileText after this
        /// call to see what was written.
        /// </summary>
        public void CloseOptions()
        {
            Game.Ui.OnOptionsBackButtonPressed();
            Game.Step();
        }

        /// <summary>
        /// The game is shut down first and the static instance cleared last, so the next test does
        /// not find this scene's input component.
        /// </summary>
        public void Dispose()
        {
            Game.Dispose();
            CrossPlatformInput.ClearInstance();
        }
    }

    /// <summary>
    /// No file is stored, so the text read here was written by the start itself, with no control
    /// touched and no options screen opened.
    /// </summary>
    [Fact]
    public void The_first_launch_writes_the_defaults_and_applies_them()
    {
        using var rig = new Rig();
        Assert.Equal(DefaultsJson, rig.FileText);

        Assert.Equal(0f, rig.Decibels("MasterVolume"), 1e-4f);
        // Decibels are 20 times the base-10 logarithm of the slider value: 0.5 gives -6.021, 0.7
        // gives -3.098, and 1 gives 0.
        Assert.Equal(-6.021f, rig.Decibels("MusicVolume"), 1e-3f);
        foreach (string p in new[] { "PlayerVolume", "EnemyVolume", "SFXVolume" })
        {
            Assert.Equal(-3.098f, rig.Decibels(p), 1e-3f);
        }

        Assert.Equal([1f, 0.5f, 0.7f, 0.7f, 0.7f], new[]
        {
            rig.Settings.masterVolumeSlider!.Value, rig.Settings.musicVolumeSlider!.Value, rig.Settings.playerVolumeSlider!.Value,
            rig.Settings.enemyVolumeSlider!.Value, rig.Settings.sfxVolumeSlider!.Value,
        });

        // the mouse aims; the joystick, one toggle away, is small and floating; camera shake on
        Assert.True(rig.Input!.touchControls);
        // The toggle is the inverse of touchControls: true in the file means the toggle is off and
        // the parent of the size and mode choices is hidden.
        Assert.False(rig.Settings.joystickToggle!.IsOn);
        Assert.False(rig.Settings.joystickOptionsParent!.ActiveSelf);
        Assert.Equal(JoystickMode.Floating, rig.Joystick!.Mode);
        // Small has a multiplier of 1, so the default size leaves the joystick's scale as it was
        // built.
        Assert.Equal(Vector3.One, rig.Joystick.RectTransform.Transform.LocalScale);
        Assert.Equal("S+! M L | F+! D", rig.Choices());
        Assert.True(rig.Settings.cameraShakeEnabled);
        Assert.True(rig.Settings.cameraShakeToggle!.IsOn);
        Assert.Empty(rig.Game.LogSink.Errors);
    }

    [Fact]
    public void The_defaults_serialise_to_the_compact_record_and_a_file_missing_fields_keeps_their_defaults()
    {
        Assert.Equal(DefaultsJson, JsonFile.Serialize(new SettingsData()));
        // The same nine values by position: the constructor's parameters must keep the order of
        // the JSON fields, or a value such as the music's 0.5 would turn up under another name.
        Assert.Equal(DefaultsJson, JsonFile.Serialize(new SettingsData(true, 1f, 0.5f, 0.7f, 0.7f, 0.7f, 0, 1, true)));

        // Only one field is stored. It must win over its default of 0.5, while the absent ones
        // come out as 0.7 and true rather than as zero and false.
        using var rig = new Rig("{\"musicVolume\":0.25}");
        Assert.Equal(0.25f, rig.Settings.musicVolumeSlider!.Value);
        Assert.Equal(0.7f, rig.Settings.sfxVolumeSlider!.Value);
        Assert.True(rig.Settings.cameraShakeEnabled);
    }

    /// <summary>
    /// 0 has no logarithm, so silence is pinned to a floor of -80 dB. The other cases follow the
    /// formula: 0.1 gives -20 and 0.5 gives about -6.0206.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    public void Each_slider_is_heard_at_once_in_decibels(float value, float decibels)
    {
        using var rig = new Rig();
        Slider[] sliders =
        [
            rig.Settings.masterVolumeSlider!, rig.Settings.musicVolumeSlider!, rig.Settings.playerVolumeSlider!,
            rig.Settings.enemyVolumeSlider!, rig.Settings.sfxVolumeSlider!,
        ];
        for (int i = 0; i < sliders.Length; i++)
        {
            // from elsewhere first, so the value is a change
            sliders[i].Value = 0.37f;
            sliders[i].Value = value;
            // Read straight after the assignment, with no frame stepped between, so the slider's
            // change itself must set the mixer.
            Assert.Equal(decibels, rig.Decibels(Parameters[i]), 1e-3f);
        }

        // The master slider keeps the value given in the first round of the loop, so its group's
        // gain must match the same decibel figure: at -6.0206 dB that is about 0.5.
        AudioMixerGroup master = rig.Mixer.Master;
        Assert.Equal(AudioMath.DecibelsToGain(decibels), master.Gain, 1e-4f);
    }

    /// <summary>
    /// A stored 0 means Fixed, which has no toggle among the choices. It is taken as 1 on loading,
    /// and closing the options writes that 1 although no control was touched.
    /// </summary>
    [Fact]
    public void A_stored_fixed_mode_loads_as_floating_and_saves_as_floating()
    {
        using var rig = new Rig(DefaultsJson.Replace("\"joystickMode\":1", "\"joystickMode\":0", StringComparison.Ordinal));
        Assert.Equal(JoystickMode.Floating, rig.Joystick!.Mode);
        Assert.Equal("S+! M L | F+! D", rig.Choices());
        rig.OpenOptions();
        rig.CloseOptions();
        Assert.Equal(DefaultsJson, rig.FileText);
    }

    [Fact]
    public void The_joystick_toggle_off_aims_by_touch_hides_the_joystick_choices_and_is_saved_when_the_options_close()
    {
        // a settings.json that chose the joystick is obeyed
        using var rig = new Rig(JoystickJson);
        Assert.False(rig.Input!.touchControls);
        Assert.True(rig.Settings.joystickToggle!.IsOn);
        Assert.True(rig.Settings.joystickOptionsParent!.ActiveSelf);
        rig.OpenOptions();
        // Setting IsOn acts like a click: the input component and the visibility of the choices
        // follow without a frame in between.
        rig.Settings.joystickToggle!.IsOn = false;
        Assert.True(rig.Input!.touchControls);
        Assert.False(rig.Settings.joystickOptionsParent!.ActiveSelf);
        Assert.Equal(JoystickJson, rig.FileText); // nothing written yet

        rig.CloseOptions();
        Assert.Contains("\"touchControls\":true", rig.FileText, StringComparison.Ordinal);

        // The way back, from aiming by touch to the joystick, on the same running game: the
        // choices must reappear as well as disappear.
        rig.OpenOptions();
        rig.Settings.joystickToggle.IsOn = true;
        Assert.False(rig.Input.touchControls);
        Assert.True(rig.Settings.joystickOptionsParent.ActiveSelf);
    }

    [Fact]
    public void Choosing_large_scales_the_joystick_and_leaves_the_other_sizes_clickable()
    {
        using var rig = new Rig();
        rig.OpenOptions();
        rig.SizeToggle(JoystickSize.Large).Click();
        // Read from the scene instead of written here, so the size can be tuned freely as long as
        // Large stays above 1.
        float large = rig.Settings.inorderSizeToggles[(int)JoystickSize.Large].sizeMultiplier;
        Assert.True(large > 1f, "the large joystick is larger: " + large);
        Assert.Equal(new Vector3(large, large, large), rig.Joystick!.RectTransform.Transform.LocalScale);
        Assert.Equal(JoystickSize.Large, rig.Settings.CurrentJoystickSize);
        // Large is now on and locked, while Small has lost both marks. Exactly one choice in each
        // group is locked at a time: the chosen one.
        Assert.Equal("S M L+! | F+! D", rig.Choices());

        // a second click on the chosen one is refused; the mode choice works the same way
        rig.SizeToggle(JoystickSize.Large).Click();
        Assert.Equal("S M L+! | F+! D", rig.Choices());
        rig.ModeToggle(JoystickMode.Dynamic).Click();
        Assert.Equal(JoystickMode.Dynamic, rig.Joystick.Mode);
        Assert.Equal("S M L+! | F D+!", rig.Choices());

        rig.CloseOptions();
        // Large and Dynamic are both stored as 2. The comma at the end makes sure the whole number
        // was matched, not just its first digit.
        Assert.Contains("\"joystickSize\":2,\"joystickMode\":2,", rig.FileText, StringComparison.Ordinal);
    }

    [Fact]
    public void Camera_shake_off_stills_the_camera_for_every_source_and_is_kept()
    {
        using var rig = new Rig();
        rig.OpenOptions();
        rig.Settings.cameraShakeToggle!.IsOn = false;
        Assert.False(rig.Settings.cameraShakeEnabled);
        Camera camera = rig.Game.App.Engine.GetSystem<RenderingSystem>().MainCamera!;
        // The setting is applied at the camera's listener, not at the sources, so it also covers
        // sources that are created later, like the one below.
        Assert.False(camera.GetComponent<CameraImpulseListener>()!.ShakeEnabled);

        var blast = rig.Game.App.Engine.CreateObject("Blast").AddComponent<CameraImpulseSource>();
        blast.RawSignal = new NoiseProfile(0.5f, 20f, 0.5f);
        blast.GenerateImpulse();
        // Some frames must pass after the impulse; an offset read at once could be zero simply
        // because nothing had moved yet.
        rig.Game.Host.RunFor(0.1);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        rig.CloseOptions();
        // EndsWith works because cameraShakeEnabled is the last field of the record.
        Assert.EndsWith("\"cameraShakeEnabled\":false}", rig.FileText, StringComparison.Ordinal);
    }

    [Fact]
    public void Changes_made_with_the_options_still_open_are_written_when_the_game_quits()
    {
        using var rig = new Rig();
        rig.OpenOptions();
        rig.Settings.masterVolumeSlider!.Value = 0.2f;
        rig.SizeToggle(JoystickSize.Medium).Click();
        // Quits without the back button, so the pending changes must be saved by the shutdown and
        // not by the closing of the options.
        rig.Game.Host.Quit();
        // The whole text is compared: the two changed fields differ from the defaults and the
        // other seven must be untouched.
        Assert.Equal(DefaultsJson.Replace("\"masterVolume\":1", "\"masterVolume\":0.2", StringComparison.Ordinal)
            .Replace("\"joystickSize\":0", "\"joystickSize\":1", StringComparison.Ordinal), rig.FileText);
    }

    [Fact]
    public void Quitting_with_nothing_changed_leaves_the_file_as_it_was()
    {
        // the stored text is not what the game would write (spaced out), so any rewrite shows
        string stored = DefaultsJson.Replace(",", ", ", StringComparison.Ordinal);
        using var rig = new Rig(stored);
        rig.OpenOptions();
        // Opening the options sets no value, so it must not count as a change that quitting has to
        // save.
        rig.Game.Host.Quit();
        Assert.Equal(stored, rig.FileText);
    }

    [Fact]
    public void Everything_chosen_is_there_again_after_a_restart()
    {
        string saved;
        // The first game is disposed before the second starts, since both use the static input
        // instance. The text is therefore taken out while the first rig is still alive.
        using (var first = new Rig())
        {
            first.OpenOptions();
            first.Settings.musicVolumeSlider!.Value = 0.2f;
            first.Settings.sfxVolumeSlider!.Value = 0f;
            first.SizeToggle(JoystickSize.Medium).Click();
            first.ModeToggle(JoystickMode.Dynamic).Click();
            first.Settings.cameraShakeToggle!.IsOn = false;
            // This toggle is off by default, so touchControls stays true in the saved text; the
            // other choices in this block differ from their defaults.
            first.Settings.joystickToggle!.IsOn = false;
            first.CloseOptions();
            saved = first.FileText;
        }

        Assert.Equal("{\"touchControls\":true,\"masterVolume\":1,\"musicVolume\":0.2,\"playerVolume\":0.7,\"enemyVolume\":0.7," +
            "\"sfxVolume\":0,\"joystickSize\":1,\"joystickMode\":2,\"cameraShakeEnabled\":false}", saved);

        using var again = new Rig(saved);
        Assert.Equal(0.2f, again.Settings.musicVolumeSlider!.Value);
        // Exact, with no tolerance: a stored 0 maps to the floor itself and not to a computed
        // logarithm.
        Assert.Equal(-80f, again.Decibels("SFXVolume"));
        Assert.True(again.Input!.touchControls);
        Assert.False(again.Settings.joystickToggle!.IsOn);
        Assert.False(again.Settings.joystickOptionsParent!.ActiveSelf);
        Assert.False(again.Settings.cameraShakeToggle!.IsOn);
        Assert.Equal(JoystickMode.Dynamic, again.Joystick!.Mode);
        float medium = again.Settings.inorderSizeToggles[1].sizeMultiplier;
        Assert.Equal(new Vector3(medium, medium, medium), again.Joystick.RectTransform.Transform.LocalScale);
        Assert.Equal("S M+! L | F D+!", again.Choices());
        // Reading a file that needs no mending must leave its text as it was.
        Assert.Equal(saved, again.FileText);
    }

    /// <summary>
    /// Each case fails as a whole: empty text, plain words, an object cut short, valid JSON whose
    /// root is not an object (null, an array, a string), and a trailing comma. An object that
    /// parses but holds unusable values is mended field by field instead and stays in place.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"touchControls\":tru")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("\"settings\"")]
    [InlineData("{\"masterVolume\":1,}")]
    public void A_damaged_file_is_kept_aside_logged_once_and_the_game_starts_as_on_a_first_launch(string damaged)
    {
        using var rig = new Rig(damaged);
        string[] aside = rig.Aside();
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        // The new name ends in a stamp of eight digits, a T, nine digits and a Z; the end anchor
        // allows nothing after it.
        Assert.Matches(@"settings\.json\.unreadable-\d{8}T\d{9}Z$", aside[0]);
        Assert.Equal(DefaultsJson, rig.FileText);
        Assert.Equal(-6.021f, rig.Decibels("MusicVolume"), 1e-3f);
        // Exactly one line from SettingsManager, and the check below shows that it is not logged
        // as an error.
        Assert.Single(rig.Game.LogSink.Lines, l => l.Line.StartsWith("SettingsManager/", StringComparison.Ordinal));
        Assert.Empty(rig.Game.LogSink.Errors);
    }

    [Fact]
    public void A_huge_file_at_the_settings_name_is_renamed_aside_without_being_read()
    {
        // 3,221,225,472 bytes, more than an int can count. The L on the first factor makes the
        // whole product a long; with int factors it would overflow.
        const long Huge = 3L * 1024 * 1024 * 1024;
        long allocated = 0;
        using var rig = new Rig(prepare: folder =>
        {
            // The inner using closes the stream before the file is read below. CreateNew requires
            // that no file is there yet, so the rig gets no stored text.
            using (var huge = new FileStream(Path.Combine(folder, "settings.json"), FileMode.CreateNew))
            {
                // The file begins with a readable record. Had it been taken in, the master volume
                // would be 0.2 and not the default that is checked at the end.
                huge.Write("{\"masterVolume\":0.2}"u8);
                huge.SetLength(Huge);
            }

            // Measured in prepare, before the game starts and renames the file. The refusal must
            // come as a JsonFileException and leave the file in place, since the start still has
            // to find it. No warm-up runs are made.
            allocated = Allocations.Measure(() => Assert.Throws<JsonFileException>(() => SaveData.LoadJSONText(SettingsManager.FileName)), warmUps: 0);
        });

        // Reading even as much as the size limit into memory would allocate at least that many
        // bytes, so staying below it shows that the length was checked first.
        Assert.True(allocated < JsonFile.MaxFileBytes, allocated + " bytes allocated to refuse it");
        string aside = Assert.Single(rig.Aside());
        Assert.Equal(Huge, new FileInfo(aside).Length);
        Assert.Equal(DefaultsJson, rig.FileText);
    }

    /// <summary>
    /// Numbers out of range go to the nearest end: 3 to 1, -0.5 to 0, joystickMode -2 to 1. Values
    /// of the wrong JSON type, null and NaN go to the field's default: musicVolume null becomes
    /// 0.5. The strings "NaN" and "Infinity" are read as floats, but "0.5" in quotes is not. As a
    /// volume, 1e40 overflows to Infinity and so becomes 1. A joystickSize of 1.6 becomes 2.
    /// </summary>
    [Theory]
    [InlineData("\"masterVolume\":1", "\"masterVolume\":3", "masterVolume 3 as 1")]
    [InlineData("\"musicVolume\":0.5", "\"musicVolume\":-0.5", "musicVolume -0.5 as 0")]
    [InlineData("\"playerVolume\":0.7", "\"playerVolume\":\"NaN\"", "playerVolume NaN as 0.7")]
    [InlineData("\"sfxVolume\":0.7", "\"sfxVolume\":\"Infinity\"", "sfxVolume Infinity as 1")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":7", "joystickSize 7 as 2")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":-1", "joystickSize -1 as 0")]
    [InlineData("\"joystickMode\":1", "\"joystickMode\":5", "joystickMode 5 as 2")]
    [InlineData("\"joystickMode\":1", "\"joystickMode\":-2", "joystickMode -2 as 1")]
    [InlineData("\"masterVolume\":1", "\"masterVolume\":\"0.5\"", "masterVolume \"0.5\" as 1")]
    [InlineData("\"masterVolume\":1", "\"masterVolume\":\"loud\"", "masterVolume \"loud\" as 1")]
    [InlineData("\"masterVolume\":1", "\"masterVolume\":1e40", "masterVolume Infinity as 1")]
    [InlineData("\"musicVolume\":0.5", "\"musicVolume\":null", "musicVolume null as 0.5")]
    [InlineData("\"sfxVolume\":0.7", "\"sfxVolume\":[0.2]", "sfxVolume [0.2] as 0.7")]
    [InlineData("\"playerVolume\":0.7", "\"playerVolume\":true", "playerVolume true as 0.7")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":1e10", "joystickSize 1e10 as 2")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":1e40", "joystickSize 1e40 as 2")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":-1e10", "joystickSize -1e10 as 0")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":1.6", "joystickSize 1.6 as 2")]
    [InlineData("\"joystickSize\":0", "\"joystickSize\":\"1\"", "joystickSize \"1\" as 0")]
    [InlineData("\"joystickMode\":1", "\"joystickMode\":-1e20", "joystickMode -1e20 as 1")]
    [InlineData("\"joystickMode\":1", "\"joystickMode\":{\"mode\":2}", "joystickMode {\"mode\":2} as 1")]
    [InlineData("\"touchControls\":true", "\"touchControls\":1", "touchControls 1 as true")]
    [InlineData("\"touchControls\":true", "\"touchControls\":\"false\"", "touchControls \"false\" as true")]
    public void A_value_no_control_can_show_loads_as_the_nearest_one_with_one_line_and_the_rest_is_kept(string field, string stored, string told)
    {
        // the rest of the file differs from the defaults, to show it is kept
        string text = DefaultsJson.Replace(field, stored, StringComparison.Ordinal)
            .Replace("\"enemyVolume\":0.7", "\"enemyVolume\":0.4", StringComparison.Ordinal)
            .Replace("\"cameraShakeEnabled\":true", "\"cameraShakeEnabled\":false", StringComparison.Ordinal);
        using var rig = new Rig(text);
        // The file parses as an object, so it is not set aside; only the one field is replaced.
        Assert.Empty(rig.Aside());
        Assert.Equal(0.4f, rig.Settings.enemyVolumeSlider!.Value);
        Assert.False(rig.Settings.cameraShakeEnabled);
        string line = Assert.Single(rig.Game.LogSink.Lines, l => l.Line.StartsWith("SettingsManager/", StringComparison.Ordinal)).Line;
        Assert.Contains(told, line, StringComparison.Ordinal);

        // every control shows a value it can
        foreach (string p in Parameters)
        {
            float v = rig.Settings.VolumeOf(p);
            // Written as two comparisons joined by "and", which NaN fails as well as any number
            // out of range.
            Assert.True(v >= 0f && v <= 1f, p + " " + v);
        }

        Assert.InRange((int)rig.Settings.CurrentJoystickSize, 0, 2);
        // The lower bound is 1 and not 0, because Fixed cannot be shown.
        Assert.InRange(rig.Settings.CurrentJoystickMode, 1, 2);

        // the file is written only when the options close, then with the mended values
        Assert.Equal(text, rig.FileText);
        // No control is touched between opening and closing, so the mended value alone must be
        // enough to cause a save.
        rig.OpenOptions();
        rig.CloseOptions();
        Assert.DoesNotContain(stored, rig.FileText, StringComparison.Ordinal);
    }

    [Fact]
    public void Several_values_that_do_not_read_are_named_in_one_line_and_every_field_that_reads_is_kept()
    {
        string text = "{\"touchControls\":true,\"masterVolume\":\"0.5\",\"musicVolume\":0.25,\"playerVolume\":7,\"enemyVolume\":0.4," +
            "\"sfxVolume\":0.1,\"joystickSize\":1e10,\"joystickMode\":2.0,\"cameraShakeEnabled\":\"no\",\"unknown\":[1]}";
        using var rig = new Rig(text);

        Assert.Empty(rig.Aside());
        // One line names every replaced field, whether its value was of the wrong type or only out
        // of range, such as the player volume of 7.
        string line = Assert.Single(rig.Game.LogSink.Lines, l => l.Line.StartsWith("SettingsManager/", StringComparison.Ordinal)).Line;
        Assert.Contains("masterVolume \"0.5\" as 1", line, StringComparison.Ordinal);
        Assert.Contains("joystickSize 1e10 as 2", line, StringComparison.Ordinal);
        Assert.Contains("cameraShakeEnabled \"no\" as true", line, StringComparison.Ordinal);
        Assert.Contains("playerVolume 7 as 1", line, StringComparison.Ordinal);
        // A field that the record does not have is passed over without a word.
        Assert.DoesNotContain("unknown", line, StringComparison.Ordinal);
        // 2.0 is a whole number and reads as 2, Dynamic, so it is neither replaced nor reported.
        Assert.DoesNotContain("joystickMode", line, StringComparison.Ordinal);

        Assert.True(rig.Input!.touchControls);
        Assert.Equal(1f, rig.Settings.VolumeOf("MasterVolume"));
        Assert.Equal(0.25f, rig.Settings.VolumeOf("MusicVolume"));
        Assert.Equal(1f, rig.Settings.VolumeOf("PlayerVolume"));
        Assert.Equal(0.4f, rig.Settings.VolumeOf("EnemyVolume"));
        Assert.Equal(0.1f, rig.Settings.VolumeOf("SFXVolume"));
        Assert.Equal(JoystickSize.Large, rig.Settings.CurrentJoystickSize);
        Assert.Equal((int)JoystickMode.Dynamic, rig.Settings.CurrentJoystickMode);
        Assert.True(rig.Settings.cameraShakeEnabled);
    }

    [Fact]
    public void An_input_component_that_joins_after_the_settings_were_read_still_gets_them()
    {
        // Declared before the scene, so it is disposed after it. Rig is not used, because it
        // provides the input component from the start, and here that must come late.
        using var folder = new SaveFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), DefaultsJson.Replace("\"joystickSize\":0", "\"joystickSize\":2", StringComparison.Ordinal));
        CrossPlatformInput.ClearInstance();
        using var scene = new TestScene();
        SettingsManager settings = scene.Add<SettingsManager>("SettingsManager");
        // Set before the first frame, so the value is in place when the stored size is applied;
        // the joystick's final scale is checked against this 1.5.
        settings.inorderSizeToggles[2].sizeMultiplier = 1.5f;
        scene.Step();
        Assert.Equal(JoystickSize.Large, settings.CurrentJoystickSize);

        // the craft's input and joystick arrive later, with the defaults of their own
        Canvas canvas = UiFactory.CreateCanvas(scene.Engine, "Canvas");
        Joystick joystick = UiFactory.CreateJoystick(canvas.Transform, "Joystick", JoystickMode.Fixed, new Vector2(520f, 520f));
        CrossPlatformInput input = scene.Add<CrossPlatformInput>("Input");
        // The joystick is attached before the frame is stepped, so that the input and its joystick
        // both get the settings in that step.
        input.joystick = joystick;
        scene.Step();

        Assert.True(input.touchControls);
        Assert.Equal(JoystickMode.Floating, joystick.Mode);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), joystick.RectTransform.Transform.LocalScale);
        // Saving after the late arrival shows that the settings went to the input component and
        // that its own starting values did not flow back into the file.
        settings.Save();
        Assert.Equal(DefaultsJson.Replace("\"joystickSize\":0", "\"joystickSize\":2", StringComparison.Ordinal), File.ReadAllText(Path.Combine(folder.Path, "settings.json")));
        CrossPlatformInput.ClearInstance();
    }

    [Fact]
    public void Delete_removes_the_file_and_the_next_start_writes_the_defaults_again()
    {
        using var rig = new Rig();
        rig.Settings.Delete();
        Assert.False(File.Exists(rig.Path));
        // Load is called on the running component instead of starting a second game; finding no
        // file, it must write the defaults at once.
        rig.Settings.Load();
        Assert.Equal(DefaultsJson, rig.FileText);
    }
}
