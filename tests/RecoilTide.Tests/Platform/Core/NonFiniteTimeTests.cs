/*
 * Checks that NaN and infinite times given to waits and repeating invocations produce one logged
 * error. A wait falls back to a single frame so that its routine goes on, while an invocation is
 * dropped before it is ever scheduled.
 */
using System.Collections;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

/// <summary>Waits and delays that are not a number of seconds are refused loudly instead of hanging or spinning.</summary>
public sealed class NonFiniteTimeTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_wait_that_is_not_a_number_of_seconds_is_logged_and_lasts_one_frame(float seconds)
    {
        using var scene = new TestScene();
        var owner = scene.Add<SpyComponent>();
        scene.Step();
        bool resumed = false;
        owner.StartCoroutine(Wait());

        // Comparisons with NaN are false and infinity is never reached, so an unguarded wait could
        // hang here. Two frames are enough for the one-frame fallback.
        scene.Step(2);

        Assert.True(resumed);
        Assert.Single(scene.LogSink.Errors, e => e.StartsWith("SpyComponent/WaitForSeconds: ", StringComparison.Ordinal));

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumed = true;
        }
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void An_invocation_with_a_delay_or_interval_that_is_not_a_number_is_not_scheduled(float delay, float interval)
    {
        using var scene = new TestScene();
        var owner = scene.Add<SpyComponent>();
        int calls = 0;

        owner.InvokeRepeating(() => calls++, delay, interval);
        scene.RunFor(2);

        Assert.Equal(0, calls);
        // The count shows that nothing was left waiting, which zero calls within two seconds would
        // not prove.
        Assert.Equal(0, scene.Engine.Invokes.Count);
        Assert.Single(scene.LogSink.Errors, e => e.StartsWith("SpyComponent/Invoke: ", StringComparison.Ordinal));
    }
}
