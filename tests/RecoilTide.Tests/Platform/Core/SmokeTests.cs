/*
 * Steps an empty scene 300 times and expects 300 frames and one second of engine time.
 */
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class SmokeTests
{
    [Fact]
    public void An_empty_scene_steps_frames_and_counts_time()
    {
        using var scene = new TestScene();
        scene.Step(300);
        Assert.Equal(300, scene.Engine.Time.FrameCount);
        Assert.Equal(1.0, scene.Engine.Time.Time, 6);
    }
}
