/*
 * Checks LocalGameServices, which keeps player profiles, achievements and leaderboard scores in
 * one state file in a local folder. The tests go through ServicesFixture: SignInAs chooses a
 * profile, Await steps frames until a call is answered and gives its success and the number of
 * frames, and Restart brings up the services again from what is on disk. Much of the ground
 * covered is about that file: what survives a restart, how changes share a write, and what happens
 * when the file is damaged or can't be written. Answers come through callbacks in later frames, so
 * a test has to step the scene before it reads them.
 */
using System.Text.RegularExpressions;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;

namespace RecoilTide.Tests.Platform.Services;

public sealed class LocalGameServicesTests
{
    /// <summary>
    /// Public because a public theory method takes it as a parameter, and C# doesn't allow a
    /// parameter type less accessible than its method.
    /// </summary>
    public enum LastRun
    {
        NoFile,
        SignedIn,
        SignedOut,
        ProfileMadeOnly,
    }

    [Theory]
    [InlineData(LastRun.NoFile, false)]
    [InlineData(LastRun.SignedIn, true)]
    [InlineData(LastRun.SignedOut, false)]
    [InlineData(LastRun.ProfileMadeOnly, true)]
    public void Silent_sign_in_succeeds_only_for_the_profile_signed_in_at_the_last_run(LastRun lastRun, bool expected)
    {
        using var f = new ServicesFixture();
        if (lastRun != LastRun.NoFile)
        {
            f.SignInAs("Ana");
            // Only SignedOut does more after the sign-in. The other two cases leave Ana as the
            // last profile signed in, which is what the silent sign-in looks for after the
            // restart.
            if (lastRun == LastRun.SignedOut)
            {
                f.Client.SignOut();
            }
        }

        f.Restart();
        // A restart alone signs nobody in, even when the file remembers a profile. The silent call
        // has to ask for it.
        Assert.False(f.Client.IsSignedIn);
        Assert.Equal(expected, f.SignInSilently());
        Assert.Equal(expected, f.Client.IsSignedIn);
        // While signed out the name and the id are empty strings, not null, so callers can show or
        // compare them without a check.
        Assert.Equal(expected ? "Ana" : "", f.Client.UserName);
        Assert.Equal(expected ? ProfileNames.IdOf("Ana") : "", f.Client.UserId);
        // silent never asks
        Assert.Equal(LocalServicesScreen.None, f.Client.Showing);
    }

