/*
 * Checks how an engine scene builds, finds, reloads and drops its objects. Each test makes its own
 * TestScene, which is disposed at the end, and drives it through scene.Engine or frame by frame
 * with Step. The order of engine calls is seen through SpyComponent: spies given the same list
 * write "label.Call" lines into it, so one list comparison checks both which calls came and in
 * what order. The reload tests clear that list just before the act they look at, or calls from the
 * set-up would show up in the comparison.
 */
using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class SceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_template_copy_takes_the_declared_active_state_and_pose_and_has_no_parent(bool active)
    {
        using var scene = new TestScene();
        var journal = new List<string>();
        Transform holder = scene.Create("holder").Transform;
        // The builder runs once for each copy, on an object of its own, so both copies get their
        // own components and their own Trail child.
        var template = new Prefab("Bullet", obj =>
        {
            obj.Tag = "Projectile";
            obj.Layer = 11;
            obj.AddComponent(new SpyComponent(journal, "bullet"));
            scene.Engine.CreateObject("Trail", obj.Transform).AddComponent(new SpyComponent(journal, "trail"));
        }, active)
        {
            // Only the first copy below takes this pose; the second is given a position and
            // rotation in the call, and those win over the template's.
            Position = new Vector3(3, 4, 0),
            Rotation = Rotation.Z(90),
        };

        GameObject first = scene.Engine.Instantiate(template);
        GameObject second = scene.Engine.Instantiate(template, new Vector3(-1, 0, 0), Quaternion.Identity);

        foreach (GameObject copy in new[] { first, second })
        {
            Assert.Equal(active, copy.ActiveSelf);
            Assert.Equal(active, copy.ActiveInHierarchy);
            Assert.Null(copy.Transform.Parent);
            Assert.NotSame(holder, copy.Transform.Parent);
            Assert.Equal("Projectile", copy.Tag);
            Assert.Equal(11, copy.Layer);
            Assert.Equal(1, copy.Transform.ChildCount);
        }

        Assert.NotEqual(first.InstanceId, second.InstanceId);
        Assert.NotSame(first.GetComponent<SpyComponent>(), second.GetComponent<SpyComponent>());
        Assert.Equal(new Vector3(3, 4, 0), first.Transform.Position);
        Assert.Equal(90f, first.Transform.EulerAngles.Z, 1e-3f);
        Assert.Equal(new Vector3(-1, 0, 0), second.Transform.Position);

        // components of a copy wake only once it is whole, and only when it is active
        string[] woken = ["bullet.Awake", "bullet.OnEnable", "trail.Awake", "trail.OnEnable"];
        // Both copies share the journal, so an active template gives eight entries, the first
        // copy's four before the second's. An inactive one gives none, not even for the trail,
        // because a child does not wake under an inactive parent.
        Assert.Equal(active ? [.. woken, .. woken] : [], journal);
    }

    [Fact]
    public void Objects_are_found_by_tag_and_name_only_while_active_and_not_destroyed()
    {
        using var scene = new TestScene();
        GameObject player = scene.Create("Player");
        player.Tag = "Player";
        GameObject asleep = scene.Create("Enemy", active: false);
        asleep.Tag = "Enemy";
        GameObject awake = scene.Create("Enemy");
        awake.Tag = "Enemy";

        Assert.Same(player, scene.Engine.FindWithTag("Player"));
        // The sleeping enemy was created first, so getting the other one shows that inactive
        // objects are skipped, not that the first match happened to be right.
        Assert.Same(awake, scene.Engine.FindWithTag("Enemy"));
        // Tags are compared with case: "player" does not match "Player".
        Assert.Null(scene.Engine.FindWithTag("player"));
        var enemies = new List<GameObject>();
        scene.Engine.FindAllWithTag("Enemy", enemies);
        Assert.Equal([awake], enemies);

        // No Step follows, so the object must vanish from lookups with the call itself, not when a
        // frame ends.
        scene.Engine.Destroy(player);
        Assert.Null(scene.Engine.FindWithTag("Player"));
        Assert.Null(scene.Engine.Find("Player"));
    }

    [Fact]
    public void Components_are_looked_up_on_the_object_its_parents_and_its_children()
    {
        // The chain is root > middle > leaf > hidden, with a spy at either end, a marker on the
        // leaf and nothing on the middle. A search that stops one level away therefore comes back
        // empty.
        using var scene = new TestScene();
        GameObject root = scene.Create("root");
        GameObject middle = scene.Create("middle", parent: root.Transform);
        GameObject leaf = scene.Create("leaf", parent: middle.Transform);
        GameObject hidden = scene.Create("hidden", active: false, parent: leaf.Transform);
        var rootSpy = root.AddComponent<SpyComponent>();
        var hiddenSpy = hidden.AddComponent<SpyComponent>();
        var marker = leaf.AddComponent<Marker>();

        Assert.Same(rootSpy, leaf.GetComponentInParent<SpyComponent>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, marker.GetComponent<Marker>());
        Assert.Null(middle.GetComponent<SpyComponent>());
        // A search through the children starts at the object itself, so the root's own spy is the
        // answer.
        Assert.Same(rootSpy, root.GetComponentInChildren<SpyComponent>());
        // The one spy below the leaf sits on an inactive object, which counts only when
        // includeInactive is asked for.
        Assert.Null(leaf.GetComponentInChildren<SpyComponent>());
        Assert.Same(hiddenSpy, leaf.GetComponentInChildren<SpyComponent>(includeInactive: true));
        Assert.Same(marker, scene.Engine.FindComponent<Marker>());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        using var scene = new TestScene();
        GameObject obj = scene.Create();
        // The highest layer allowed is set first, so the last check can tell that a refused value
        // left the old one in place.
        obj.Layer = 31;

        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = layer);
        Assert.Equal(31, obj.Layer);
    }

    [Fact]
    public void Reloading_the_scene_disables_and_destroys_every_object_then_builds_it_again()
    {
        using var scene = new TestScene();
        var journal = new List<string>();
        // The shared variable lives outside the scene: its value, set after the first build, must
        // outlast the reload.
        var assets = new DataAssetSet();
        var kills = assets.Add(new SharedVariable<int>("kills"));
        assets.Load();
        int builds = 0;
        GameObject? firstManager = null;
        // The engine keeps this builder and runs it again on reload. The build number goes into
        // the labels to tell the two generations apart, and ??= holds on to the first manager when
        // the second is built.
        scene.Engine.LoadScene(engine =>
        {
            builds++;
            GameObject manager = engine.CreateObject("Manager");
            manager.AddComponent(new SpyComponent(journal, "manager" + builds));
            engine.CreateObject("Child", manager.Transform).AddComponent(new SpyComponent(journal, "child" + builds));
            firstManager ??= manager;
        });
        scene.Step();
        kills.Value = 7;
        GameObject first = firstManager!;
        journal.Clear();

        // asked during a frame, the reload waits for the frame to end
        var trigger = scene.Create("trigger").AddComponent<SpyComponent>();
        scene.Step();
        // The trigger was created last, so manager and child have had their Update when the list
        // is cleared here. What follows is the rest of that frame and then the reload.
        trigger.OnUpdateHook = _ =>
        {
            journal.Clear();
            scene.Engine.ReloadScene();
        };
        scene.Step();

        Assert.Equal(2, builds);
        // The old frame still finishes its LateUpdate calls. Then the parent is disabled before
        // the child but destroyed after it, and the second build starts only once the first is
        // gone.
        Assert.Equal(
        [
            "manager1.LateUpdate", "child1.LateUpdate",
            "manager1.OnDisable", "child1.OnDisable", "child1.OnDestroy", "manager1.OnDestroy",
            "manager2.Awake", "manager2.OnEnable", "child2.Awake", "child2.OnEnable",
        ], journal);
        Assert.True(first.IsDestroyed);
        Assert.Equal(["Manager", "Child"], scene.Engine.Objects.Select(o => o.Name));
        Assert.Equal(7, kills.Value);
        Assert.True(assets.IsLoaded);
    }

    [Fact]
    public void A_scene_loaded_from_inside_a_frame_replaces_the_old_one_when_the_frame_ends()
    {
        using var scene = new TestScene();
        var journal = new List<string>();
        scene.Engine.LoadScene(engine => engine.CreateObject("Old").AddComponent(new SpyComponent(journal, "old")));
        var old = scene.Engine.Objects[0].GetComponent<SpyComponent>()!;
        old.OnUpdateHook = _ => scene.Engine.LoadScene(engine => engine.CreateObject("New").AddComponent(new SpyComponent(journal, "new")));
        scene.Step();
        journal.Clear();
        old.OnUpdateHook = null;

        Assert.Equal(["New"], scene.Engine.Objects.Select(o => o.Name));
        // Called between frames, the reload happens at once, with no Step. It rebuilds the scene
        // loaded last, not the first one.
        scene.Engine.ReloadScene();
        Assert.Equal(["new.OnDisable", "new.OnDestroy", "new.Awake", "new.OnEnable"], journal);
    }

    /// <summary>
    /// An empty component type of its own, so that a lookup by type can tell it from the spies.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
