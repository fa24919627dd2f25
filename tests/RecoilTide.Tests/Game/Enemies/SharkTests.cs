/*
 * Checks when sharks spawn, where they head and what they allocate. The constructor builds a
 * pooler, a camera and a spawner in a bare test scene, and the timing test samples that scene
 * through Swimming, which also gathers the sharks and colours it meets. The allocation test uses
 * the full game scene instead. ObjectPooler.instance is static, so it is cleared both before the
 * set-up and on disposal.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>The sharks under the water: when they come, where they head, how they show.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SharkTests : IDisposable
{
    private readonly TestScene scene = new();
    private readonly Camera camera;
    private readonly SharkSpawner spawner;
    private readonly List<Shark> seen = new();
    private readonly List<Colour> colours = new();

    public SharkTests()
    {
        ObjectPooler.instance = null;
        var pools = new List<Pool>();
        SharkContent.AddPools(pools);
        ObjectPooler pooler = PoolContent.CreatePooler(scene.Engine, pools);
        GameObject cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(3f, -2f, -10f);
        camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        // Comes last because the spawner is handed both the camera and the pooler.
        spawner = SharkContent.Build(scene.Engine, camera, pooler);
    }

    public void Dispose()
    {
        ObjectPooler.instance = null;
        scene.Dispose();
    }

    /// <summary>
    /// Returns the number of active sharks and, as a side effect, adds new ones to seen and every
    /// current colour to colours. The later assertions cover just the moments at which this was
    /// called.
    /// </summary>
    private int Swimming()
    {
        int n = 0;
        foreach (GameObject obj in scene.Engine.Objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<Shark>() is { } shark)
            {
                n++;
                if (!seen.Contains(shark))
                {
                    seen.Add(shark);
                }

                colours.Add(obj.GetComponent<SpriteRenderer>()!.Colour);
            }
        }

        return n;
    }

    [Fact]
    public void The_first_shark_comes_after_one_second_then_one_every_three_seconds_whatever_the_game_does()
    {
        // The checks fall at 0.95, 1.05, 3.95 and 4.05 s, just either side of the spawns due at 1
        // s and 4 s.
        scene.RunFor(0.95);
        Assert.Equal(0, Swimming());
        scene.RunFor(0.1);
        Assert.Equal(1, Swimming());
        scene.RunFor(2.9);
        Assert.Equal(1, Swimming());
        scene.RunFor(0.1);
        Assert.Equal(2, Swimming());
        // 1800 samples, ten frames apart, long enough for sharks to go back to the pool and come
        // out again.
        for (int i = 0; i < 60 * 30; i++)
        {
            scene.Step(10);
            Assert.InRange(Swimming(), 1, 3);
        }

        // twenty swims by the pool's few sharks, each white, fading in and out
        Assert.InRange(seen.Count, 2, 4);
        // Red, green and blue must stay at 1 in every sample, so a fade may change alpha alone.
        Assert.All(colours, c => Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B)));
        // Without this, sharks that stayed invisible would pass the colour check.
        Assert.Contains(colours, c => c.A > 0.4f);
    }

    [Fact]
    public void With_no_variance_each_shark_heads_for_the_camera_in_the_arena_plane()
    {
        // Removes the random turn, so the heading follows from the position alone; twenty spawns
        // then try different positions.
        spawner.sharkRotationVariance = 0f;
        for (int i = 0; i < 20; i++)
        {
            spawner.SpawnShark();
        }

        foreach (GameObject obj in scene.Engine.Objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<Shark>() is not null)
            {
                Vector3 p = obj.Transform.Position;
                Vector3 cam = camera.Transform.Position;
                // Depth is measured from the camera's Z, so moving the camera moves the plane the
                // sharks swim in.
                Assert.Equal(cam.Z + SharkSpawner.Depth, p.Z, 3);
                Vector2 toCamera = Vector2.Normalize(new Vector2(cam.X - p.X, cam.Y - p.Y));
                Vector3 up = obj.Transform.Up;
                // Both vectors have length 1 when the shark lies flat, so a dot product above
                // 0.999 means less than about 2.6 degrees off course.
                Assert.True(Vector2.Dot(toCamera, new Vector2(up.X, up.Y)) > 0.999f, "a shark at " + p + " heads " + up);
            }
        }
    }

    [Fact]
    public void In_the_game_scene_more_sharks_under_way_than_ever_before_allocate_nothing() =>
        Assert.Equal(0, Allocations.Least(MostSharksUnderWay));

    /// <summary>
    /// Adds up what four frames allocate, each with one more shark under way. SpawnShark is called
    /// before the counter is read, so its own cost is left out and only the frame's work counts.
    /// </summary>
    private static long MostSharksUnderWay()
    {
        using var game = new RecoilTide.Tests.Game.Core.GameSceneFixture();
        game.Step(3);
        SharkSpawner sharks = game.App.Engine.FindComponent<SharkSpawner>()!;
        long allocated = 0;
        for (int i = 0; i < 4; i++)
        {
            sharks.SpawnShark();
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated;
    }
}