    [Fact]
    public void Completions_arrive_frames_after_the_call_never_inside_it_and_always_as_many_frames_later()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        // a change is answered when its write is done, as many frames later as a call with nothing to write
        Assert.Equal((true, 2), f.Await(done => f.Client.UnlockAchievement(ServicesFixture.FirstBlood, done)));
        Assert.Equal((true, 2), f.Await(done => f.Client.ReportScore(10, ServicesFixture.Board, done)));
        Assert.Equal((true, 2), f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 3, done)));
        // A score of 5 doesn't beat the 10 reported above, so the best stays as it is, yet the
        // report still counts as a success.
        Assert.Equal((true, 2), f.Await(done => f.Client.ReportScore(5, ServicesFixture.Board, done)));
        // A refused call takes the same two frames, so game code can't come to depend on failures
        // arriving at once.
        Assert.Equal((false, 2), f.Await(done => f.Client.UnlockAchievement("no such achievement", done)));
    }

    [Fact]
    public void Increments_made_close_together_go_into_few_writes_and_each_is_answered_once_they_are_in_the_file()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        // The interval is longer than the 60 frames of the loop below, so no second write can
        // start while increments are still being made.
        f.Client.WriteIntervalFrames = 150;
        var answers = new List<(int Frame, bool Success)>();
        for (int frame = 0; frame < 60; frame++)
        {
            // The frame is read inside the callback, so it records when the answer came and not
            // when the call was made.
            f.Client.IncrementAchievement(ServicesFixture.Kills, 1, ok => answers.Add((f.Engine.Time.FrameCount, ok)));
            f.Scene.Step();
        }

        // the first went alone; the other 59 wait for the interval and go together
        Assert.True(Assert.Single(answers).Success);
        // 60 frames of the loop and 200 more go well past the interval of 150, so the waiting
        // write has time to start and be answered.
        f.Scene.Step(200);
        Assert.Equal(60, answers.Count);
        Assert.All(answers, a => Assert.True(a.Success));
        // one write answered the other 59 in one frame, once the interval had passed
        Assert.Single(answers.Skip(1).Select(a => a.Frame).Distinct());
        Assert.True(answers[1].Frame - answers[0].Frame >= 150);
        // Entry 1 of the list is the kills achievement, as entry 0 is the first-blood one. 60
        // steps stay below its target of 100, so a lost or doubled increment would show in the
        // number.
        Assert.Equal(60, f.Client.AchievementsOfSignedIn()[1].Steps);

        f.Restart();
        Assert.True(f.SignInSilently());
        Assert.Equal(60, f.Client.AchievementsOfSignedIn()[1].Steps);
    }

    /// <summary>
    /// Odd names are accepted, as they are never used as a path. Runs of spaces shrink to one and
    /// the ends are trimmed, and half-width katakana come out full width. The last case has 24
    /// characters, the most allowed.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "../../etc/passwd")]
    [InlineData("C:\\Users\\ana:*?\"<>|", "C:\\Users\\ana:*?\"<>|")]
    [InlineData("  Ana   de   Mar  ", "Ana de Mar")]
    [InlineData("<b>Red</b>", "<b>Red</b>")]
    [InlineData("ﾃｽﾄ", "テスト")]
    [InlineData("abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]
    public void A_name_is_shown_tidied_and_its_id_is_a_hash_safe_in_any_file_name(string typed, string shown)
    {
        using var f = new ServicesFixture();
        f.SignInAs(typed);
        Assert.Equal(shown, f.Client.UserName);
        // The letter p and 32 lower-case hex digits leave no room for slashes, dots or other
        // characters with a meaning in a path.
        Assert.Matches(new Regex("^p[0-9a-f]{32}$"), f.Client.UserId);
        // The id comes from the tidied name, so typing the name in its shown form leads to the
        // same profile.
        Assert.Equal(ProfileNames.IdOf(shown), f.Client.UserId);
        // nothing but the one state file was written, under no name taken from what was typed
        Assert.Equal([LocalGameServices.StateFileName], Directory.GetFileSystemEntries(f.Folder.Path).Select(Path.GetFileName));

        f.Restart();
        Assert.True(f.SignInSilently());
        Assert.Equal(shown, f.Client.UserName);
    }

    /// <summary>
    /// The cases are empty, blank once tidied, null, one character over the limit of 24, and one
    /// holding a control character. The reason is matched only in part, so the rest of the message
    /// can be reworded.
    /// </summary>
    [Theory]
    [InlineData("", "at least one")]
    [InlineData("   \t ", "at least one")]
    [InlineData(null, "at least one")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "at most 24")]
    [InlineData("Ana\u0000", "control")]
    public void A_name_that_cannot_be_used_is_refused_with_a_reason_and_nothing_is_written(string? typed, string reason)
    {
        using var f = new ServicesFixture();
        Assert.False(f.Client.SignInAs(typed, out string problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.False(f.Client.IsSignedIn);
        // A refusal comes before any write, so not even an empty state file may appear.
        Assert.False(File.Exists(f.StatePath));
    }

    [Fact]
    public void A_name_of_200_characters_is_refused()
    {
        using var f = new ServicesFixture();
        Assert.False(f.Client.SignInAs(new string('x', 200), out string problem));
        Assert.Contains("at most 24", problem, StringComparison.Ordinal);
        Assert.Empty(f.Client.Profiles);
    }

    [Fact]
    public void A_data_folder_keeps_at_most_its_profile_limit_and_the_full_file_still_reads_back()
    {
        using var f = new ServicesFixture();
        // Profiles are filled with a score and both achievements, so the size check below sees a
        // file about as full as this catalogue makes it. 99 kills are one short of the target and
        // stay a running count.
        for (int i = 0; i < LocalGameServices.MaxProfiles; i++)
        {
            f.SignInAs("Sailor " + i);
            f.Await(done => f.Client.ReportScore(i, ServicesFixture.Board, done));
            f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 99, done));
            f.Await(done => f.Client.UnlockAchievement(ServicesFixture.FirstBlood, done));
        }

        // The name itself is fine, so the refusal can only come from the number of profiles.
        Assert.False(f.Client.SignInAs("One too many", out string problem));
        Assert.Contains("100 profiles already", problem, StringComparison.Ordinal);
        // an existing one is still chosen
        f.SignInAs("sailor 3");

        // A file above the size limit of JsonFile could be written and then not read back. Staying
        // under a quarter of it leaves room for longer names and more achievements.
        Assert.True(new FileInfo(f.StatePath).Length < JsonFile.MaxFileBytes / 4);
        f.Restart();
        Assert.Equal(LocalGameServices.MaxProfiles, f.Client.Profiles.Count);
    }

    /// <summary>
    /// The id is the letter p and the first 32 hex digits, or 16 bytes, of a SHA-256 hash. The
    /// expected value is computed here without ProfileNames, so a change to the id scheme, which
    /// would cut players off from their saved records, fails this test.
    /// </summary>
    [Fact]
    public void The_same_name_in_another_case_or_spacing_is_the_same_player_with_an_id_fixed_for_every_machine()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana Maria");
        f.Client.SignOut();
        // Case, outer spaces and inner spaces all differ from the first typing, and it must still
        // find the same profile.
        f.SignInAs("  ANA   maria ");
        Assert.Single(f.Client.Profiles);
        // the name first typed is the one shown
        Assert.Equal("Ana Maria", f.Client.UserName);
        // the hash of the lower-case tidied name: a cloud store shared by two machines sees one player
        Assert.Equal("p" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("ana maria"u8.ToArray()))[..32], f.Client.UserId);
    }

    /// <summary>
    /// Some cases aren't JSON and others parse well but hold content that can't be used: a bare
    /// null, an id with path characters, and a null profile. The whole file is put aside in both
    /// kinds, with no attempt to keep the good parts.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"version\":1,\"signedIn\":\"p0\",\"profiles\":[{\"id\":\"../evil\",\"name\":\"Ana\",\"achievements\":[],\"scores\":[]}]}")]
    [InlineData("{\"version\":1,\"profiles\":[null]}")]
    public void A_damaged_state_file_is_kept_aside_unchanged_and_the_services_start_with_no_profiles(string content)
    {
        using var f = new ServicesFixture();
        File.WriteAllText(f.StatePath, content);
        f.Restart();

        Assert.Empty(f.Client.Profiles);
        Assert.False(f.SignInSilently());
        // The trailing star also matches names that carry something after the suffix. Single
        // checks that there is one copy and returns its path.
        string aside = Assert.Single(Directory.GetFiles(f.Folder.Path, LocalGameServices.StateFileName + LocalGameServices.UnreadableSuffix + "*"));
        // The copy must match to the letter, so a player's data can still be rescued by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(f.Scene.LogSink.Errors, l => l.Contains("kept it as", StringComparison.Ordinal));

        // a second start before anything was written keeps no second copy
        f.Restart();
        Assert.Single(Directory.GetFiles(f.Folder.Path, LocalGameServices.StateFileName + LocalGameServices.UnreadableSuffix + "*"));

        // a fresh start works and writes a good file again
        f.SignInAs("Ana");
        f.Restart();
        // Succeeds only if the damaged file no longer stands in the way and the new one could be
        // read back.
        Assert.True(f.SignInSilently());
    }

    [Fact]
    public void With_failing_calls_every_call_fails_and_records_nothing_until_the_option_is_off()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.Client.SignOut();
        f.Client.FailCalls = true;
        Assert.False(f.SignInSilently());
        f.Restart();
        f.SignInAs("Ana");
        // The option doesn't outlive a restart, as the sign-in just above shows, so it is set
        // again. It is set after the sign-in because choosing a profile would fail too.
        f.Client.FailCalls = true;
        Assert.False(f.Await(done => f.Client.UnlockAchievement(ServicesFixture.FirstBlood, done)).Success);
        Assert.False(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 5, done)).Success);
        Assert.False(f.Await(done => f.Client.ReportScore(900, ServicesFixture.Board, done)).Success);
        // The changes must be missing from memory as well as answered with false, or a later
        // successful write would carry them into the file.
        Assert.All(f.Client.AchievementsOfSignedIn(), a => Assert.Equal((0, false), (a.Steps, a.Unlocked)));
        Assert.Empty(f.Client.Leaderboard(ServicesFixture.Board));

        f.Client.FailCalls = false;
        Assert.True(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 5, done)).Success);
        // Exactly 5: the increment that failed earlier wasn't kept and added later.
        Assert.Equal(5, f.Client.AchievementsOfSignedIn()[1].Steps);

        // a profile chosen while failing is made and remembered, and signs in at the next start that answers
        f.Client.SignOut();
        f.Client.FailCalls = true;
        // The false return speaks of the sign-in only. The profile is still made, which the
        // restart below proves.
        Assert.False(f.Client.SignInAs("Bo", out string problem));
        Assert.Contains("not answering", problem, StringComparison.Ordinal);
        Assert.False(f.Client.IsSignedIn);
        f.Restart();
        Assert.True(f.SignInSilently());
        // Bo and not Ana, as the last profile chosen is the one remembered, even though its
        // sign-in was refused.
        Assert.Equal("Bo", f.Client.UserName);
    }

    [Fact]
    public void Increments_add_up_to_an_unlock_and_everything_is_there_after_a_restart()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        Assert.True(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 60, done)).Success);
        Assert.Equal((60, false), (f.Client.AchievementsOfSignedIn()[1].Steps, f.Client.AchievementsOfSignedIn()[1].Unlocked));
        // 60 + 60 would be 120, but the count stops at the target of 100 and reaching it unlocks
        // the achievement, as the check after the restart shows.
        Assert.True(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 60, done)).Success);
        Assert.True(f.Await(done => f.Client.UnlockAchievement(ServicesFixture.FirstBlood, done)).Success);

        f.Restart();
        Assert.True(f.SignInSilently());
        // The entries keep a fixed order, first blood before kills. An achievement without steps
        // is unlocked with its count still 0, so the count alone doesn't tell whether it is
        // earned.
        Assert.Equal([(0, true), (100, true)], f.Client.AchievementsOfSignedIn().Select(a => (a.Steps, a.Unlocked)));
    }

    [Fact]
    public void Achievement_calls_that_do_not_fit_the_catalogue_or_come_while_signed_out_fail()
    {
        using var f = new ServicesFixture();
        // Both ids are valid here, so these two can only fail for want of a signed-in player.
        Assert.False(f.Await(done => f.Client.UnlockAchievement(ServicesFixture.FirstBlood, done)).Success);
        Assert.False(f.Await(done => f.Client.ReportScore(5, ServicesFixture.Board, done)).Success);
        f.SignInAs("Ana");
        // Once signed in, the calls fail for their own reasons: steps on an achievement that has
        // none, a negative step count, an unknown achievement and an unknown board.
        Assert.False(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.FirstBlood, 1, done)).Success);
        Assert.False(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, -1, done)).Success);
        Assert.False(f.Await(done => f.Client.IncrementAchievement("ach.unknown.000000", 1, done)).Success);
        Assert.False(f.Await(done => f.Client.ReportScore(5, "rt.board.unknown00", done)).Success);
        // unlocking an incremental one fills it
        Assert.True(f.Await(done => f.Client.UnlockAchievement(ServicesFixture.Kills, done)).Success);
        Assert.Equal((100, true), (f.Client.AchievementsOfSignedIn()[1].Steps, f.Client.AchievementsOfSignedIn()[1].Unlocked));
    }

    [Fact]
    public void The_leaderboard_keeps_each_profiles_best_ranks_them_and_marks_the_signed_in_one()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.Await(done => f.Client.ReportScore(1200, ServicesFixture.Board, done));
        // The lower score comes second, so a board that kept the latest score instead of the best
        // would show 300.
        f.Await(done => f.Client.ReportScore(300, ServicesFixture.Board, done));
        f.Client.SignOut();
        f.SignInAs("Bo");
        f.Await(done => f.Client.ReportScore(5000, ServicesFixture.Board, done));
        f.Client.SignOut();
        f.SignInAs("Cy");

        // Bo reported later but ranks first by score. Cy has no score and so no row, and as Cy is
        // the one signed in, no row is marked.
        Assert.Equal([(1, "Bo", 5000L, false), (2, "Ana", 1200L, false)],
            f.Client.Leaderboard(ServicesFixture.Board).Select(e => (e.Rank, e.Name, e.Score, e.IsSignedIn)));
        f.Client.SignOut();
        f.SignInAs("ana");
        // Index 1 is Ana's row at rank 2. The mark follows the profile id, so signing in as "ana"
        // finds it.
        Assert.True(f.Client.Leaderboard(ServicesFixture.Board)[1].IsSignedIn);
    }

    [Fact]
    public void A_write_that_fails_answers_false_and_leaves_nothing_half_recorded()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        // a folder where the temporary file must go makes every write fail
        Directory.CreateDirectory(f.StatePath + ".tmp");
        // The answer is false and the step count below is back at 0, so a failed change is taken
        // out of memory too. What players see then matches what the file holds.
        Assert.False(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 7, done)).Success);
        Assert.False(f.Await(done => f.Client.ReportScore(99, ServicesFixture.Board, done)).Success);
        Assert.Equal(0, f.Client.AchievementsOfSignedIn()[1].Steps);
        Assert.Empty(f.Client.Leaderboard(ServicesFixture.Board));
        Assert.False(f.Client.SignInAs("Bo", out string problem));
        Assert.Contains("could not be written", problem, StringComparison.Ordinal);
        // The new profile is undone with its failed write, leaving only Ana.
        Assert.Single(f.Client.Profiles);

        // the re-sent increment counts once
        Directory.Delete(f.StatePath + ".tmp");
        // A caller told false may send the change again. Had the first try stayed in memory the
        // total would be 14 and not 7.
        Assert.True(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 7, done)).Success);
        f.Restart();
        f.SignInSilently();
        Assert.Equal(7, f.Client.AchievementsOfSignedIn()[1].Steps);
    }

    [Fact]
    public void A_failed_write_fails_every_change_that_went_into_it_and_the_ones_waiting_behind_it()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        // These 10 steps are in the file before writes start to fail. They are the state that the
        // changes below must fall back to.
        Assert.True(f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 10, done)).Success);
        Directory.CreateDirectory(f.StatePath + ".tmp");
        var answers = new List<bool>();
        f.Client.IncrementAchievement(ServicesFixture.Kills, 1, answers.Add);
        f.Client.ReportScore(700, ServicesFixture.Board, answers.Add);
        // One frame lets the write start with the increment and the score in it, before the unlock
        // is asked for.
        f.Scene.Step(1);
        // the write has started: this one waits for the next, behind the one that fails
        f.Client.UnlockAchievement(ServicesFixture.FirstBlood, answers.Add);
        f.Scene.Step(10);

        // The list holds exactly three answers, so no callback is dropped and none is called
        // twice.
        Assert.Equal([false, false, false], answers);
        // The first increment is taken back from 11 to 10, while the earlier 10 steps stay.
        Assert.Equal([(0, false), (10, false)], f.Client.AchievementsOfSignedIn().Select(a => (a.Steps, a.Unlocked)));
        Assert.Empty(f.Client.Leaderboard(ServicesFixture.Board));
        // A failed write costs the changes but not the session, so play can go on and try again
        // later.
        Assert.True(f.Client.IsSignedIn);
        Assert.Contains(f.Scene.LogSink.Errors, l => l.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_before_initialise_and_activate_fail_and_show_nothing()
    {
        using var f = new ServicesFixture();
        // Built straight from the constructor on the fixture's engine and folder, without the
        // setup calls that make the fixture's own client ready.
        var bare = new LocalGameServices(f.Engine, f.Folder.Path);
        bool? answer = null;
        // A sign-in that isn't silent is the kind that may put up a screen, which makes it the
        // strict case for the check that nothing shows.
        bare.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step(3);
        // The answer is nullable, and Assert.False fails on null, so a callback that never came
        // would fail the test as well.
        Assert.False(answer);
        Assert.Equal(LocalServicesScreen.None, bare.Showing);
        bare.ShowAchievements();
        Assert.False(bare.IsShowingScreen);
    }
}
