/*
 * Checks which assets SOManager treats as able to save and in what order it drives them, and how
 * SOReferenceObject maps assets to positions and back. SpyAsset objects write their calls into one
 * shared list, so the set and the order of the calls can be compared together. The registry tests
 * create a TestScene first so that its log sink catches what the registry reports.
 */
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Tests.Support;

namespace RecoilTide.Tests.Game.Persistence;

public sealed class SOManagerTests
{
    [Fact]
    public void Of_five_assets_the_three_save_able_ones_load_on_creation_and_save_and_delete_in_list_order()
    {
        using var scene = new TestScene();
        var calls = new List<string>();
        DataAsset[] assets =
        [
            new SpyAsset("first", calls),
            new SharedVariable<int>("plain"),
            new SpyAsset("second", calls),
            new SharedVariable<bool>("flag"),
            new SpyAsset("third", calls),
        ];
        // Loading runs when the holder becomes active, so it starts inactive and the list is
        // assigned before SetActive.
        GameObject holder = scene.Create("SOManager", active: false);
        SOManager manager = holder.AddComponent<SOManager>();
        // The null entry at the end has to be passed over, as do the two SharedVariable assets:
        // six entries give three SaveLoaders.
        manager.scriptableObjects = [.. assets, null];

        holder.SetActive(true);
        // Copied before the list is cleared, since Save and Delete write into the same list.
        string[] onCreation = calls.ToArray();
        calls.Clear();
        manager.Save();
        manager.Delete();

        Assert.Equal(["Load first", "Load second", "Load third"], onCreation);
        Assert.Equal(["Save first", "Save second", "Save third", "Delete first", "Delete second", "Delete third"], calls.ToArray());
        Assert.Equal(3, manager.SaveLoaders.Count);
    }

    [Fact]
    public void The_registry_gives_positions_and_assets_and_says_when_an_index_is_out_of_range()
    {
        using var scene = new TestScene();
        var a = new SharedVariable<int>("a");
        var b = new SharedVariable<int>("b");
        var stranger = new SharedVariable<int>("a");
        // Asset a sits at 0 and 2, and the lookup gives the first position. The stranger shares
        // a's name but is another object, so it gives -1.
        var registry = new SOReferenceObject("Drops", a, b, a);

        Assert.Equal((0, 1, -1, -1), (registry.GetIndexOfObject(a), registry.GetIndexOfObject(b), registry.GetIndexOfObject(stranger), registry.GetIndexOfObject(null)));
        Assert.Same(b, registry.GetObjectAtIndex(1));
        Assert.Empty(scene.LogSink.Errors);

        Assert.Null(registry.GetObjectAtIndex(3));
        Assert.Null(registry.GetObjectAtIndex(-1));
        Assert.Null(registry.GetObjectAtIndex(int.MinValue));
        Assert.Equal(3, scene.LogSink.Errors.Count(e => e == "SOReferenceObject/GetObjectAtIndex: index out of bounds"));
    }

    [Fact]
    public void A_registry_without_a_list_gives_nothing_and_says_nothing()
    {
        using var scene = new TestScene();
        // The bare null is the whole list, not one empty entry; index 0 then gives null without
        // the out-of-bounds error that a real list logs.
        var registry = new SOReferenceObject("Empty", null);

        Assert.Null(registry.GetObjectAtIndex(0));
        Assert.Equal(-1, registry.GetIndexOfObject(new SharedVariable<int>("a")));
        Assert.Empty(scene.LogSink.Lines);
    }

    private sealed class SpyAsset : DataAsset, ISaveLoadSO
    {
        private readonly List<string> calls;

        public SpyAsset(string name, List<string> calls)
        {
            Name = name;
            this.calls = calls;
        }

        public void Save() => calls.Add("Save " + Name);

        public void Load() => calls.Add("Load " + Name);

        public void Delete() => calls.Add("Delete " + Name);
    }
}
