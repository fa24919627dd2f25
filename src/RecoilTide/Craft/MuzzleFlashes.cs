using RecoilTide.Platform.Rendering;

namespace RecoilTide.Craft;

/// <summary>
/// The gun's muzzle light, lit by each shot for a while. Each flash ends on its own deadline and switches
/// the light off, so the first to end puts out all of them, as overlapping timed routines would; a
/// deadline allocates nothing per shot. The craft owns it.
/// </summary>
internal sealed class MuzzleFlashes
{
    private const int MaxPending = 64;

    // the flashes under way, by the time each ends; all last as long, so they end in order
    private readonly double[] ends = new double[MaxPending];
    private int head;
    private int count;

    /// <summary>Lights <paramref name="light"/> until <paramref name="until"/>.</summary>
    public void Flash(Light2D? light, double until)
    {
        if (light is null)
        {
            return;
        }

        light.Enabled = true;
        if (count == MaxPending)
        {
            // more flashes than the queue holds: the newest replaces the last, which ends no earlier
            ends[(head + count - 1) % MaxPending] = until;
            return;
        }

        ends[(head + count) % MaxPending] = until;
        count++;
    }

    /// <summary>Ends the flashes due by <paramref name="now"/>.</summary>
    public void EndDue(Light2D? light, double now)
    {
        while (count > 0 && ends[head] <= now)
        {
            head = (head + 1) % MaxPending;
            count--;
            if (light is not null)
            {
                light.Enabled = false;
            }
        }
    }

    /// <summary>Forgets every flash under way and puts the light out.</summary>
    public void Clear(Light2D? light)
    {
        count = 0;
        if (light is not null)
        {
            light.Enabled = false;
        }
    }
}
