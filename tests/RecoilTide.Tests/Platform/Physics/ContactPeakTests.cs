using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>
/// The library keeps a contact for every pair of overlapping broad-phase boxes, touching or not. A round
/// reaches its largest number of them at no particular moment (a beam crossing a crowd), so the first
/// time that many shapes overlap at once must cost no more than any other step.
/// </summary>
public sealed class ContactPeakTests
{
    private const int Pairs = 40;

    [Fact]
    public void More_shapes_overlapping_than_ever_before_allocate_nothing() => Assert.Equal(0, Allocations.Least(PeakOfOverlaps));

    private static long PeakOfOverlaps()
    {
        using var kit = new PhysicsKit();
        var balls = new GameObject[Pairs];
        var shots = new GameObject[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            balls[i] = kit.Ball("ball" + i, new Vector2(i * 3f, 0f), spy: false);
            shots[i] = kit.Box("shot" + i, Far(i, 0), new Vector2(0.4f, 0.4f), spy: false);
        }

        // Every queue and buffer that moving all the shots needs grows here: they jump about in a heap
        // of their own, well away from the balls. One shot lands on a ball and leaves, so that a
        // contact's whole way has been walked once, but never more than one pair overlaps.
        for (int s = 0; s < 120; s++)
        {
            for (int i = 0; i < Pairs; i++)
            {
                shots[i].Transform.Position = Far(i, s).ToVector3();
            }

            if (s is 60 or 61)
            {
                shots[0].Transform.Position = balls[0].Transform.Position;
            }

            kit.Run();
        }

        Assert.Equal(0, kit.World.TouchingPairCount);

        var touching = new int[3];
        int round = 0;
        long allocated = Allocations.Measure(() =>
        {
            // every shot lands on its own ball, then flies back to the heap
            for (int i = 0; i < Pairs; i++)
            {
                shots[i].Transform.Position = balls[i].Transform.Position;
            }

            kit.Run();
            touching[round] = kit.World.TouchingPairCount;
            for (int i = 0; i < Pairs; i++)
            {
                shots[i].Transform.Position = Far(i, round).ToVector3();
            }

            kit.Run();
            round++;
        }, repeats: touching.Length, warmUps: 0);
        Assert.Equal(new[] { Pairs, Pairs, Pairs }, touching);
        Assert.Equal(0, kit.World.TouchingPairCount);
        return allocated;
    }

    [Fact]
    public void The_first_solid_contacts_to_begin_allocate_nothing() => Assert.Equal(0, Allocations.Least(FirstSolidContacts));

    private static long FirstSolidContacts()
    {
        // triggers are most of a round; the first two bodies to bump into each other come at any moment
        using var kit = new PhysicsKit();
        var left = new GameObject[6];
        var right = new GameObject[6];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = kit.Ball("left" + i, new Vector2(-20f, i * 3f), spy: false);
            right[i] = kit.Ball("right" + i, new Vector2(20f, i * 3f), spy: false);
        }

        kit.Run(30);
        Assert.Equal(0, kit.World.TouchingPairCount);

        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < left.Length; i++)
            {
                left[i].Transform.Position = new Vector3(-0.45f, i * 3f, 0f);
                right[i].Transform.Position = new Vector3(0.45f, i * 3f, 0f);
            }

            kit.Run();
        }, warmUps: 0);

        Assert.Equal(left.Length, kit.World.TouchingPairCount);
        return allocated;
    }

    // a heap 100 units from the balls, stirred a little at each step
    private static Vector2 Far(int i, int step) => new(100f + ((i + step) % 7) * 0.3f, 100f + (i % 5) * 0.3f);
}
