/*
 * Checks how an animator turns elapsed time into a sprite frame, with a named float parameter
 * scaling the speed, and how it treats names that were never defined. Each test builds an animator
 * and a renderer on one object through the shared helper, then runs the scene and reads the frame.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Rendering;

public sealed class AnimatorTests
{
    private static readonly Sprite[] Frames = [new("f0", 8, 8), new("f1", 8, 8), new("f2", 8, 8), new("f3", 8, 8)];

    [Theory]
    // speed multiplier, seconds, frame expected at 4 frames per second, looping
    [InlineData(1f, 0.3, 1)]
    [InlineData(2f, 0.3, 2)]
    [InlineData(0f, 0.9, 0)]
    [InlineData(1f, 1.1, 0)]
    [InlineData(0.5f, 1.5, 3)]
    public void A_float_parameter_drives_the_speed_of_the_frames(float multiplier, double seconds, int frame)
    {
        using var scene = new TestScene(1f / 100f);
        (Animator animator, SpriteRenderer renderer) = Make(scene, loop: true);
        animator.SetFloat("SpeedMultiplier", multiplier);
        scene.RunFor(seconds);
        // The frame is seconds × 4 × multiplier, rounded down and wrapped at 4: 0.3 s at double
        // speed gives 2.4, so frame 2, and 1.1 s gives 4.4, which wraps to 0.
        Assert.Equal(frame, animator.FrameIndex);
        Assert.Same(Frames[frame], renderer.Sprite);
    }

    [Fact]
    public void A_one_pass_animation_holds_its_last_frame()
    {
        using var scene = new TestScene(1f / 100f);
        (Animator animator, _) = Make(scene, loop: false);
        scene.RunFor(3.0);
        // Three seconds would cover 12 frames, so a looping animation would have wrapped.
        Assert.Equal(3, animator.FrameIndex);
    }

    [Fact]
    public void An_undefined_parameter_reads_zero_is_not_created_by_a_write_and_is_logged_once_per_name()
    {
        using var scene = new TestScene();
        (Animator animator, _) = Make(scene, loop: true);
        Assert.Equal(1f, animator.GetFloat("SpeedMultiplier"));
        Assert.Equal(0f, animator.GetFloat("Missing"));
        animator.SetFloat("Missing", 3f);
        animator.SetFloat("Missing", 4f);
        Assert.False(animator.HasParameter("Missing"));
        // One read and two writes used the missing name, yet it is logged once.
        Assert.Single(scene.LogSink.Errors, l => l.Contains("No parameter Missing", StringComparison.Ordinal));
    }

    private static (Animator, SpriteRenderer) Make(TestScene scene, bool loop)
    {
        GameObject obj = scene.Create("enemy");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        // Defined first, because setting an undefined name does not create it.
        animator.DefineFloat("SpeedMultiplier", 1f);
        animator.SpeedParameter = "SpeedMultiplier";
        animator.Animation = new FrameAnimation(Frames, 4f, loop);
        return (animator, renderer);
    }
}
