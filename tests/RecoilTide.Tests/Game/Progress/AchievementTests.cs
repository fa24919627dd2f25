/*
 * Drives int and ulong achievements without a scene. A test sets a counter of AchievementFixture,
 * the achievement listening to it saves its flags, pays its reward and reports to the recording
 * services, and the test then compares those results. Reports stay pending until the test answers
 * them, so the order of Value changes and Answer calls is part of each case. Saved flags or
 * counters have to be in the container before the fixture creates the achievement, because
 * creating it also loads it.
 */
using RecoilTide.Persistence;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>
/// The fixture swaps the static save container and services client and puts them back on Dispose.
/// xUnit runs the tests of one collection one after another, so two fixtures in it do not overlap.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AchievementTests
{
    /// <summary>
    /// 18 characters long, the length that gets reported; the 17 and 19 character cases below are
    /// the neighbours that do not.
    /// </summary>
    private const string Id = AchievementFixture.ValidId;

    [Theory]
    [InlineData(9, false, "False/False", 0)]
    [InlineData(10, true, "True/False", 1)]
    [InlineData(11, true, "True/False", 1)]
    public void The_threshold_is_earned_at_its_value_and_not_one_below(int value, bool earned, string saved, int paid)
    {
        // Signed out, so the uploaded half of the saved flags stays False and no call is recorded
        // even when the threshold is met.
        using var f = new AchievementFixture(signedIn: false);
        IntAchievement a = f.Int(10);

        f.Counter.Value = value;

        // The listener count tells the two outcomes apart as well: at 9 the achievement still
        // listens, at 10 it has earned and taken itself off.
        Assert.Equal((earned, saved, paid, earned ? 0 : 1), (a.IsRewarded, AchievementFixture.Saved(a), AchievementFixture.Paid(a), f.Counter.ListenerCount));
        Assert.Equal(earned ? [a] : [], f.Earned);
        Assert.Empty(f.Services.Calls);
    }

    /// <summary>
    /// Row two, traced: the report of 1 fails, so what arrived stays at 0 and the change to 2 sends
    /// 2 - 0 = 2. In row one the first report arrives and the second sends 2 - 1 = 1.
    /// </summary>
    public static TheoryData<bool[], string[], bool> IncrementCases() => new()
    {
        // the answers to the calls in turn; the calls made for the counter going 0, 1, 2; uploaded at the end
        { [true, true], [$"increment {Id} by 1", $"increment {Id} by 1"], true },
        { [false, true], [$"increment {Id} by 1", $"increment {Id} by 2"], true },
        { [true, false], [$"increment {Id} by 1", $"increment {Id} by 1"], false },
    };

    [Theory]
    [MemberData(nameof(IncrementCases))]
    public void An_incremental_achievement_sends_what_grew_since_the_last_report_that_arrived(bool[] answers, string[] calls, bool uploaded)
    {
        using var f = new AchievementFixture();
        // A threshold of 100 keeps the counter values 1 and 2 far from earning, so only the
        // increments are at work.
        IntAchievement a = f.Int(100, incremental: true);

        f.Counter.Value = 1;
        f.Services.Answer(answers[0]);
        f.Counter.Value = 2;
        f.Services.Answer(answers[1]);

        Assert.Equal(calls, f.Services.Calls);
        Assert.Equal((uploaded, false), (a.IsUploaded, a.IsRewarded));

        // the answers do not save: the flag reaches the container with the next save
        Assert.Equal("False/False", AchievementFixture.Saved(a));
        a.Save();
        Assert.Equal("False/" + uploaded, AchievementFixture.Saved(a));
    }

    [Fact]
    public void An_incremental_achievement_reaching_its_threshold_sends_the_last_steps_and_pays_without_an_unlock()
    {
        using var f = new AchievementFixture();
        IntAchievement a = f.Int(3, incremental: true);

        // With a threshold of 3 the steps are 2 - 0 = 2 and 3 - 2 = 1. The services reach 3
        // through increments alone, which is why no unlock call is expected.
        f.Counter.Value = 2;
        f.Services.Answer(true);
        f.Counter.Value = 3;
        f.Services.Answer(true);
        f.Counter.Value = 4;

        // the listener went at the threshold: the later change reports nothing
        Assert.Equal([$"increment {Id} by 2", $"increment {Id} by 1"], f.Services.Calls);
        Assert.Equal((true, 1, true), (a.IsRewarded, AchievementFixture.Paid(a), a.IsUploaded));
    }

    [Fact]
    public void A_reward_saved_as_paid_is_not_paid_again_and_later_changes_clear_the_uploaded_flag()
    {
        using var f = new AchievementFixture(signedIn: false);
        // Rewarded and uploaded are both true, and the entry has to exist before Int, whose Load
        // reads it. Written later, the achievement would start unrewarded and pay at 6.
        SaveData.saveGame.achievementData["Test"] = new AchievementData(true, true);
        IntAchievement a = f.Int(5);

        f.Counter.Value = 6;
        f.Counter.Value = 7;

        // it kept the listener it had from its enable: each change is seen, none pays
        Assert.Equal((0, true, "True/False"), (AchievementFixture.Paid(a), a.IsRewarded, AchievementFixture.Saved(a)));
        Assert.Empty(f.Earned);
    }

    [Fact]
    public void Earned_while_signed_out_it_pays_at_once_and_is_unlocked_once_after_the_next_sign_in()
    {
        using var f = new AchievementFixture(signedIn: false);
        IntAchievement a = f.Int(1);
        f.Counter.Value = 1;
        Assert.Equal((1, "True/False"), (AchievementFixture.Paid(a), AchievementFixture.Saved(a)));

        // Signing in sends nothing by itself here; CheckIfUploaded makes the unlock call. Its
        // second run comes after the good answer, finds the uploaded flag set and stays silent.
        f.Services.IsSignedIn = true;
        a.CheckIfUploaded();
        f.Services.Answer(true);
        a.CheckIfUploaded();

        Assert.Equal([$"unlock {Id}"], f.Services.Calls);
        Assert.True(a.IsUploaded);
        Assert.Equal(1, AchievementFixture.Paid(a));
    }

    [Fact]
    public void A_failed_unlock_is_sent_again_at_the_next_sign_in()
    {
        using var f = new AchievementFixture();
        IntAchievement a = f.Int(1);
        f.Counter.Value = 1;
        // A failed answer leaves the uploaded flag off, and that is what makes CheckIfUploaded
        // send the same unlock again. The reward does not wait for this.
        f.Services.Answer(false);

        a.CheckIfUploaded();
        f.Services.Answer(true);

        Assert.Equal([$"unlock {Id}", $"unlock {Id}"], f.Services.Calls);
        Assert.True(a.IsUploaded);
    }

    [Fact]
    public void After_sign_in_an_incremental_achievement_sends_all_it_gathered_while_signed_out()
    {
        using var f = new AchievementFixture(signedIn: false);
        IntAchievement a = f.Int(100, incremental: true);
        f.Counter.Value = 30;
        f.Counter.Value = 31;

        f.Services.IsSignedIn = true;
        // Nothing has arrived yet, so this sends 31 - 0 = 31 in one call, not 30 and 31 apart.
        // After the answer the base is 31, and the change to 33 sends 2.
        a.CheckIfUploaded();
        f.Services.Answer(true);
        f.Counter.Value = 33;

        Assert.Equal([$"increment {Id} by 31", $"increment {Id} by 2"], f.Services.Calls);
    }

    [Theory]
    [InlineData(17)]
    [InlineData(19)]
    [InlineData(0)]
    public void An_identifier_not_of_18_characters_is_never_reported_but_still_pays(int length)
    {
        // Signed in, so the length of the identifier is the only thing that can hold the calls
        // back.
        using var f = new AchievementFixture();
        string id = new('x', length);
        // Both listen to the same counter but need different names, since saved flags are keyed by
        // achievement name.
        IntAchievement once = f.Int(2, id: id, name: "Once");
        IntAchievement steps = f.Int(2, incremental: true, id: id, name: "Steps");

        f.Counter.Value = 1;
        f.Counter.Value = 2;
        once.CheckIfUploaded();
        steps.CheckIfUploaded();

        Assert.Empty(f.Services.Calls);
        Assert.Equal((1, 1), (AchievementFixture.Paid(once), AchievementFixture.Paid(steps)));
    }

    [Theory]
    [InlineData(true, 1)] // the last report arrived: the services have the 40 saved
    [InlineData(false, 41)] // nothing says what arrived: the whole value goes
    public void The_first_increment_of_a_launch_counts_from_what_the_save_says_arrived(bool uploaded, int steps)
    {
        using var f = new AchievementFixture();
        SaveData.saveGame.achievementData["Test"] = new AchievementData(false, uploaded);
        SaveData.saveGame.miscData["Counter"] = 40;
        // The counter takes its saved 40 before the achievement exists, so the change to 41 is the
        // first one the achievement hears.
        f.Counter.Load();
        IntAchievement a = f.Int(100, incremental: true);

        f.Counter.Value = 41;

        // With the saved flag true the base is 40 and 41 - 40 = 1 goes out; with it false the base
        // is 0 and all 41 go.
        Assert.Equal([$"increment {Id} by {steps}"], f.Services.Calls);
        // The call is still unanswered, so the flag is off even in the case where the save had it
        // on.
        Assert.False(a.IsUploaded);
    }

    /// <summary>
    /// The last row covers a counter that went down: a plain unsigned 3 - 9 would wrap to
    /// 18446744073709551610, so a value below the last one has to give 0 steps.
    /// </summary>
    public static TheoryData<ulong, ulong, int> UlongSteps() => new()
    {
        // last value that arrived, new value, steps sent
        { 0UL, 5UL, 5 },
        { 10UL, 10UL + int.MaxValue, int.MaxValue },
        // past the largest count the services take: that count, never the wrapped low bits (-2147483648 and 1)
        { 10UL, 10UL + int.MaxValue + 1UL, int.MaxValue },
        { 0UL, (1UL << 32) + 1UL, int.MaxValue },
        { 7UL, 7UL, 0 },
        { 9UL, 3UL, 0 },
    };

    [Theory]
    [MemberData(nameof(UlongSteps))]
    public void A_64_bit_difference_becomes_a_step_count_the_services_take(ulong last, ulong value, int steps)
    {
        // The new value is the first argument and the last one the second, the reverse of the
        // order in the rows.
        Assert.Equal(steps, Achievement<ulong>.StepsBetween(value, last));
    }

    [Fact]
    public void An_incremental_ulong_achievement_sends_a_difference_past_the_32_bit_range_as_the_largest_count()
    {
        using var f = new AchievementFixture();
        // The highest ulong as threshold keeps the achievement unearned and listening through both
        // changes.
        UlongAchievement a = f.Ulong(ulong.MaxValue, incremental: true);

        f.BigCounter.Value = 5;
        f.Services.Answer(true);
        f.BigCounter.Value = 5UL + 3_000_000_000UL;

        Assert.Equal([$"increment {Id} by 5", $"increment {Id} by {int.MaxValue}"], f.Services.Calls);
        Assert.False(a.IsRewarded);
    }

    [Fact]
    public void A_ulong_threshold_compares_as_unsigned_64_bits()
    {
        using var f = new AchievementFixture(signedIn: false);
        // The values tested are 2^63 + 8 and 2^63 + 9. As doubles both round to 2^63, so a
        // comparison through floating point would already earn at the first.
        UlongAchievement a = f.Ulong((ulong)long.MaxValue + 10UL);

        f.BigCounter.Value = (ulong)long.MaxValue + 9UL;
        bool below = a.IsRewarded;
        f.BigCounter.Value = (ulong)long.MaxValue + 10UL;

        Assert.Equal((false, true), (below, a.IsRewarded));
    }

    [Fact]
    public void Answers_that_come_in_another_order_than_the_calls_each_count_for_their_own_call()
    {
        using var f = new AchievementFixture();
        IntAchievement a = f.Int(100, incremental: true);
        f.Counter.Value = 1;
        f.Counter.Value = 2;
        // The callbacks are taken from the queue by hand because Answer goes through them in the
        // order of the calls.
        Action<bool> first = f.Services.Pending.Dequeue();
        Action<bool> second = f.Services.Pending.Dequeue();

        second(true);
        first(true);
        f.Counter.Value = 5;

        // a change before the first answer sends only its own step: the services count 1 + 1 + 3 = 5,
        // what the counter says, never a step twice
        Assert.Equal([$"increment {Id} by 1", $"increment {Id} by 1", $"increment {Id} by 3"], f.Services.Calls);
        f.Services.Answer(true);
        Assert.True(a.IsUploaded);
    }

    [Fact]
    public void A_report_that_fails_while_a_later_one_is_on_its_way_is_sent_again_once()
    {
        using var f = new AchievementFixture();
        IntAchievement a = f.Int(100, incremental: true);
        f.Counter.Value = 1;
        f.Counter.Value = 3;
        f.Services.Answer(false);
        f.Services.Answer(true);
        // The later success does not hide the earlier failure: one step is still missing at the
        // services, so the achievement does not count as uploaded.
        Assert.False(a.IsUploaded);

        // the failed step goes with the next change, and nothing else again
        f.Counter.Value = 4;
        // The change to 4 sends the lost step and the new one, 1 + 1 = 2. With the 2 that arrived,
        // the services then hold 4, the same as the counter.
        f.Services.Answer(true);
        Assert.Equal([$"increment {Id} by 1", $"increment {Id} by 2", $"increment {Id} by 2"], f.Services.Calls);
        Assert.True(a.IsUploaded);
    }

    [Fact]
    public void Loading_again_leaves_one_listener_and_disabling_takes_it_off()
    {
        using var f = new AchievementFixture();
        IntAchievement a = f.Int(3);
        // Int has loaded the achievement once already; a Load that added a listener without taking
        // off the old one would push the count past 1.
        a.Load();
        a.Load();
        int listening = f.Counter.ListenerCount;

        // The fixture's own set is private and unloads only on Dispose, so a second set holding
        // the same achievement is used to disable it. The count while listening is read before
        // that.
        var other = new RecoilTide.Platform.DataAssetSet();
        other.Add(a);
        other.Load();
        other.Unload();

        Assert.Equal((1, 0), (listening, f.Counter.ListenerCount));
    }

    [Fact]
    public void Delete_takes_the_entry_out_and_keeps_the_flags_in_memory()
    {
        using var f = new AchievementFixture(signedIn: false);
        IntAchievement a = f.Int(1);
        f.Counter.Value = 1;

        a.Delete();

        Assert.Equal(("none", true), (AchievementFixture.Saved(a), a.IsRewarded));
        // With no entry left to read, Load falls back to unrewarded. Until then the flag in memory
        // outlives the deleted entry.
        a.Load();
        Assert.False(a.IsRewarded);
    }
}
