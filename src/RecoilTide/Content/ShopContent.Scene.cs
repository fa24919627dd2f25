/*
 * Assembles the shop for a scene: one inactive object carries the purchase manager and its audio
 * source, and the manager receives its item lists, sounds and shared values before anything wakes
 * it. Build pairs guns and power-ups with their upgraders from the app's asset set, then links the
 * results to the player, the data-asset manager, the registry and the shop screen. It also
 * registers two static callbacks with the run report. Those callbacks find the manager through
 * ReferenceManager when they run, so they depend on the registry assignment made in Build.
 */
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Shop;

namespace RecoilTide.Content;

public static partial class ShopContent
{
    /// <summary>Builds the purchase manager (inactive) with its lists and sounds, wires the craft's shield
    /// to its item, puts every upgrader into the data-asset manager's list, and fills the shop screen.
    /// Returns the manager's object, to wake after the save is loaded.</summary>
    public static GameObject Build(Engine engine, GameApp app, ReferenceManager registry, GameInterface screens, SOManager soManager, Player player)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(soManager);
        ArgumentNullException.ThrowIfNull(player);
        DataAssetSet assets = app.Assets;

        GameObject managerObject = engine.CreateObject("PurchaseManager", active: false);
        PurchaseManager manager = managerObject.AddComponent<PurchaseManager>();
        AudioSource audio = managerObject.AddComponent<AudioSource>();
        audio.OutputGroup = engine.GetSystem<AudioSystem>().Mixer.Sfx;
        manager.uiAudio = audio;
        manager.purchaseClip = PurchaseSound;
        manager.errorClip = ErrorSound;
        manager.referenceObject = assets.Find<SOReferenceObject>(EquippableDrops);
        manager.damageBuffDrop = assets.Find<DroppableObject>(DamageBuffDrop);
        manager.totalGuns = assets.Find<SharedVariable<int>>(TotalGuns);
        manager.totalPurchasableItems = assets.Find<SharedVariable<int>>(TotalPurchasableItems);
        manager.emptySlotIcon = GameSprites.IconEmptySlot;

        var guns = new List<TiedUpgradableGunItem>();
        // A gun missing either its upgrader or its gun asset is skipped, so positions in this list
        // can differ from those in Guns. The gun indices set below are positions in this filtered
        // list.
        foreach (GunItem gun in Guns)
        {
            if (FindUpgrader(assets, gun.Name) is { } upgrader && GunContent.Find(assets, gun.Name) is { } type)
            {
                guns.Add(new TiedUpgradableGunItem(upgrader, type));
            }
        }

        var others = new List<TiedUpgradableItem>();
        foreach (string name in PowerupNames)
        {
            if (assets.Find<ItemUpgrader>(UpgraderName(name)) is { } upgrader)
            {
                others.Add(new TiedUpgradableItem(upgrader));
            }
        }

        // Shield and missiles are appended after the named power-ups, and Digest adds levels in
        // this same array order. The shield's upgrader is kept in a local because the player needs
        // it further down.
        ItemUpgrader shield = GameAssets.Get<ItemUpgrader>(assets, UpgraderName(Shield));
        ItemUpgrader missiles = GameAssets.Get<ItemUpgrader>(assets, UpgraderName(Missiles));
        others.Add(new TiedUpgradableItem(shield));
        others.Add(new TiedUpgradableItem(missiles));
        manager.upgradableGuns = guns.ToArray();
        manager.upgradablePowerups = others.ToArray();
        // FindIndex gives -1 when the starting gun was skipped above, and Math.Max turns that into
        // 0, the first gun. A starting gun found at position 2 stays 2.
        manager.defaultGun = Math.Max(0, guns.FindIndex(g => g.gun.Name == GunContent.StartingGun));

