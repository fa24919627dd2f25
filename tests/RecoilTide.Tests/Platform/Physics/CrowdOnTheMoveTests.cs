using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>
/// Between two steps any number of the scene's colliders may be moved, rescaled or switched on (a
/// splitter's children all come on at once, a crowd turns together). Colliders wait in the world's
/// queues until the step, and the first time more of them wait at once than ever before must cost no
/// more than any other step.
/// </summary>
public sealed class CrowdOnTheMoveTests
{
    private const int Shots = 150;
    private const int Bodies = 20;

    [Fact]
    public void More_colliders_moved_rescaled_and_switched_on_at_once_than_ever_before_allocate_nothing() =>
        Assert.Equal(0, Allocations.Least(CrowdMovedAtOnce));

    private static long CrowdMovedAtOnce()
    {
        using var kit = new PhysicsKit();
        var shots = new GameObject[Shots];
        var balls = new GameObject[Bodies];
        var children = new GameObject[Bodies];
        for (int i = 0; i < Shots; i++)
        {
            shots[i] = kit.Box("shot" + i, Spot(i, 0), new Vector2(0.2f, 0.2f), spy: false);
        }

        for (int i = 0; i < Bodies; i++)
        {
            balls[i] = kit.Ball("ball" + i, new Vector2(i * 3f, -50f), spy: false);

            // a trigger on a child of the body, as enemies carry their look and bite
            children[i] = kit.Scene.Create("look" + i);
            children[i].Transform.SetParent(balls[i].Transform);
            children[i].Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            children[i].AddComponent<CircleCollider2D>().IsTrigger = true;
        }

        // a few of each move, rescale and come back on at each step, so that every code path has run
        for (int s = 0; s < 60; s++)
        {
            for (int k = 0; k < 4; k++)
            {
                int i = (s * 4 + k) % Shots;
                shots[i].Transform.Position = Spot(i, s).ToVector3();
                Rescale(shots[i]);
            }

            int b = s % Bodies;
            children[b].SetActive(false);
            balls[b].Transform.Position = new Vector3(b * 3f, -50f + (s % 3), 0f);
            children[b].SetActive(true);
            kit.Run();
        }

        int round = 1;
        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < Bodies; i++)
            {
                children[i].SetActive(false);
            }

            kit.Run();

            // everything at once: every shot moves and is rescaled, every body is moved by code, and
            // every child trigger, carried along by its body while off, comes back on
            for (int i = 0; i < Shots; i++)
            {
                shots[i].Transform.Position = Spot(i, round).ToVector3();
                Rescale(shots[i]);
            }

            for (int i = 0; i < Bodies; i++)
            {
                balls[i].Transform.Position = new Vector3(i * 3f, -50f + round, 0f);
                children[i].SetActive(true);
            }

            kit.Run();
            round++;
        }, repeats: 3, warmUps: 0);

        Assert.True(children[0].GetComponent<CircleCollider2D>()!.InWorld);
        return allocated;
    }

    [Fact]
    public void One_collider_touched_by_more_at_once_than_ever_before_allocates_nothing() =>
        Assert.Equal(0, Allocations.Least(CrowdDivesIn));

    private static long CrowdDivesIn()
    {
        using var kit = new PhysicsKit();
        GameObject pool = kit.Box("pool", new Vector2(0f, 0f), new Vector2(6f, 6f), spy: false);
        var swimmers = new GameObject[24];
        for (int i = 0; i < swimmers.Length; i++)
        {
            swimmers[i] = kit.Ball("swimmer" + i, Away(i), radius: 0.2f, spy: false);
        }

        // one swimmer dives in and climbs out, so that a contact's whole way has been walked once
        for (int s = 0; s < 60; s++)
        {
            swimmers[0].Transform.Position = (s is 20 or 21 ? Vector2.Zero : Away(0)).ToVector3();
            kit.Run();
        }

        var touching = new int[3];
        int round = 0;
        long allocated = Allocations.Measure(() =>
        {
            // the whole crowd jumps in at once, a body's own length apart, then back out
            for (int i = 0; i < swimmers.Length; i++)
            {
                swimmers[i].Transform.Position = new Vector3(-2.5f + (i % 6), -2f + (i / 6), 0f);
            }

            kit.Run();
            touching[round++] = kit.World.TouchingPairCount;
            for (int i = 0; i < swimmers.Length; i++)
            {
                swimmers[i].Transform.Position = Away(i).ToVector3();
            }

            kit.Run();
        }, repeats: touching.Length, warmUps: 0);
        Assert.Equal(new[] { 24, 24, 24 }, touching);
        return allocated;
    }

    private static Vector2 Away(int i) => new(50f + i * 2f, 50f);

    // a scale set and set back before the step: the shape is checked, and rebuilt for nothing
    private static void Rescale(GameObject o)
    {
        o.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        o.Transform.LocalScale = Vector3.One;
    }

    // far apart, so that no two shots overlap: only the queues are at stake
    private static Vector2 Spot(int i, int step) => new((i % 15) * 4f + (step % 3) * 0.3f, (i / 15) * 4f);
}
