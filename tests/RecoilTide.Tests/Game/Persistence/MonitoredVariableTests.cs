/*
 * Checks how MonitoredVariableInt and MonitoredVariableUlong tell handlers about writes and how
 * they exchange their value with SaveData.saveGame.miscData under their name. Save and Load only
 * move the value between variable and container; SaveData.SaveGame and LoadGame move the container
 * to and from disk, so a full round trip needs all four in order. The handler tests need just a
 * variable and a Recorder, while the storage tests open a SaveFolder first.
 */
using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>
/// SaveData is static, so these tests share a collection with others that use it: xunit does not
/// run tests of one collection in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class MonitoredVariableTests
{
    /// <summary>
    /// The wording is part of the test: the method below looks for "twice", "one removal" and a
    /// leading "removing" to choose its steps. The fourth case matches the first two, so it
    /// subscribes twice and then removes once.
    /// </summary>
    public static TheoryData<string, int, int[]> ListenerCases() => new()
    {
        // what is done, the value written, the calls seen by the handler (the values it was called with)
        { "a write of the value it already holds", 0, [0] },
        { "one subscription", 4, [4] },
        { "the same handler twice", 4, [4] },
        { "the same handler twice, then one removal", 4, [] },
        { "removing a handler never added", 4, [4] },
    };

    [Theory]
    [MemberData(nameof(ListenerCases))]
    public void Every_write_tells_each_handler_once(string what, int written, int[] expected)
    {
        var variable = new MonitoredVariableInt("Kills");
        var seen = new Recorder();
        // Delegates are equal when target and method are, so the later seen.Add counts as the same
        // handler. A plain C# event would give [4, 4] for two subscriptions and [4] after one
        // removal; here it is [4] and [].
        variable.onValueChange += seen.Add;
        if (what.Contains("twice", StringComparison.Ordinal))
        {
            variable.onValueChange += seen.Add;
        }

        if (what.Contains("one removal", StringComparison.Ordinal))
        {
            variable.onValueChange -= seen.Add;
        }

        if (what.StartsWith("removing", StringComparison.Ordinal))
        {
            // Same method but another object, hence a different handler, and the subscribed one
            // must stay.
            variable.onValueChange -= new Recorder().Add;
        }

        variable.Value = written;

        Assert.Equal(expected, seen.Values.ToArray());
        Assert.Equal(written, (int)variable);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_the_same_method_of_another_object_is_another_handler()
    {
        var variable = new MonitoredVariableUlong("Shots");
        var order = new List<string>();
        var a = new Recorder(order, "a");
        var b = new Recorder(order, "b");
        variable.onValueChange += a.AddUlong;
        variable.onValueChange += b.AddUlong;
        // The repeated subscription neither adds a call nor moves a to the end: the order stays a,
        // b.
        variable.onValueChange += a.AddUlong;

        variable.Value = 3;

        Assert.Equal(["a", "b"], order.ToArray());
    }

    [Fact]
    public void A_handler_that_unsubscribes_while_called_lets_the_others_run_this_time()
    {
        var variable = new MonitoredVariableInt("Kills");
        var seen = new List<int>();
        // Declared before the lambda is assigned, because the lambda refers to the variable in
        // order to remove itself.
        Action<int>? leaving = null;
        leaving = v =>
        {
            seen.Add(-v);
            variable.onValueChange -= leaving!;
        };
        variable.onValueChange += leaving;
        variable.onValueChange += seen.Add;

        variable.Value = 1;
        variable.Value = 2;

        // The leaving handler records negated values, which tells the two apart. The first write
        // gives -1 and then 1, the second only 2. A 1 missing here would mean that the removal
        // made the running call skip the next handler.
        Assert.Equal([-1, 1, 2], seen.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Load_without_an_entry_gives_0_even_from_an_initial_value_and_tells_no_one(bool otherEntries)
    {
        using var folder = new SaveFolder();
        if (otherEntries)
        {
            SaveData.saveGame.miscData["Other"] = 9;
        }

        // The initial 7 differs from 0, so the result can only come from Load.
        var variable = new MonitoredVariableInt("HighScore", 7);
        var seen = new Recorder();
        variable.onValueChange += seen.Add;

        variable.Load();

        Assert.Equal(0, variable.Value);
        Assert.Empty(seen.Values);
        Assert.False(SaveData.saveGame.miscData.ContainsKey("HighScore"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 55)]
    public void Delete_removes_an_entry_and_zeroes_the_value_but_without_an_entry_changes_nothing(bool hasEntry, int expected)
    {
        using var folder = new SaveFolder();
        var variable = new MonitoredVariableInt("HighScore");
        variable.Value = 55;
        if (hasEntry)
        {
            // Only Save creates the entry; setting Value leaves miscData alone. Without this step
            // Delete finds nothing, and 55 stays.
            variable.Save();
        }

        SaveData.saveGame.miscData["Other"] = 3;
        var seen = new Recorder();
        // Subscribed after the write of 55, so that a call recorded here could only come from
        // Delete.
        variable.onValueChange += seen.Add;

        variable.Delete();

        Assert.Equal(expected, variable.Value);
        Assert.Empty(seen.Values);
        Assert.Equal(["Other"], SaveData.saveGame.miscData.Keys.ToArray());
    }

    [Theory]
    [InlineData(ulong.MaxValue, "18446744073709551615")]
    [InlineData(0UL, "0")]
    [InlineData(12_345_678_901UL, "12345678901")]
    public void A_ulong_goes_through_the_file_exactly_and_shows_its_digits(ulong value, string text)
    {
        using var folder = new SaveFolder();
        var variable = new MonitoredVariableUlong("BulletsShot") { Value = value };
        variable.Save();
        SaveData.SaveGame();
        SaveData.ResetForTests();
        // Any value other than the stored one would do for the 0 case: without this write, a Load
        // that did nothing would pass.
        variable.Value = 1;

        SaveData.LoadGame();
        variable.Load();

        Assert.Equal(value, variable.Value);
        Assert.Equal(text, variable.GetValueAsString());
        Assert.IsType<ulong>(SaveData.saveGame.miscData["BulletsShot"]);
    }

    [Theory]
    [InlineData(-42, "-42")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(1234567, "1234567")] // plain digits: no grouping, whatever the player's locale
    public void An_int_shows_plain_digits_with_a_minus_sign(int value, string text)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting groups thousands with dots, so a grouped result would read 1.234.567.
        // The culture is restored in the finally block, since later code on this thread would
        // otherwise inherit it.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(text, new MonitoredVariableInt("X", value).GetValueAsString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Several of these would convert without loss, such as 12L to int or "12" to ulong, but only
    /// the exact type is accepted.
    /// </summary>
    public static TheoryData<string, object> WrongTypes() => new()
    {
        { "int", "lots" },
        { "int", 12L },
        { "int", 12UL },
        { "int", 1.5 },
        { "ulong", 12L },
        { "ulong", 12 },
        { "ulong", "12" },
        { "ulong", true },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void An_entry_of_another_type_loads_as_0_with_one_line_and_is_put_right_in_its_own_type(string kind, object stored)
    {
        using var folder = new SaveFolder();
        SaveData.saveGame.miscData["Stat"] = stored;
        SaveData.saveGame.miscData["Other"] = 5;
        MonitoredVariableBase variable = kind == "int" ? new MonitoredVariableInt("Stat", 3) : new MonitoredVariableUlong("Stat", 3);

        ((ISaveLoadSO)variable).Load();

        Assert.Equal("0", variable.GetValueAsString());
        string line = Assert.Single(folder.LogSink.Errors);
        Assert.StartsWith(variable.GetType().Name + "/Load: miscData[Stat] holds ", line, StringComparison.Ordinal);
        // Load itself replaces the wrong entry in the container; no Save is called here. A missing
        // entry, by contrast, is not created by Load.
        Assert.Equal(kind == "int" ? typeof(int) : typeof(ulong), SaveData.saveGame.miscData["Stat"].GetType());
        Assert.Equal(5, SaveData.saveGame.miscData["Other"]);
    }

    private sealed class Recorder(List<string>? order = null, string name = "")
    {
        public List<int> Values { get; } = new();

        public void Add(int value) => Values.Add(value);

        /// <summary>
        /// Notes who was called rather than the value, and does nothing when no order list was
        /// given.
        /// </summary>
        public void AddUlong(ulong value) => order?.Add(name);
    }
}