        // a gun named on the command line wins over the saved one for this run, and the save keeps its own
        if (app.Options.Gun is { } chosen)
        {
            // Matches the asset name or the display name, ignoring case, and the first match wins.
            // An unknown name stores -1, with no clamp as for the default gun; without the option
            // the field keeps its initial value.
            manager.gunForThisRun = guns.FindIndex(g =>
                string.Equals(g.gun.Name, chosen, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(g.gun.displayName, chosen, StringComparison.OrdinalIgnoreCase));
        }

        // the shield's strength is its item's level
        player.shieldPurchaser = shield;
        // With no upgrade parameter on the shield's drop, the player keeps the maxShieldHP it
        // already has.
        if (shield.droppableObject.UpgradeParameter is { } shieldHP)
        {
            player.maxShieldHP = shieldHP;
        }

        // the data-asset manager loads every upgrader's level with the monitored variables
        var upgraders = new List<ItemUpgrader>();
        assets.OfType(upgraders);
        // Works on a copy that keeps the existing entries first and in order. The Contains test
        // stops an upgrader already listed, by hand or by an earlier Build, from being entered
        // twice.
        var list = new List<DataAsset?>(soManager.scriptableObjects);
        foreach (ItemUpgrader upgrader in upgraders)
        {
            if (!list.Contains(upgrader))
            {
                list.Add(upgrader);
            }
        }

        soManager.scriptableObjects = list.ToArray();
        registry.purchaseManager = manager;

        // Comes after the item arrays and gun indices are set, so the page builder receives a
        // manager whose lists are filled.
        Screens.ShopScreenPages.Build(screens.ShopItems, manager, screens);

        // Delegates to the same static method compare equal, so a second Build finds Report
        // already present and adds neither callback again. Digest has no test of its own: the two
        // must be added together.
        if (!app.Report.Contributors.Contains(Report))
        {
            app.Report.Contributors.Add(Report);
            app.Report.StateContributors.Add(Digest);
        }

        return managerObject;
    }

    /// <summary>Purchases made in this run, and the equipment by name.</summary>
    private static void Report(RunReport report)
    {
        // Looked up on each call, so a rebuilt scene reports its current manager. Without one, the
        // summary gets 0 purchases and an empty equipment name.
        PurchaseManager? manager = ReferenceManager.instance?.PurchaseManager;
        report.Set("purchases", manager?.Purchases ?? 0);
        report.Set("equipped", manager is null ? string.Empty : EquippedNames(manager));
    }

    /// <summary>"Gun + drop, drop" of the equipment, for the summary.</summary>
    public static string EquippedNames(PurchaseManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        // Gun "A" with drops "B" and "C" gives "A+B,C", without spaces; no drops gives just "A",
        // and no gun puts "none" in its place. Empty slots are skipped.
        string text = manager.equippedGun?.Name ?? "none";
        string drops = string.Empty;
        if (manager.equippedDrops is { } equipped)
        {
            foreach (DroppableObject? drop in equipped)
            {
                if (drop is not null)
                {
                    drops += (drops.Length == 0 ? string.Empty : ",") + drop.Name;
                }
            }
        }

        return drops.Length == 0 ? text : text + "+" + drops;
    }

    /// <summary>The equipment and every item's level, so two runs that shopped differently differ.</summary>
    private static void Digest(StateDigest digest)
    {
        // Without a manager nothing is added to the digest, not even a zero.
        if (ReferenceManager.instance?.PurchaseManager is not { } manager)
        {
            return;
        }

        // Values go in by position: gun index, slots, gun levels, then power-up levels. Reordering
        // the item lists therefore changes the sequence even for the same purchases.
        digest.Add(manager.equippedGunIndex);
        for (int i = 0; i < manager.equipSlots.Length; i++)
        {
            digest.Add(manager.equipSlots[i].upgradablePowerupsIndex);
        }

        foreach (TiedUpgradableGunItem gun in manager.upgradableGuns)
        {
            digest.Add(gun.upgrader.currentUpgradeLevel);
        }

        foreach (TiedUpgradableItem item in manager.upgradablePowerups)
        {
            digest.Add(item.upgrader.currentUpgradeLevel);
        }
    }

    /// <summary>
    /// Synthesised on first read and then kept in the static field, so later Builds reuse the same
    /// clip.
    /// </summary>
    private static AudioClip PurchaseSound => purchaseSound ??= new SynthBuffer(0.32f)
        .Tone(Waveform.Triangle, 0f, 0.1f, 784f, 0.5f, Envelope.Pluck(0.1f))
        .Tone(Waveform.Triangle, 0.08f, 0.22f, 1175f, 0.5f, Envelope.Pluck(0.22f))
        .Noise(0f, 0.05f, 0.2f, Envelope.Pluck(0.05f), 0.9f, seed: 31)
        .Normalise(0.55f).ToClip("purchase");

    private static AudioClip ErrorSound => errorSound ??= new SynthBuffer(0.24f)
        .Tone(Waveform.Square, 0f, 0.1f, 196f, 0.4f, Envelope.Pluck(0.1f))
        .Tone(Waveform.Square, 0.11f, 0.12f, 165f, 0.4f, Envelope.Pluck(0.12f))
        .LowPass(2200f).Normalise(0.45f).ToClip("refused");

    private static AudioClip? purchaseSound;
    private static AudioClip? errorSound;
}
