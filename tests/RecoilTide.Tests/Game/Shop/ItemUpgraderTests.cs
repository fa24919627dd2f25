/*
 * Takes a fresh ItemUpgrader through upgrade, load, save, delete and reset, and checks its level,
 * parameter, price, events and save entry against each other. The nested Item builds the drop, its
 * parameter and the upgrader, and writes what the upgrader raises into one list, so the order of
 * events can be compared as text. Level -1 means not owned and level 0 is the first one bought.
 * The owned and maxed events and SaveData.saveGame are static, so each test opens a SaveFolder
 * before it builds its item and calls Stop at its end.
 */
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Shop;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Shop;

/// <summary>An item's level: ownership, the parameter it writes, its events in order, and its slice of the save.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ItemUpgraderTests
{
    /// <summary>
    /// Each entry pairs the parameter's value with the price of reaching it. From level -1 the
    /// price is 150 and brings 2; index 2 is the last level, with 4.5.
    /// </summary>
    private static readonly UpgradeLevels[] ThreeLevels = [new(2f, 150), new(3f, 300), new(4.5f, 600)];

    /// <summary>An upgrader on a fresh item with its own parameter, enabled as a loaded asset is, with its events recorded.</summary>
    private sealed class Item
    {
        public Item(UpgradeLevels[] levels, bool ownedByDefault = false, bool saves = true, DropType type = DropType.Powerup, string name = "Test")
        {
            // The starting -99 is neither the default 1 nor a level's value, so a parameter that
            // reads 1 or 2 was written by the upgrader.
            Parameter = new SharedVariable<float>(name + "Parameter", -99f);
            Drop = new DroppableObject(name) { DropType = type, UpgradeParameter = Parameter };
            // The 1 is the default value, which the parameter holds while the item is not owned.
            Upgrader = new ItemUpgrader(name + "Upgrader", Drop, 1f, levels, ownedByDefault, saves);
            var set = new DataAssetSet();
            set.Add(Upgrader);
            set.Load();
            // The handlers go on after the set has loaded, so the list holds what the test's own
            // calls raise.
            Upgrader.OnUpgrade += () => Events.Add("upgrade");
            ItemUpgrader.OnItemOwned += Owned;
            ItemUpgrader.OnItemMaxed += Maxed;
        }

        public SharedVariable<float> Parameter { get; }

        public DroppableObject Drop { get; }

        public ItemUpgrader Upgrader { get; }

        public List<string> Events { get; } = new();

        /// <summary>
        /// Takes the handlers off the static events; left there, they would go on recording the
        /// upgrades of other tests' items.
        /// </summary>
        public void Stop()
        {
            ItemUpgrader.OnItemOwned -= Owned;
            ItemUpgrader.OnItemMaxed -= Maxed;
        }

        private void Owned(bool single, DropType type) => Events.Add("owned " + single + " " + type);

        private void Maxed(DropType type) => Events.Add("maxed " + type);
    }

    [Fact]
    public void A_three_level_item_goes_through_its_levels_with_its_events_then_refuses_a_fourth()
    {
        using var folder = new SaveFolder();
        var item = new Item(ThreeLevels, type: DropType.Gun);
        // With no entry in the save, loading keeps level -1 and writes the default 1 into the
        // parameter.
        item.Upgrader.Load();
        Assert.Equal(-1, item.Upgrader.currentUpgradeLevel);
        Assert.False(item.Upgrader.IsOwned);
        Assert.Equal(150, item.Upgrader.CurrentUpgradeCost);
        Assert.Equal(1f, item.Parameter.Value);

        // (level, parameter, next price, events of that upgrade)
        (int Level, float Value, int Cost, string Events)[] steps =
        [
            (0, 2f, 300, "owned False Gun,upgrade"),
            (1, 3f, 600, "upgrade"),
            (2, 4.5f, int.MaxValue, "maxed Gun,upgrade"),
        ];
        foreach (var step in steps)
        {
            // Clearing here lets each step compare its own events, without those of the level
            // before.
            item.Events.Clear();
            item.Upgrader.Upgrade();
            Assert.Equal(step.Level, item.Upgrader.currentUpgradeLevel);
            Assert.Equal(step.Value, item.Parameter.Value);
            Assert.Equal(step.Cost, item.Upgrader.CurrentUpgradeCost);
            Assert.Equal(step.Events, string.Join(",", item.Events));
            // Upgrade puts the new level into the save container itself; the test never calls
            // Save.
            Assert.Equal(step.Level, SaveData.saveGame.itemUpgraderData["TestUpgrader"].currentUpgradeLevel);
        }

        // After the last level there is no next value, which is told by NaN. NaN equals nothing,
        // itself included, so it has to be asked for with IsNaN.
        Assert.True(float.IsNaN(item.Upgrader.NextUpgradeValue));
        item.Events.Clear();
        // The refused fourth upgrade keeps level 2, raises no event and logs one error line.
        item.Upgrader.Upgrade();
        Assert.Equal(2, item.Upgrader.currentUpgradeLevel);
        Assert.Empty(item.Events);
        Assert.Equal(["ItemUpgrader/Upgrade: TestUpgrader is not upgradable further!"], folder.LogSink.Errors.ToArray());
        item.Stop();
    }

    /// <summary>
    /// With a single level the first upgrade is also the last, so one call raises all three events:
    /// owned first, then maxed, then upgrade. The True in the owned event is what tells a single
    /// purchase from the first of several levels.
    /// </summary>
    [Fact]
    public void A_single_purchase_item_is_owned_and_maxed_by_its_one_upgrade()
    {
        using var folder = new SaveFolder();
        var item = new Item([new(7f, 500)], type: DropType.Passive);
        Assert.True(item.Upgrader.IsSinglePurchase);
        Assert.True(item.Upgrader.isUpgradableFurther);
        Assert.Equal(7f, item.Upgrader.NextUpgradeValue);

        item.Upgrader.Upgrade();
        Assert.Equal("owned True Passive,maxed Passive,upgrade", string.Join(",", item.Events));
        Assert.False(item.Upgrader.isUpgradableFurther);
        Assert.Equal(2147483647, item.Upgrader.CurrentUpgradeCost);
        Assert.True(float.IsNaN(item.Upgrader.NextUpgradeValue));
        item.Stop();
    }

    /// <summary>
    /// Such an item starts at level 0 instead of -1, so the first upgrade here leads to level 1 and
    /// the step from -1 to 0, which raises the owned event, does not happen.
    /// </summary>
    [Fact]
    public void An_item_owned_by_default_starts_at_its_first_level_and_is_never_announced_as_newly_owned()
    {
        using var folder = new SaveFolder();
        var item = new Item(ThreeLevels, ownedByDefault: true);
        item.Upgrader.Load();
        Assert.Equal(0, item.Upgrader.currentUpgradeLevel);
        Assert.True(item.Upgrader.IsOwned);
        Assert.Equal(2f, item.Parameter.Value);
        // Loading alone creates no save entry; the default level comes from the flag.
        Assert.False(SaveData.saveGame.itemUpgraderData.ContainsKey("TestUpgrader"));

        item.Upgrader.Upgrade();
        Assert.Equal(1, item.Upgrader.currentUpgradeLevel);
        Assert.Equal("upgrade", string.Join(",", item.Events));
        item.Stop();
    }

    /// <summary>
    /// The columns are the saved level and the flag, then the expected level, parameter and next
    /// price. A loaded level is held between the item's default level and its last index: 7 becomes
    /// 2, -5 becomes -1, and -1 becomes 0 when the item is owned by default.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, 3f, 600)] // a saved level: its value, and the price of the next
    [InlineData(-1, false, -1, 1f, 150)]
    [InlineData(7, false, 2, 4.5f, int.MaxValue)] // past a table that was shortened since: its last level
    [InlineData(-5, false, -1, 1f, 150)] // no level at all: the default
    [InlineData(-1, true, 0, 2f, 300)] // the default gun cannot be lost through a foreign save
    public void A_saved_level_loads_into_the_level_and_the_parameter(int saved, bool ownedByDefault, int level, float value, int nextCost)
    {
        using var folder = new SaveFolder();
        // The entry is keyed by the upgrader's name, "Test" plus "Upgrader", and has to be there
        // before Load reads it.
        SaveData.saveGame.itemUpgraderData["TestUpgrader"] = new ItemUpgraderSaveData(saved);
        var item = new Item(ThreeLevels, ownedByDefault);
        item.Upgrader.Load();
        Assert.Equal(level, item.Upgrader.currentUpgradeLevel);
        Assert.Equal(value, item.Parameter.Value);
        Assert.Equal(nextCost, item.Upgrader.CurrentUpgradeCost);
        item.Stop();
    }

    /// <summary>
    /// Two upgrades lead from -1 to 1, or from 0 to 2 when owned by default, so the reset has a
    /// real distance to undo in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 0)]
    public void A_reset_returns_to_the_default_level_and_value_and_writes_them_back(bool ownedByDefault, int defaultLevel)
    {
        using var folder = new SaveFolder();
        var item = new Item(ThreeLevels, ownedByDefault);
        item.Upgrader.Upgrade();
        item.Upgrader.Upgrade();
        item.Upgrader.ResetUpgrades();
        Assert.Equal(defaultLevel, item.Upgrader.currentUpgradeLevel);
        Assert.Equal(defaultLevel, SaveData.saveGame.itemUpgraderData["TestUpgrader"].currentUpgradeLevel);

        // even an item owned by default holds the default value after a reset
        Assert.Equal(1f, item.Parameter.Value);
        item.Stop();
    }

    /// <summary>
    /// Delete removes the save entry and nothing else. The level 0 reached by the upgrade stays in
    /// memory, and that is the value Save puts back.
    /// </summary>
    [Fact]
    public void Delete_leaves_the_level_in_memory_and_a_later_save_writes_it_back()
    {
        using var folder = new SaveFolder();
        var item = new Item(ThreeLevels);
        item.Upgrader.Upgrade();
        item.Upgrader.Delete();
        Assert.False(SaveData.saveGame.itemUpgraderData.ContainsKey("TestUpgrader"));
        Assert.Equal(0, item.Upgrader.currentUpgradeLevel);
        item.Upgrader.Save();
        Assert.Equal(0, SaveData.saveGame.itemUpgraderData["TestUpgrader"].currentUpgradeLevel);
        item.Stop();
    }

    [Fact]
    public void With_the_save_flag_off_save_load_and_delete_leave_the_container_alone()
    {
        using var folder = new SaveFolder();
        // The stored 2 differs from the levels this item passes through, -1 and 0, so a write from
        // it would show as a changed number and a delete as a missing entry.
        SaveData.saveGame.itemUpgraderData["TestUpgrader"] = new ItemUpgraderSaveData(2);
        var item = new Item(ThreeLevels, saves: false);
        item.Upgrader.Load();
        Assert.Equal(-1, item.Upgrader.currentUpgradeLevel);
        item.Upgrader.Upgrade();
        item.Upgrader.Save();
        item.Upgrader.Delete();
        item.Upgrader.ResetUpgrades();
        Assert.Equal(2, SaveData.saveGame.itemUpgraderData["TestUpgrader"].currentUpgradeLevel);
        Assert.Single(SaveData.saveGame.itemUpgraderData);
        item.Stop();
    }
}
