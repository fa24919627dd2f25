using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(1, 0, 0),
        new Vector3(-1, 0, 0),
        new Vector3(0, -1, 0),
        new Vector3(0.6f, 0.8f, 0),
        new Vector3(-0.28f, -0.96f, 0),
        new Vector3(-3, 0.001f, 0),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Setting_the_right_or_up_axis_of_a_flat_object_turns_it_about_z_only(Vector3 direction)
    {
        using var scene = new TestScene();
        Transform t = scene.Create().Transform;
        Vector3 unit = Vector3.Normalize(direction);

        t.Right = direction;
        AssertClose(unit, t.Right);
        AssertClose(Vector3.UnitZ, t.Forward);
        AssertClose(new Vector3(-unit.Y, unit.X, 0), t.Up);

        t.Up = direction;
        AssertClose(unit, t.Up);
        AssertClose(Vector3.UnitZ, t.Forward);
        AssertClose(new Vector3(unit.Y, -unit.X, 0), t.Right);

        Vector3 euler = t.EulerAngles;
        Assert.Equal(0f, euler.X, Tolerance);
        Assert.Equal(0f, euler.Y, Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_read_back_what_was_written(float x, float y, float z)
    {
        using var scene = new TestScene();
        Transform t = scene.Create().Transform;

        t.EulerAngles = new Vector3(x, y, z);

        Assert.True(Rotation.Angle(Rotation.Euler(t.EulerAngles), t.Rotation) < 0.01f, "read back " + t.EulerAngles);
        Vector3 back = t.EulerAngles;
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Fact]
    public void A_z_angle_turns_right_towards_up_counter_clockwise()
    {
        using var scene = new TestScene();
        Transform t = scene.Create().Transform;

        t.EulerAngles = new Vector3(0, 0, 90);
        AssertClose(Vector3.UnitY, t.Right);

        t.Rotate(Vector3.UnitZ, 90f, Space.World);
        AssertClose(-Vector3.UnitX, t.Right);
        Assert.Equal(180f, t.EulerAngles.Z, Tolerance);
        Assert.Equal(0f, Rotation.DirectionAngle(new Vector2(1, 0)));
        Assert.Equal(90f, Rotation.DirectionAngle(new Vector2(0, 2)), Tolerance);
    }

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        using var scene = new TestScene();
        Transform parent = scene.Create("parent").Transform;
        Transform child = scene.Create("child", parent: parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);

        child.LocalPosition = new Vector3(1, 0, 0);

        AssertClose(new Vector3(10, 2, 0), child.Position);
        AssertClose(Vector3.UnitY, child.Right);
        AssertClose(new Vector3(2, 2, 1), child.LossyScale);

        child.Position = new Vector3(10, -4, 0);
        AssertClose(new Vector3(-2, 0, 0), child.LocalPosition);

        child.Rotation = Quaternion.Identity;
        AssertClose(Vector3.UnitX, child.Right);
        Assert.Equal(270f, child.LocalEulerAngles.Z, Tolerance);

        child.SetParent(null);
        AssertClose(new Vector3(10, -4, 0), child.Position);
        Assert.Null(child.Parent);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Translate_and_direction_transforms_use_the_objects_own_axes_unless_told_world()
    {
        using var scene = new TestScene();
        Transform t = scene.Create().Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        t.Position = new Vector3(1, 1, 0);

        t.Translate(new Vector3(2, 0, 0));
        AssertClose(new Vector3(1, 3, 0), t.Position);

        t.Translate(new Vector3(2, 0, 0), Space.World);
        AssertClose(new Vector3(3, 3, 0), t.Position);

        AssertClose(new Vector3(0, 1, 0), t.TransformDirection(Vector3.UnitX));
        AssertClose(Vector3.UnitX, t.InverseTransformDirection(new Vector3(0, 1, 0)));
        AssertClose(new Vector3(3, 4, 0), t.TransformPoint(Vector3.UnitX));
        AssertClose(Vector3.UnitX, t.InverseTransformPoint(new Vector3(3, 4, 0)));
    }

    [Fact]
    public void Parenting_to_itself_or_a_descendant_is_refused()
    {
        using var scene = new TestScene();
        Transform a = scene.Create("a").Transform;
        Transform b = scene.Create("b", parent: a).Transform;

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(a, b.Parent);
    }

#if DEBUG
    [Fact]
    public void A_pose_that_is_not_a_number_is_reported_once_where_it_starts()
    {
        using var scene = new TestScene();
        Transform t = scene.Create("craft").Transform;

        t.Position = new Vector3(float.NaN, 0, 0);
        t.Position = new Vector3(float.NaN, 1, 0);

        Assert.Contains("'craft'", Assert.Single(scene.LogSink.Errors));
    }

#endif
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, "expected " + expected + ", got " + actual);
    }
}
