/*
 * Plays the real scene without a window and checks what analytics leaves behind: event lines in
 * the log file and user properties held by JsonLinesAnalytics. Tests cause reports through rounds,
 * upgrades, pickups and save conflicts, after stepping the host once so the scene's objects are
 * there. Events then parses the file, and Text flattens each parameter to name:type=value, so a
 * report can be compared as plain strings. The last tests cover the switches that keep anything
 * from being logged.
 */
using System.Text.Json;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Analytics;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Progress;
using RecoilTide.Shop;
using RecoilTide.Tests.Game.Core;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>The analytics of the real scene, read back from the file the game writes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsLogManagerTests
{
    [Fact]
    public void A_round_reports_its_start_with_the_equipment_empty_slots_as_null_and_its_end_with_score_clock_and_high_score()
    {
        // The callback writes a save into the data folder for the game to load at start. Its
        // 100000 of currency pays for the upgrade below.
        using var scene = new GameSceneFixture(path =>
        {
            var rich = new BinaryDataContainer { currencyData = new CurrencyData(100000) };
            File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(rich));
        });
        scene.Step();
        PurchaseManager shop = scene.Registry.PurchaseManager!;
        int lifesteal = Array.FindIndex(shop.upgradablePowerups, p => p.upgrader.droppableObject.Name == DropContent.Lifesteal);
        shop.UpgradePowerup(lifesteal);
        // The purchase and the equipping come before Play because game_start reports what is
        // equipped as the round begins. The 1 passed here comes out as equipped_drop0, and the
        // other two drop slots stay empty.
        shop.EquipDrop(lifesteal, 1);

        scene.GameManager.PlayButtonPressed();
        scene.Registry.ScoreManager!.EnemyDeathScore(1200);
        // The deaths go to the statistics manager only, so the 17 kills and the score of 1200
        // reach the report from separate sources.
        for (int i = 0; i < 17; i++)
        {
            scene.Registry.StatisticsManager!.EnemyDied(RecoilTide.Enemies.EnemyTypeSelector.Melee, false);
        }

        // The pause comes before the clock is set, so the step that ends the round cannot add to
        // it. 42.5 is exact in binary, so it survives the way from float to double and into text
        // unchanged.
        scene.Ui.Pause();
        scene.Clock.Value = 42.5f;
        scene.KillCraftFrozen();
        scene.Step();

        (string Name, JsonElement[] Parameters)[] events = Events(scene);
        (string, JsonElement[]) start = Assert.Single(events, e => e.Name == "game_start");
        Assert.Equal(
            ["equipped_gun:string=Blaster", "equipped_drop0:string=" + shop.upgradablePowerups[lifesteal].upgrader.droppableObject.ItemName, "equipped_drop1:string=", "equipped_drop2:string="],
            start.Item2.Select(Text));
        // Text writes null and an empty string alike, so the comparison above cannot tell them
        // apart. This looks at the JSON itself, for the two slots after the gun and the first
        // drop.
        Assert.All(start.Item2[2..], p => Assert.Equal(JsonValueKind.Null, p.GetProperty("value").ValueKind));

        (string, JsonElement[]) over = Assert.Single(events, e => e.Name == "game_over");
        Assert.Equal(["score:long=1200", "game_time:double=42.5", "enemies_killed:long=17"], over.Item2.Select(Text));
        // The high score is a user property held as text, not a parameter of game_over.
        Assert.Equal("1200", Analytics(scene).UserProperties["high_score"]);

        // the round end still zeroed the clock, after the report had read it
        Assert.Equal(0f, scene.Clock.Value);
    }

    [Fact]
    public void Each_upgrade_sets_the_items_level_and_only_items_other_than_guns_report_being_maxed()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        var upgraders = new List<ItemUpgrader>();
        scene.App.Assets.OfType(upgraders);
        JsonLinesAnalytics analytics = Analytics(scene);

        foreach (ItemUpgrader upgrader in upgraders)
        {
            string property = upgrader.droppableObject.ItemName + "_level";
            // Each pass buys one level and checks the property straight away, so a level that was
            // skipped or reported late fails at its own step.
            while (upgrader.isUpgradableFurther)
            {
                upgrader.Upgrade();
                Assert.Equal(upgrader.currentUpgradeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), analytics.UserProperties[property]);
            }
        }

        string[] maxed = Events(scene).Where(e => e.Name == "item_maxed").Select(e => Assert.Single(e.Parameters).GetProperty("name").GetString()!).ToArray();
        // An item owned by default already has its first level, so it needs at least two levels to
        // be maxed by an upgrade; another item needs just one. The order matters too: the events
        // must follow the loop above.
        string[] expected = upgraders.Where(u => u.droppableObject.DropType != DropType.Gun && u.UpgradeLevels.Count > (u.IsOwnedByDefault ? 1 : 0))
            .Select(u => u.droppableObject.ItemName).ToArray();
        Assert.Equal(expected, maxed);
        Assert.All(Events(scene).Where(e => e.Name == "item_maxed"), e => Assert.Equal("int", e.Parameters[0].GetProperty("type").GetString()));
    }

    [Fact]
    public void The_damage_buff_reports_nothing_and_pickups_and_conflicts_report_as_received()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        AnalyticsLogManager manager = scene.App.Engine.FindComponent<AnalyticsLogManager>()!;
        // Two upgrades take this buff to the last of its two levels, where another item that is
        // not a gun would report both a level and being maxed. Here neither may show up.
        var buff = new ItemUpgrader("DamageBuffUpgrader", new DroppableObject(AnalyticsLogManager.DamageBuffAsset) { ItemName = "Damage Buff" }, 1f, [new UpgradeLevels(1f, 0), new UpgradeLevels(2f, 10)]);
        buff.Upgrade();
        buff.Upgrade();
        manager.OnItemUpgraded(buff);

        // a single purchase that is not a gun: owned and maxed by the one purchase
        var single = new ItemUpgrader("KiteUpgrader", new DroppableObject("KiteDrop") { ItemName = "Kite", DropType = DropType.Passive }, 0f, [new UpgradeLevels(1f, 50)]);
        single.Upgrade();
        // The handler is called by hand for these items built in the test. The single item_maxed
        // expected below shows that their own Upgrade does not report as well.
        manager.OnItemUpgraded(single);
        GameAssets.Get<SharedStringEvent>(scene.App.Assets, DropContent.PickupEvent).Raise("DamageBuff");
        SaveData.RaiseBetterCloudSave();

        // Only upgrades of the damage buff are left out: picking one up still reports its name.
        Assert.Equal(["item_maxed Kite:int=1", "effect_pickup name:string=DamageBuff", "save_conflict count:int=1"], Events(scene).Select(e => e.Name + " " + string.Join(",", e.Parameters.Select(Text))));
        // Levels count from 0, so an item with one level is at "0" and maxed after its single
        // purchase.
        Assert.Equal(new Dictionary<string, string> { ["Kite_level"] = "0" }, Analytics(scene).UserProperties);
    }

    [Fact]
    public void Disabled_it_leaves_no_handler_on_what_outlives_the_scene_and_a_reload_reports_once()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        SharedStringEvent pickups = GameAssets.Get<SharedStringEvent>(scene.App.Assets, DropContent.PickupEvent);
        // The event belongs to the app's assets, not to the scene, and this count includes the
        // running manager's handler. An equal count after the reload means the old manager took
        // its handler off and the new one added its own.
        int before = pickups.ListenerCount;

        scene.Host.ReloadScene();
        scene.Step();
        Assert.Equal(before, pickups.ListenerCount);
        pickups.Raise("Slow");
        SaveData.RaiseBetterCloudSave();
        ItemUpgrader any = GameAssets.Get<ItemUpgrader>(scene.App.Assets, ShopContent.UpgraderName(DropContent.Lifesteal));
        any.Upgrade();

        // One entry for each raise; a handler left over from the first scene would double them.
        // The upgrade adds no event, as Lifesteal has levels left, and shows only as the one user
        // property.
        Assert.Equal(["effect_pickup", "save_conflict"], Events(scene).Select(e => e.Name));
        Assert.Single(Analytics(scene).UserProperties);

        // Deactivating the object must take the handler off as well, so the pickup raised next
        // leaves the log at two events.
        scene.App.Engine.FindComponent<AnalyticsLogManager>()!.GameObject.SetActive(false);
        pickups.Raise("Burn");
        Assert.Equal(2, Events(scene).Length);
    }

    [Fact]
    public void The_options_switch_turns_the_log_off_and_the_choice_holds_at_the_next_start()
    {
        string? folderPath = null;
        using (var scene = new GameSceneFixture())
        {
            folderPath = scene.Folder.Path;
            scene.Step();
            Toggle toggle = scene.App.Engine.Objects.Single(o => o.Name == "AnalyticsToggle").GetComponent<Toggle>()!;
            Assert.True(toggle.IsOn);
            toggle.IsOn = false;
            // With the log on, this conflict would be written as save_conflict, so the empty log
            // below shows that the switch works.
            SaveData.RaiseBetterCloudSave();
            Assert.False(scene.App.Analytics.Enabled);
            Assert.Empty(Events(scene));
            Assert.Equal("{\"enabled\":false}", File.ReadAllText(Path.Combine(folderPath, AnalyticsSetting.FileName + ".json")));

            // a fresh scene on the same folder starts switched off
            scene.Host.ReloadScene();
            scene.Step();
            // A toggle destroyed by the reload is filtered out by IsDestroyed, so that Single
            // finds just the new one.
            Assert.False(scene.App.Engine.Objects.Single(o => o.Name == "AnalyticsToggle" && !o.IsDestroyed).GetComponent<Toggle>()!.IsOn);
            Assert.False(scene.App.Analytics.Enabled);
        }
    }

    [Fact]
    public void Switched_off_from_the_command_line_nothing_is_written()
    {
        using var folder = new SaveFolder();
        // The app is built directly here to pass NoAnalytics in its options. Pressing Play would
        // otherwise write a game_start, so the missing file is a real check.
        var app = new GameApp(new GameOptions { DataDirectory = folder.Path, Seed = 3, NoAnalytics = true });
        app.Start();
        var host = new HeadlessHost(app.Engine);
        host.Step();
        ReferenceManager.instance!.GameManager!.PlayButtonPressed();
        host.Step(3);
        Assert.False(app.Analytics.Enabled);
        Assert.False(File.Exists(Path.Combine(folder.Path, JsonLinesAnalytics.EventsFileName)));
        app.Shutdown();
    }

    private static JsonLinesAnalytics Analytics(GameSceneFixture scene) => (JsonLinesAnalytics)scene.App.Analytics;

    private static (string Name, JsonElement[] Parameters)[] Events(GameSceneFixture scene)
    {
        string path = Analytics(scene).EventsPath;
        // A log without events may have no file yet, so a missing one counts as empty.
        if (!File.Exists(path))
        {
            return [];
        }

        // The wide sharing lets the test read while the game still holds the file open for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var events = new List<(string, JsonElement[])>();
        while (reader.ReadLine() is { } line)
        {
            // The clone does not depend on the JsonDocument it came from, so the elements stay
            // readable after the loop has moved on.
            JsonElement root = JsonDocument.Parse(line).RootElement.Clone();
            events.Add((root.GetProperty("name").GetString()!, root.GetProperty("parameters").EnumerateArray().ToArray()));
        }

        return [.. events];
    }

    /// <summary>
    /// The switch binds tighter than the plus signs and so works on the value alone. A null gives
    /// nothing after the equals sign, a string comes without quotes and a number as written in the
    /// file.
    /// </summary>
    private static string Text(JsonElement parameter) =>
        parameter.GetProperty("name").GetString() + ":" + parameter.GetProperty("type").GetString() + "=" + parameter.GetProperty("value") switch
        {
            { ValueKind: JsonValueKind.Null } => string.Empty,
            JsonElement v => v.ToString(),
        };
}
