/*
 * Checks the order in which RenderingSystem hands out sprites to draw: lower sorting order first,
 * then greater depth, then the earlier made. Two tests use small hand-written scenes. A longer one
 * makes random changes and compares the order kept by the system with a fresh sort after each
 * round, since a kept order can go wrong only after some mix of changes. Names turns a draw list
 * into strings for comparison, so objects within a test need distinct names.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Rendering;

public sealed class SpriteOrderTests
{
    private static readonly Sprite Square = new("square", 10, 10);

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farther_first_then_in_the_order_made()
    {
        using var scene = new TestScene();
        // name, sorting order, depth
        (string Name, int Order, float Z)[] made =
        [
            ("front", 5, 0f), ("water", -100, -1f), ("near", 0, 0f), ("far", 0, 9f), ("tie-a", 0, 0f), ("shadow", -50, 8f),
        ];
        foreach (var (name, sortingOrder, z) in made)
        {
            GameObject obj = scene.Create(name);
            obj.Transform.Position = new Vector3(0f, 0f, z);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Square;
            r.SortingOrder = sortingOrder;
        }

        IReadOnlyList<SpriteRenderer> order = scene.Engine.GetSystem<RenderingSystem>().SpritesInDrawOrder();
        // Water comes first although its depth of -1 is the nearest, since sorting order outranks
        // depth. Among the three at order 0, far has depth 9 and goes first, while near and tie-a
        // share depth 0 and keep the order they were made in.
        Assert.Equal(["water", "shadow", "far", "near", "tie-a", "front"], Names(order));

        // the order is read fresh each frame: moving one in front changes where it draws
        scene.Engine.Find("far")!.Transform.Position = new Vector3(0f, 0f, -5f);
        scene.Engine.Find("front")!.GetComponent<SpriteRenderer>()!.SortingOrder = -200;
        Assert.Equal(["front", "water", "shadow", "near", "tie-a", "far"], Names(scene.Engine.GetSystem<RenderingSystem>().SpritesInDrawOrder()));
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_leave_the_draw_list_and_come_back_in_place()
    {
        using var scene = new TestScene();
        var a = scene.Add<SpriteRenderer>("a");
        var b = scene.Add<SpriteRenderer>("b");
        GameObject parent = scene.Create("parent");
        var c = scene.Create("c", parent: parent.Transform).AddComponent<SpriteRenderer>();
        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();

        a.Enabled = false;
        // Only the parent is switched off, yet c must go as well: activity is inherited from
        // above.
        parent.SetActive(false);
        Assert.Equal(["b"], Names(system.SpritesInDrawOrder()));

        parent.SetActive(true);
        a.Enabled = true;
        // The first two come back ahead of c, in the order made and not in the order they were
        // switched on again.
        Assert.Equal(["a", "b", "c"], Names(system.SpritesInDrawOrder()));

        scene.Engine.Destroy(b.GameObject);
        // A frame is run after Destroy before the list is read.
        scene.Step();
        Assert.Equal(["a", "c"], Names(system.SpritesInDrawOrder()));
    }

    [Fact]
    public void The_kept_draw_order_is_the_full_sort_through_renderers_coming_going_and_moving()
    {
        // the order is kept from call to call and put right: after every kind of change it must be the one
        // a fresh sort of the live renderers gives
        using var scene = new TestScene();
        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();
        // The fixed seed repeats the same changes on every run, so a failure can be reproduced.
        var random = new Random(5);
        var all = new List<SpriteRenderer>();
        for (int i = 0; i < 120; i++)
        {
            GameObject obj = scene.Create("s" + i);
            obj.Transform.Position = new Vector3(0f, 0f, random.Next(4));
            var r = obj.AddComponent<SpriteRenderer>();
            // Seven sorting orders and four depths make 28 combinations for 120 sprites, so ties
            // are certain and the last sort key really gets tested.
            r.SortingOrder = random.Next(-3, 4);
            all.Add(r);
        }

        for (int frame = 0; frame < 60; frame++)
        {
            // Several changes pile up between two reads, so the kept order must cope with more
            // than one sprite out of place.
            for (int k = 0; k < 12; k++)
            {
                SpriteRenderer r = all[random.Next(all.Count)];
                switch (random.Next(5))
                {
                    case 0:
                        r.Enabled = !r.Enabled;
                        break;
                    case 1:
                        r.GameObject.SetActive(!r.GameObject.ActiveSelf);
                        break;
                    case 2:
                        r.SortingOrder = random.Next(-3, 4);
                        break;
                    case 3:
                        // The half unit puts moved sprites at depths between the starting whole
                        // ones, so a move usually needs a real change of place and not just a new
                        // tie.
                        r.Transform.Position = new Vector3(0f, 0f, random.Next(4) - 0.5f);
                        break;
                    // New sprites join the list and can be picked for later changes too.
                    default:
                        GameObject obj = scene.Create("n" + frame + "-" + k);
                        var made = obj.AddComponent<SpriteRenderer>();
                        made.SortingOrder = random.Next(-3, 4);
                        all.Add(made);
                        break;
                }
            }

            // The expected order is worked out from scratch with the three keys in their rank.
            // Sequence, as the last key, leaves no ties open.
            SpriteRenderer[] expected = all.Where(r => r.IsActiveAndEnabled)
                .OrderBy(r => r.SortingOrder).ThenByDescending(r => r.Transform.Position.Z).ThenBy(r => r.Sequence).ToArray();
            // The names are unique, so equal name lists mean the very same renderers.
            Assert.Equal(Names(expected), Names(system.SpritesInDrawOrder()));
        }

        // a scene's end leaves nothing behind in the kept order
        scene.Engine.LoadScene(_ => { });
        Assert.Empty(system.SpritesInDrawOrder());
    }

    [Fact]
    public void Sorting_the_draw_list_allocates_nothing_in_steady_play()
    {
        using var scene = new TestScene();
        for (int i = 0; i < 200; i++)
        {
            GameObject obj = scene.Create("s" + i);
            obj.Transform.Position = new Vector3(i % 7, 0f, i % 3);
            // The three cycles of 7, 3 and 5 spread the sprites over many keys while leaving ties,
            // so the sort has real work on its first call.
            obj.AddComponent<SpriteRenderer>().SortingOrder = i % 5;
        }

        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();
        // Nothing changes between the repeated calls, which is the steady state in which the list
        // must cost no memory.
        Assert.Equal(0, Allocations.Measure(() => system.SpritesInDrawOrder(), repeats: 50));
    }

    private static string[] Names(IReadOnlyList<SpriteRenderer> renderers)
    {
        var names = new string[renderers.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = renderers[i].Name;
        }

        return names;
    }
}
