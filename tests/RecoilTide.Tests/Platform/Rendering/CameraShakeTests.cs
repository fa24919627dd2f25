/*
 * Checks that impulses from a source shake the camera through the listener on its object, stay
 * within bounds, die out and can be switched off. Each test rigs a camera and a separate source,
 * fires impulses, advances the scene in steps of 0.01 s and reads the shake offset. The profile
 * gives the amplitude first and the duration in seconds last, and most of the timings are chosen
 * around that duration.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Rendering;

public sealed class CameraShakeTests
{
    [Fact]
    public void An_impulse_shakes_the_view_within_its_amplitude_then_decays_to_rest()
    {
        using var scene = new TestScene(1f / 100f);
        (Camera camera, CameraImpulseSource source) = Rig(scene, new NoiseProfile(0.4f, 25f, 0.5f));
        camera.Transform.Position = new Vector3(2f, 3f, -10f);

        source.GenerateImpulse();
        float largest = 0f, earlyPeak = 0f, latePeak = 0f;
        // 49 frames are 0.49 s, just short of the 0.5 s duration. The peaks of the first 15 frames
        // and the last 14 are kept apart, since noise may be near zero in any one frame and only
        // peaks show the decay.
        for (int frame = 0; frame < 49; frame++)
        {
            scene.Step();
            float size = camera.ShakeOffset.Length();
            largest = MathF.Max(largest, size);
            if (frame < 15)
            {
                earlyPeak = MathF.Max(earlyPeak, size);
            }
            else if (frame >= 35)
            {
                latePeak = MathF.Max(latePeak, size);
            }
        }

        Assert.True(largest > 0.05f, "the view shook: " + largest);
        // The amplitude limits each axis by itself, so the length can reach 0.4 × √2, about 0.566.
        Assert.True(largest <= 0.4f * MathF.Sqrt(2f) + 1e-4f, "within the amplitude on each axis: " + largest);
        Assert.True(latePeak < earlyPeak * 0.5f, "it dies down: early " + earlyPeak + ", late " + latePeak);

        scene.RunFor(0.05);
        // The impulse is 0.54 s old by now and must have gone entirely, leaving exactly zero and
        // the view centred on the camera's own position.
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        Assert.Equal(new Vector2(2f, 3f), camera.ViewCentre);
        Assert.Equal(0, scene.Engine.GetSystem<RenderingSystem>().ActiveImpulseCount);
    }

    [Fact]
    public void Overlapping_impulses_add_up_and_each_ends_on_its_own()
    {
        using var scene = new TestScene(1f / 100f);
        (Camera camera, CameraImpulseSource source) = Rig(scene, new NoiseProfile(0.2f, 20f, 0.3f));
        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();
        source.GenerateImpulse();
        scene.RunFor(0.2);
        source.GenerateImpulse();
        // A second impulse from the same source joins the first instead of replacing it.
        Assert.Equal(2, system.ActiveImpulseCount);
        scene.RunFor(0.15);
        // At 0.35 s the first impulse, which ends at 0.3 s, is over, while the second runs from
        // 0.2 to 0.5 s. At 0.55 s both are done.
        Assert.Equal(1, system.ActiveImpulseCount);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        scene.RunFor(0.2);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void No_profile_a_disabled_source_or_a_disabled_listener_make_no_shake()
    {
        using var scene = new TestScene(1f / 100f);
        (Camera camera, CameraImpulseSource source) = Rig(scene, null);
        source.GenerateImpulse();
        scene.Step();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);

        source.RawSignal = new NoiseProfile(0.3f, 20f, 0.5f);
        source.Enabled = false;
        // A disabled source drops the impulse, even with a profile set.
        source.GenerateImpulse();
        scene.Step();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);

        source.Enabled = true;
        source.GenerateImpulse();
        scene.RunFor(0.1);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        camera.GetComponent<CameraImpulseListener>()!.Enabled = false;
        // Read with no step in between, so disabling the listener must clear the offset by itself.
        Assert.Equal(Vector2.Zero, camera.ShakeOffset); // back at rest at once, not frozen mid-shake
    }

    [Fact]
    public void Shake_switched_off_stills_every_impulse_at_once_and_on_again_lets_new_ones_through()
    {
        using var scene = new TestScene(1f / 100f);
        (Camera camera, CameraImpulseSource shot) = Rig(scene, new NoiseProfile(0.3f, 20f, 0.6f));
        var blast = scene.Add<CameraImpulseSource>("explosion");
        blast.RawSignal = new NoiseProfile(0.6f, 15f, 0.6f);
        CameraImpulseListener listener = camera.GetComponent<CameraImpulseListener>()!;
        // A gain other than 1, so that the check at the end can tell a kept gain from one that was
        // reset.
        listener.Gain = 0.5f;

        shot.GenerateImpulse();
        scene.RunFor(0.1);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);

        // a shake under way stops in the frame the switch goes off; new ones from any source make none
        listener.ShakeEnabled = false;
        scene.Step();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        // Both sources fire in every frame, so a single impulse getting past the switch would
        // show.
        for (int i = 0; i < 20; i++)
        {
            shot.GenerateImpulse();
            blast.GenerateImpulse();
            scene.Step();
            Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        }

        // on again: the authored gain is still there
        scene.RunFor(1.0);
        // The second that has just run outlasts the 0.6 s impulses fired while the switch was off,
        // so the shake seen next can only come from the new blast.
        listener.ShakeEnabled = true;
        blast.GenerateImpulse();
        scene.RunFor(0.1);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        Assert.Equal(0.5f, listener.EffectiveGain);
    }

    [Fact]
    public void The_shake_moves_what_the_camera_shows()
    {
        using var scene = new TestScene(1f / 100f);
        (Camera camera, CameraImpulseSource source) = Rig(scene, new NoiseProfile(0.5f, 10f, 1f));
        Vector2 still = camera.WorldToScreen(Vector3.Zero);
        source.GenerateImpulse();
        scene.RunFor(0.1);
        Vector2 shaken = camera.WorldToScreen(Vector3.Zero);
        // When the view moves right, what it shows moves left, hence the minus on x. Screen y
        // grows downwards while world y grows upwards, which turns the sign on the second axis.
        Assert.Equal(still.X - camera.ShakeOffset.X * camera.PixelsPerUnit, shaken.X, 2);
        Assert.Equal(still.Y + camera.ShakeOffset.Y * camera.PixelsPerUnit, shaken.Y, 2);
    }

    /// <summary>
    /// The profile may be null, which leaves the source with nothing to play. The source sits on
    /// its own object, so its impulses have to reach the listener through the rendering system.
    /// </summary>
    private static (Camera, CameraImpulseSource) Rig(TestScene scene, NoiseProfile? profile)
    {
        Camera camera = CameraTests.MakeCamera(scene, new Vector3(0f, 0f, -10f), 5f);
        camera.GameObject.AddComponent<CameraImpulseListener>();
        var source = scene.Add<CameraImpulseSource>("gun");
        source.RawSignal = profile;
        return (camera, source);
    }
}
