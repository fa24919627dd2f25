/*
 * Checks how the running game treats the key and pad bindings stored in its folder. Each test goes
 * through Start, which puts a file (or nothing, or something odd) into the fixture's folder,
 * builds the whole game scene on it and runs one frame. The result is then read from three places:
 * the bindings held by the input system, the folder's contents and the captured log. Two outcomes
 * recur: a file that cannot be used as a whole is moved aside and the defaults rule, while a
 * readable file stays where it is even if some entries are refused.
 */
using RecoilTide.Platform.Input;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Presentation;

/// <summary>bindings.json in the real game scene: what a damaged, oversized or wrong-typed file gives, and
/// a player's bindings written and read again.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BindingsFileTests
{
    /// <summary>
    /// Reads the bindings from the input system, so the tests judge what the game would act on and
    /// not just what was parsed.
    /// </summary>
    private static ControlBindings Bindings(GameSceneFixture game) => game.App.Engine.GetSystem<InputSystem>().Bindings;

    private static string PathIn(GameSceneFixture game) => Path.Combine(game.Folder.Path, "bindings.json");

    /// <summary>
    /// The suffix after the dash differs from run to run, so files put aside are found by pattern;
    /// an empty array means nothing was moved.
    /// </summary>
    private static string[] Aside(GameSceneFixture game) => Directory.GetFiles(game.Folder.Path, "bindings.json.unreadable-*");

    /// <summary>
    /// Null for stored writes no file at all, which is a different case from a file holding the
    /// text null. The prepare step runs after the write and gets the same folder, so it can put
    /// something other than text at the name. The caller owns the returned game and must dispose
    /// it.
    /// </summary>
    private static GameSceneFixture Start(string? stored, Action<string>? prepare = null)
    {
        var game = new GameSceneFixture(folder =>
        {
            if (stored is not null)
            {
                File.WriteAllText(Path.Combine(folder, "bindings.json"), stored);
            }

            prepare?.Invoke(folder);
        });
        // One frame is run so that the scene's objects have started before a test looks at the
        // bindings, files or log.
        game.Step();
        return game;
    }

    [Fact]
    public void No_file_gives_the_game_s_own_controls_and_writes_nothing()
    {
        using GameSceneFixture game = Start(null);
        Assert.True(Bindings(game).SameAs(ControlBindings.Defaults()));
        Assert.False(File.Exists(PathIn(game)));
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Line.StartsWith("BindingsManager/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases fail in two ways. Some are not valid JSON: free text, an object cut off before its
    /// closing braces, a comma with nothing after it. Others parse well but have the wrong root, a
    /// null, a list or a string where an object is needed. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"aimUp\":{\"keys\":[\"I\"]")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("\"bindings\"")]
    [InlineData("{\"aimUp\":{\"keys\":[\"I\"]},}")]
    public void A_damaged_file_gives_the_defaults_and_is_kept_aside_untouched(string damaged)
    {
        using GameSceneFixture game = Start(damaged);
        Assert.True(Bindings(game).SameAs(ControlBindings.Defaults()));
        string[] aside = Aside(game);
        Assert.Single(aside);
        // Only the shape is checked, since the digits vary: eight digits, T, nine digits and Z,
        // with nothing after them.
        Assert.Matches(@"bindings\.json\.unreadable-\d{8}T\d{9}Z$", aside[0]);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        // The file was moved and not copied, so the name is free for the next save.
        Assert.False(File.Exists(PathIn(game)));
        // Exactly one line reports the damage, and the next check shows that it is not logged as
        // an error.
        Assert.Single(game.LogSink.Lines, l => l.Line.StartsWith("BindingsManager/", StringComparison.Ordinal));
        Assert.Empty(game.LogSink.Errors);
    }

    [Fact]
    public void An_oversized_file_is_kept_aside_without_being_read()
    {
        using GameSceneFixture game = Start(null, folder =>
        {
            // The stream is closed when this callback returns, so the game is not kept from
            // opening or moving the file by a handle still open here.
            using var stream = new FileStream(Path.Combine(folder, "bindings.json"), FileMode.Create);
            // One byte past the limit is the smallest size that counts as too large. Setting the
            // length gives that size without building the content in memory.
            stream.SetLength(RecoilTide.Platform.JsonFile.MaxFileBytes + 1);
        });
        Assert.True(Bindings(game).SameAs(ControlBindings.Defaults()));
        Assert.Single(Aside(game));
        // A damaged file is also put aside, so the reason in the log is what tells that this one
        // was refused for its size.
        Assert.Contains(game.LogSink.Infos, l => l.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_at_the_name_is_left_alone_and_never_written_over()
    {
        using GameSceneFixture game = Start(null, folder => Directory.CreateDirectory(Path.Combine(folder, "bindings.json")));
        Assert.True(Bindings(game).SameAs(ControlBindings.Defaults()));
        Assert.True(Directory.Exists(PathIn(game)));
        // Aside lists files only and would not show a renamed folder; the check before this one is
        // what proves the folder is still in place.
        Assert.Empty(Aside(game));
        Assert.Contains(game.LogSink.Errors, l => l.Contains("is a folder, not a file", StringComparison.Ordinal));
    }

    /// <summary>
    /// An entry is accepted or refused as a whole. Escape and Q are both usable keys for pause, yet
    /// its pad of 7 sends the entry back to its default keys, Escape and P, so Q is lost too. The
    /// other entries are not affected.
    /// </summary>
    [Fact]
    public void Wrong_entries_take_their_own_defaults_with_one_line_and_the_rest_is_kept()
    {
        const string Stored =
            "{\"aimUp\":{\"keys\":[\"I\",\"Up\"],\"pad\":\"Y\"}," +
            "\"aimDown\":5," + // not an object
            "\"aimLeft\":{\"keys\":\"J\"}," + // not a list
            "\"aimRight\":{\"keys\":[\"L\",\"Bogus\"]}," + // a key the game does not know
            "\"pause\":{\"keys\":[\"Escape\",\"Q\"],\"pad\":7}," + // a pad that is no name
            "\"confirm\":{\"keys\":[\"Tab\"]}," + // a reserved key
            "\"menuUp\":{\"keys\":[\"Up\",\"T\",\"G\"]}," + // three keys
            "\"menuDown\":{\"keys\":[\"65\"]}," + // a number for a name
            "\"menuLeft\":{\"keys\":[\"Left\"],\"pad\":\"Turbo\"}," +
            "\"menuRight\":{\"keys\":[\"Right\",\"H\"],\"pad\":\"\"}," +
            "\"jump\":{\"keys\":[\"Space\"]}}";
        using GameSceneFixture game = Start(Stored);
        ControlBindings b = Bindings(game);
        ControlBindings defaults = ControlBindings.Defaults();
        // aimUp and menuRight are well formed and sit among the refused entries, so their stored
        // values must come through unchanged.
        Assert.Equal((InputKey.I, InputKey.Up, PadButton.Y), (b.Key(InputAction.AimUp, 0), b.Key(InputAction.AimUp, 1), b.Pad(InputAction.AimUp)));
        Assert.Equal((InputKey.Right, InputKey.H, PadButton.None), (b.Key(InputAction.MenuRight, 0), b.Key(InputAction.MenuRight, 1), b.Pad(InputAction.MenuRight)));
        // Both keys and the pad are compared for each refused action, so a half-applied entry,
        // such as aimRight keeping its L, would fail.
        foreach (InputAction own in new[] { InputAction.AimDown, InputAction.AimLeft, InputAction.AimRight, InputAction.Pause, InputAction.Confirm, InputAction.MenuUp, InputAction.MenuDown, InputAction.MenuLeft })
        {
            Assert.Equal((defaults.Key(own, 0), defaults.Key(own, 1), defaults.Pad(own)), (b.Key(own, 0), b.Key(own, 1), b.Pad(own)));
        }

        (RecoilTide.Platform.LogLevel Level, string Line) line = Assert.Single(game.LogSink.Lines, l => l.Line.StartsWith("BindingsManager/", StringComparison.Ordinal));
        // All the complaints share the single line found above, so each fragment is looked for in
        // that same line.
        foreach (string named in new[] { "aimDown", "aimLeft", "\"Bogus\"", "pad 7", "Tab", "3 keys", "\"65\"", "\"Turbo\"", "jump" })
        {
            Assert.Contains(named, line.Line, StringComparison.Ordinal);
        }

        // a file that reads is not kept aside; the next change writes it whole
        Assert.Empty(Aside(game));
        Assert.Equal(Stored, File.ReadAllText(PathIn(game)));
    }

    [Fact]
    public void Entries_that_cannot_be_played_together_all_take_the_defaults()
    {
        // P on both the pause and the confirm: which one was meant cannot be told
        using GameSceneFixture game = Start("{\"confirm\":{\"keys\":[\"P\"],\"pad\":\"A\"}}");
        // The file has no pause entry, so pause has its default P and meets the P given to
        // confirm. Unlike a malformed entry, a clash drops the whole set.
        Assert.True(Bindings(game).SameAs(ControlBindings.Defaults()));
        Assert.Contains(game.LogSink.Infos, l => l.Contains("P is on both", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_s_bindings_are_written_whole_and_read_back_the_same()
    {
        // These outlive the first game on purpose: it is disposed before the second starts, and
        // only the text is carried over.
        ControlBindings changed;
        string folder;
        string text;
        using (GameSceneFixture game = Start(null))
        {
            BindingsManager manager = game.Registry.SettingsManager!.GameObject.GetComponent<BindingsManager>()!;
            ControlBindings b = Bindings(game);
            // Only the first key is replaced, so Up stays as the second, as the saved text shows
            // below.
            b.Apply(b.Propose(InputAction.AimUp, BindingSlot.FirstKey, InputKey.OemComma));
            b.Apply(b.Propose(InputAction.Confirm, BindingSlot.SecondKey, InputKey.NumPad0));
            b.Apply(b.Propose(InputAction.AimLeft, PadButton.LeftTrigger));
            b.Apply(b.Propose(InputAction.Pause, PadButton.A)); // the confirm takes Start
            b.Apply(b.Propose(InputAction.MenuUp, BindingSlot.SecondKey, InputKey.W));
            manager.Save();
            // A separate object keeps the values for comparison after the first game is gone.
            changed = new ControlBindings();
            changed.CopyFrom(b);
            folder = game.Folder.Path;
            text = File.ReadAllText(PathIn(game));
            // The start of the text is matched exactly, which fixes the entry order, the spacing
            // and the field names of the saved form.
            Assert.StartsWith("{\"aimUp\":{\"keys\":[\"OemComma\",\"Up\"],\"pad\":\"\"},", text, StringComparison.Ordinal);
            Assert.Contains("\"pause\":{\"keys\":[\"Escape\",\"P\"],\"pad\":\"A\"},\"confirm\":{\"keys\":[\"Enter\",\"NumPad0\"],\"pad\":\"Start\"}", text, StringComparison.Ordinal);
            Assert.Equal(["bindings.json"], Directory.GetFiles(folder, "bindings*").Select(Path.GetFileName)); // no temporary left behind
        }

        using GameSceneFixture again = Start(text);
        Assert.True(Bindings(again).SameAs(changed));
        // Silence in the log shows that every saved entry was accepted, so the equality above does
        // not come from a fallback.
        Assert.DoesNotContain(again.LogSink.Lines, l => l.Line.StartsWith("BindingsManager/", StringComparison.Ordinal));

        // settings.json keeps its nine fields: the bindings are not among them
        string settings = File.ReadAllText(Path.Combine(again.Folder.Path, "settings.json"));
        Assert.Equal(9, System.Text.Json.JsonDocument.Parse(settings).RootElement.EnumerateObject().Count());
    }
}
