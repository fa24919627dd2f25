/*
 * Checks the pooler's contract in a bare test scene: requests take from a pool's stack or make a
 * new copy from its template, and returns switch the object off and push it back. MakePooler fills
 * the definitions and adds the component, after which requests work without a frame having run.
 * The pooler in charge is held in the static ObjectPooler.instance, which outlives a scene, so
 * each test starts and ends by clearing it. Log lines are compared as well, since misuse is
 * reported there and not thrown.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Core;

/// <summary>
/// Tests in one collection do not run side by side, which matters here because they share the
/// static pooler instance.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ObjectPoolerTests : IDisposable
{
    private readonly TestScene scene = new();

    /// <summary>
    /// A pooler left over from another test would make the one built here count as the second, and
    /// a second pooler removes its own object.
    /// </summary>
    public ObjectPoolerTests() => ObjectPooler.instance = null;

    public void Dispose()
    {
        ObjectPooler.instance = null;
        scene.Dispose();
    }

    [Fact]
    public void Three_copies_come_back_last_in_first_out_then_the_pool_grows()
    {
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")));

        GameObject[] copies = new GameObject[3];
        // Nothing is returned inside the loop, so the stack is empty at each request and every
        // call has to make a new copy.
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = pooler.RequestItem("Bullet")!;
            copies[i].SetActive(true);
        }

        Assert.Equal(3, copies.Select(c => c.InstanceId).Distinct().Count());

        // Returned in the order 0, 1, 2, so copy 2 ends on top of the stack and is the first to be
        // handed out again.
        foreach (GameObject copy in copies)
        {
            pooler.ReturnItem("Bullet", copy);
            Assert.False(copy.ActiveSelf);
        }

        Assert.Equal(3, pooler.pools["Bullet"].inactiveObjects.Count);
        Assert.Same(copies[2], pooler.RequestItem("Bullet"));
        Assert.Same(copies[1], pooler.RequestItem("Bullet"));
        Assert.Same(copies[0], pooler.RequestItem("Bullet"));

        // The three requests above emptied the stack, so this one must make a copy and not give
        // null or an object already in use.
        GameObject fourth = pooler.RequestItem("Bullet")!;
        Assert.DoesNotContain(fourth, copies);
        Assert.Empty(scene.LogSink.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_copy_takes_the_templates_state_and_a_reused_one_waits_inactive(bool templateActive)
    {
        // Place and turn differ from the defaults, so a copy that failed to take them from the
        // template would show it.
        var place = new Vector3(4f, -2f, 0f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var template = new Prefab("Enemy", o => o.AddComponent<EnableSpy>(), templateActive) { Position = place, Rotation = turn };
        ObjectPooler pooler = MakePooler(("Enemy", template));

        GameObject copy = pooler.RequestItem("Enemy")!;
        EnableSpy spy = copy.GetComponent<EnableSpy>()!;
        Assert.Equal(templateActive, copy.ActiveSelf);
        // An active template enables its copy once as it is made; an inactive one leaves that to
        // the caller, so the count is still 0.
        Assert.Equal(templateActive ? 1 : 0, spy.Enables);
        Assert.Equal(place, copy.Transform.Position);
        Assert.Equal(turn, copy.Transform.Rotation);
        Assert.Null(copy.Transform.Parent);

        // a caller moves it and activates it last; the reused object is handed out as it was given back
        copy.Transform.Position = new Vector3(9f, 9f, 0f);
        copy.SetActive(true);
        pooler.ReturnItem("Enemy", copy);
        // Read after the return, so a request that switched the object on, even for a moment,
        // would raise the count above this value.
        int enablesBefore = spy.Enables;

        Assert.Same(copy, pooler.RequestItem("Enemy"));
        Assert.False(copy.ActiveSelf);
        Assert.Equal(enablesBefore, spy.Enables);
        // Reuse does not put the template's place (4, -2, 0) back, so a caller must set the
        // position itself each time.
        Assert.Equal(new Vector3(9f, 9f, 0f), copy.Transform.Position);
    }

    [Fact]
    public void Returning_an_object_already_in_the_stack_changes_nothing_and_says_so_once_per_return()
    {
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")));
        GameObject a = pooler.RequestItem("Bullet")!;
        GameObject b = pooler.RequestItem("Bullet")!;

        pooler.ReturnItem("Bullet", a);
        pooler.ReturnItem("Bullet", a);
        Assert.Single(pooler.pools["Bullet"].inactiveObjects);
        Assert.Equal(new[] { (LogLevel.Info, "Pool/Return: Duplicate already in stack") }, scene.LogSink.Lines);

        // the duplicate below the top of the stack is found too
        pooler.ReturnItem("Bullet", b);
        pooler.ReturnItem("Bullet", a);
        // The array runs from the top of the stack down, so b, pushed after a, comes first.
        Assert.Equal(new[] { b, a }, pooler.pools["Bullet"].inactiveObjects.ToArray());
        Assert.Equal(2, scene.LogSink.Lines.Count);
        Assert.All(scene.LogSink.Lines, l => Assert.Equal(LogLevel.Info, l.Level));

        Assert.Same(b, pooler.RequestItem("Bullet"));
        Assert.Same(a, pooler.RequestItem("Bullet"));
        // Had a been pushed twice, this third request would hand it out again while its earlier
        // taker still held it.
        Assert.NotSame(a, pooler.RequestItem("Bullet"));
    }

    /// <summary>
    /// Names must match exactly: a different case or a trailing space is already another, unknown
    /// pool.
    /// </summary>
    [Theory]
    [InlineData("Shark")]
    [InlineData("bullet")]
    [InlineData("Bullet ")]
    [InlineData("")]
    [InlineData("two words")]
    public void Unknown_pool_names_are_logged_with_the_name_and_change_nothing(string name)
    {
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")));
        GameObject outside = pooler.RequestItem("Bullet")!;
        outside.SetActive(true);

        Assert.Null(pooler.RequestItem(name));
        pooler.ReturnItem(name, outside);

        Assert.Equal(
            new[]
            {
                (LogLevel.Error, "ObjectPooler/RequestItem: No such pool " + name + " exists"),
                (LogLevel.Error, "ObjectPooler/ReturnItem: No such pool " + name + " exists"),
            },
            scene.LogSink.Lines);
        // The object passed under the unknown name stays active and outside the pool, and the
        // failed request has made no extra copy.
        Assert.True(outside.ActiveInHierarchy);
        Assert.Empty(pooler.pools["Bullet"].inactiveObjects);
        Assert.Single(scene.Engine.Objects, o => o.Name == "Bullet");
    }

    [Fact]
    public void An_object_returned_under_another_pools_name_joins_that_pool()
    {
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")), ("Fragment", Template("Fragment")));
        GameObject bullet = pooler.RequestItem("Bullet")!;

        // The pool does not check where an object came from, so a caller that mixes up names moves
        // the object for good: "Bullet" has lost it and makes a fresh copy at its next request.
        pooler.ReturnItem("Fragment", bullet);

        Assert.Same(bullet, pooler.RequestItem("Fragment"));
        GameObject fresh = pooler.RequestItem("Bullet")!;
        Assert.NotSame(bullet, fresh);
        Assert.Equal("Bullet", fresh.Name);
        Assert.Empty(scene.LogSink.Lines);
    }

    [Fact]
    public void A_second_pooler_removes_its_own_object_silently_and_the_first_keeps_serving()
    {
        ObjectPooler first = MakePooler(("Bullet", Template("Bullet")));
        ObjectPooler second = MakePooler(("Shark", Template("Shark")));
        // The second pooler gives up its object when it finds an instance already set; the frame
        // lets that removal finish before the checks.
        scene.Step();

        Assert.Same(first, ObjectPooler.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Empty(scene.LogSink.Lines);
        Assert.NotNull(ObjectPooler.instance!.RequestItem("Bullet"));
        // The second pooler's definitions are dropped with it and not merged into the first, so
        // "Shark" stays unknown.
        Assert.Null(ObjectPooler.instance.RequestItem("Shark"));
    }

    [Fact]
    public void A_pooler_of_a_new_scene_takes_over_once_the_old_one_is_gone()
    {
        ObjectPooler old = MakePooler(("Bullet", Template("Bullet")));
        scene.Engine.Destroy(old.GameObject);
        scene.Step();
        // The old pooler must clear the static on its way out, or the next one would take itself
        // for a duplicate and be removed.
        Assert.Null(ObjectPooler.instance);

        ObjectPooler next = MakePooler(("Bullet", Template("Bullet")));
        scene.Step();

        Assert.Same(next, ObjectPooler.instance);
        Assert.False(next.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_repeated_pool_name_keeps_the_first_definition_and_logs_the_fault()
    {
        // The repeated definition has a template named "Other", so the copy's name tells which one
        // was kept. "Missile" comes after it to show that the fault does not stop later pools from
        // being registered.
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")), ("Bullet", Template("Other")), ("Missile", Template("Missile")));

        Assert.Equal(new[] { "Bullet", "Missile" }, pooler.pools.Keys);
        Assert.Equal("Bullet", pooler.RequestItem("Bullet")!.Name);
        Assert.Equal(
            new[] { (LogLevel.Error, "ObjectPooler/Awake: Pool Bullet is defined more than once; the later definition is ignored") },
            scene.LogSink.Lines);
    }

    [Fact]
    public void An_object_destroyed_while_waiting_in_the_stack_is_never_handed_out()
    {
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")));
        GameObject a = pooler.RequestItem("Bullet")!;
        GameObject b = pooler.RequestItem("Bullet")!;
        pooler.ReturnItem("Bullet", a);
        pooler.ReturnItem("Bullet", b);

        // b lies on top of the stack, so the next request has to discard it and go on to a. The
        // one after that finds the stack empty and makes c.
        scene.Engine.Destroy(b);
        scene.Step();

        Assert.Same(a, pooler.RequestItem("Bullet"));
        GameObject c = pooler.RequestItem("Bullet")!;
        Assert.False(c.IsDestroyed);
        Assert.NotSame(b, c);
    }

    [Fact]
    public void Steady_requests_and_returns_allocate_nothing()
    {
        ObjectPooler pooler = MakePooler(("Bullet", Template("Bullet")));
        var held = new GameObject[16];

        long allocated = Allocations.Measure(() => Cycle(pooler, held), repeats: 200);
        Assert.Equal(0, allocated);
        // The first cycle grows the pool to 16 copies and later ones reuse them; more than 16
        // would mean that some returns were lost.
        Assert.Equal(16, scene.Engine.Objects.Count(o => o.Name == "Bullet"));
    }

    [Fact]
    public void The_scene_builder_makes_a_pooler_with_every_pool_registered()
    {
        var definitions = new[] { new Pool(PoolNames.Missile, Template("Missile")), new Pool(PoolNames.Shark, Template("Shark")) };

        ObjectPooler pooler = PoolContent.CreatePooler(scene.Engine, definitions);

        // No frame has run yet, so the pooler must be in charge as soon as CreatePooler returns.
        Assert.Same(pooler, ObjectPooler.instance);
        Assert.Equal(PoolContent.PoolerObjectName, pooler.GameObject.Name);
        Assert.True(pooler.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "Missile", "Shark" }, pooler.pools.Keys);
        Assert.Equal("Shark", pooler.RequestItem("Shark")!.Name);
    }

    /// <summary>
    /// Takes all the copies before returning any; returned one by one, a single copy would serve
    /// every request and the pool would never hold 16.
    /// </summary>
    private static void Cycle(ObjectPooler pooler, GameObject[] held)
    {
        for (int i = 0; i < held.Length; i++)
        {
            held[i] = pooler.RequestItem("Bullet")!;
            held[i].SetActive(true);
        }

        for (int i = 0; i < held.Length; i++)
        {
            pooler.ReturnItem("Bullet", held[i]);
        }
    }

    /// <summary>
    /// The template is inactive, so copies start switched off and a test activates them itself.
    /// </summary>
    private static Prefab Template(string name) => new(name, o => o.AddComponent<EnableSpy>(), active: false);

    /// <summary>
    /// The definitions must be in pooledItems before AddComponent, because the pooler reads them in
    /// its Awake, as that call adds it to the scene.
    /// </summary>
    private ObjectPooler MakePooler(params (string Name, Prefab Template)[] definitions)
    {
        var pooler = new ObjectPooler();
        foreach ((string name, Prefab template) in definitions)
        {
            pooler.pooledItems.Add(new Pool(name, template));
        }

        scene.Create("pooler").AddComponent(pooler);
        return pooler;
    }

    private sealed class EnableSpy : Component
    {
        public int Enables { get; private set; }

        protected internal override void OnEnable() => Enables++;
    }
}
