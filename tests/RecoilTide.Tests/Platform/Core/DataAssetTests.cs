/*
 * Tests the data objects that game code shares: asset sets with their enable and disable calls,
 * variables read directly or through a value reference, and events with listeners. Journals of
 * strings record which callbacks ran and in what order. Faults thrown by an asset or a listener
 * must end up in the scene's log without stopping the rest, so those tests create a TestScene to
 * capture it.
 */
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class DataAssetTests
{
    [Fact]
    public void Loading_enables_each_asset_once_and_unloading_disables_them()
    {
        using var scene = new TestScene();
        var journal = new List<string>();
        var set = new DataAssetSet();
        var first = set.Add(new JournalAsset(journal) { Name = "first" });
        set.Add(new JournalAsset(journal, failOnEnable: true) { Name = "broken" });
        // Adding to a set that is not loaded only registers the asset; OnEnable waits for Load.
        Assert.Empty(journal);

        set.Load();
        set.Load();
        // The set is loaded by now, so this asset is enabled as it is added. Adding "first" again
        // changes nothing, which keeps the count at 3.
        set.Add(new JournalAsset(journal) { Name = "late" });
        set.Add(first);
        set.Unload();
        set.Unload();

        // "broken" writes its entry before it throws, so it appears here; the fault neither keeps
        // "late" from being enabled nor spares "broken" its OnDisable.
        Assert.Equal(["first.OnEnable", "broken.OnEnable", "late.OnEnable", "first.OnDisable", "broken.OnDisable", "late.OnDisable"], journal);
        Assert.Equal(3, set.Assets.Count);
        Assert.StartsWith("JournalAsset/OnEnable: InvalidOperationException", Assert.Single(scene.LogSink.Errors));
        Assert.Same(first, set.Find<JournalAsset>("first"));
        // Find matches on type as well as name.
        Assert.Null(set.Find<SharedVariable<int>>("first"));
    }

    [Fact]
    public void Two_assets_of_one_kind_with_one_name_are_reported()
    {
        using var scene = new TestScene();
        var set = new DataAssetSet();
        set.Add(new SharedVariable<int>("score"));
        // The same name is fine here, because SharedVariable of int and of float count as
        // different kinds.
        set.Add(new SharedVariable<float>("score"));
        Assert.Empty(scene.LogSink.Errors);

        set.Add(new SharedVariable<int>("score"));

        Assert.Contains("score", Assert.Single(scene.LogSink.Errors));
    }

    [Fact]
    public void A_value_reference_yields_its_constant_or_the_current_value_of_its_variable()
    {
        var variable = new SharedVariable<float>("maxShieldHP", 20f);
        ValueRef<float> constant = 5f;
        ValueRef<float> shared = variable;
        // With neither a constant in use nor a variable assigned, the value falls back to the
        // default, 0.
        var unset = new ValueRef<float> { UseConstant = false };

        variable.Value = 35f;

        Assert.Equal(5f, constant.Value);
        Assert.Equal(35f, shared.Value);
        Assert.Equal(0f, unset.Value);
        // Switching to the constant makes the reference ignore its variable, which still holds 35.
        shared.UseConstant = true;
        shared.ConstantValue = 1f;
        Assert.Equal(1f, shared.Value);
    }

    [Fact]
    public void Events_call_listeners_in_subscription_order_and_changes_made_while_raising_count_from_the_next_raise()
    {
        using var scene = new TestScene();
        var calls = new List<string>();
        var pickup = new SharedStringEvent("Lifesteal pickup");
        var plain = new WiredEvent();
        var withInt = new WiredEvent<int>();
        // Declared before the lambda is assigned, so that the lambda can refer to itself when it
        // unsubscribes.
        Action<string>? self = null;
        self = s =>
        {
            calls.Add("once " + s);
            pickup.RemoveListener(self!);
            pickup.AddListener(s2 => calls.Add("added " + s2));
        };
        pickup.AddListener(self);
        pickup.AddListener(_ => throw new InvalidOperationException("listener fault"));
        pickup.AddListener(s => calls.Add("last " + s));
        plain.AddListener(() => calls.Add("plain"));
        withInt.AddListener(i => calls.Add("int " + i));

        // During this raise the first listener swaps itself for a new one. The new one is not
        // called yet; it first runs for "Burn", after "last", because it joined at the end.
        pickup.Raise("Lifesteal");
        pickup.Raise("Burn");
        plain.Invoke();
        withInt.Invoke(3);
        withInt.RemoveAllListeners();
        withInt.Invoke(4);

        Assert.Equal(["once Lifesteal", "last Lifesteal", "last Burn", "added Burn", "plain", "int 3"], calls);
        // One faulty listener and two raises give two errors, and the listener after it is still
        // called both times.
        Assert.Equal(2, scene.LogSink.Errors.Count());
        Assert.All(scene.LogSink.Errors, e => Assert.StartsWith("SharedStringEvent/Raise: InvalidOperationException: listener fault", e));
    }

    private sealed class JournalAsset(List<string> journal, bool failOnEnable = false) : DataAsset
    {
        protected internal override void OnEnable()
        {
            journal.Add(Name + ".OnEnable");
            if (failOnEnable)
            {
                throw new InvalidOperationException("broken asset");
            }
        }

        protected internal override void OnDisable() => journal.Add(Name + ".OnDisable");
    }
}
