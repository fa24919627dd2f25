/*
 * Checks the state digest, a 64-bit hash of a running engine, from three sides: the hash function
 * against known values, the engine's state through StateDigest.Of, and a RunReport that lets
 * callers add values of their own. The scene tests build on Scene, which gives the same small
 * world for the same seed. Two digests are then compared, either from two scenes or from one scene
 * before and after a single change.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Hosting;

public sealed class StateDigestTests
{
    /// <summary>Two objects, one with a moving body, stepped a little.</summary>
    private static TestScene Scene(int seed = 1)
    {
        var scene = new TestScene(seed: seed);
        // The order of creation matters: the rows of Changes reach this object as Objects[0] and
        // the moving one as Objects[1], whose body and light they fetch without a null check.
        scene.Create("still").Transform.Position = new Vector3(1f, 2f, 0f);
        GameObject moving = scene.Create("moving");
        moving.AddComponent<Rigidbody2D>().Velocity = new Vector2(0.5f, -0.25f);
        moving.AddComponent<Light2D>().Intensity = 0.8f;
        scene.Step(10);
        return scene;
    }

    [Fact]
    public void It_is_64_bit_fnv_1a_over_the_bytes_it_is_given()
    {
        var empty = new StateDigest();
        // With no bytes added the value is still the FNV-1a 64-bit offset basis, which every later
        // byte is mixed into.
        Assert.Equal("cbf29ce484222325", empty.Hex);
        var a = new StateDigest();
        // The cast feeds exactly one byte. FNV-1a XORs it into the basis and then multiplies by
        // the prime, which gives the published value for "a" below.
        a.Add((byte)'a');
        Assert.Equal(0xaf63dc4c8601ec8cUL, a.Value);
    }

    [Fact]
    public void The_same_scene_run_the_same_way_gives_the_same_digest()
    {
        using TestScene first = Scene();
        using TestScene second = Scene();
        Assert.Equal(StateDigest.Of(first.Engine).Value, StateDigest.Of(second.Engine).Value);
    }

    /// <summary>Each row changes one thing the digest must see.</summary>
    public static TheoryData<string, Action<TestScene>> Changes => new()
    {
        { "a position by one bit", s => s.Engine.Objects[0].Transform.Position = new Vector3(BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(1f) + 1), 2f, 0f) },
        { "a rotation", s => s.Engine.Objects[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f) },
        { "a name", s => s.Engine.Objects[0].Name = "Still" },
        { "a body's velocity", s => s.Engine.Objects[1].GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0.5f, -0.2f) },
        { "a body's spin", s => s.Engine.Objects[1].GetComponent<Rigidbody2D>()!.AngularVelocity = 1f },
        { "a light's intensity", s => s.Engine.Objects[1].GetComponent<Light2D>()!.Intensity = 0.7f },
        { "a light's colour", s => s.Engine.Objects[1].GetComponent<Light2D>()!.Colour = new Colour(1f, 0.9f, 0.8f) },
        { "one random draw", s => s.Engine.Random.NextUInt() },
        { "one more frame", s => s.Step() },
        { "an object made", s => s.Create("new") },
        { "an object hidden", s => s.Engine.Objects[0].SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_the_state_changes_the_digest(string change, Action<TestScene> apply)
    {
        using TestScene scene = Scene();
        // Taken from the same scene just before the change, so nothing but the row's own action
        // lies between the two digests. The row's name serves only as the failure message.
        ulong before = StateDigest.Of(scene.Engine).Value;
        apply(scene);
        Assert.True(before != StateDigest.Of(scene.Engine).Value, change);
    }

    [Fact]
    public void Another_seed_gives_another_digest_even_when_nothing_has_drawn_from_the_generator()
    {
        using TestScene one = Scene(seed: 5);
        using TestScene other = Scene(seed: 6);
        // Both scenes are built and stepped alike, so the seed must reach the digest through the
        // generator's own state.
        Assert.NotEqual(StateDigest.Of(one.Engine).Value, StateDigest.Of(other.Engine).Value);
    }

    [Fact]
    public void The_reports_contributors_add_their_values_in_order_after_the_engines_part()
    {
        using TestScene scene = Scene();
        var report = new RunReport();
        ulong engineOnly = report.DigestState(scene.Engine).Value;
        report.StateContributors.Add(d => d.Add(42));
        ulong withScore = report.DigestState(scene.Engine).Value;
        report.StateContributors.Add(d => d.Add("Gears"));

        Assert.NotEqual(engineOnly, withScore);
        Assert.NotEqual(withScore, report.DigestState(scene.Engine).Value);
        // Two calls in a row agree, so the report carries no hash state over from one call to the
        // next, and taking a digest does not disturb what it reads.
        Assert.Equal(report.DigestState(scene.Engine).Value, report.DigestState(scene.Engine).Value);
    }
}
