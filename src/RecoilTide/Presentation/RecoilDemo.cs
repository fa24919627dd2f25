using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The how-to-play page's moving picture of the recoil, over and over while its page is the current
/// one: the craft fires a burst one way and drifts the other, gliding to a stop after the last shot.
/// Stopped, it shows the still picture it was built as. It moves what it was given and makes nothing.
/// </summary>
public sealed class RecoilDemo : Component
{
    /// <summary>The craft's picture; it drifts along +x from where it was built, less half of <see cref="travel"/>.</summary>
    public RectTransform? craft;

    /// <summary>The shots' pictures, reused every burst; they fly along −x from the craft's gun.</summary>
    public Image[] shots = [];

    /// <summary>Canvas units the craft drifts in one burst.</summary>
    public float travel = 300f;

    /// <summary>Seconds of one loop: the burst, the glide and a pause.</summary>
    public float cycle = 2.8f;

    public float shotInterval = 0.2f;

    public float shotSpeed = 760f;

    /// <summary>Where a shot leaves the gun, from the craft's centre.</summary>
    public float muzzle = -130f;

    /// <summary>Shots fade out by this far from the centre of the picture.</summary>
    public float reach = 660f;

    private Vector2 craftHome;
    private Vector2[] shotHomes = [];
    private Colour[] shotColours = [];
    private float time;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>Starts the loop from its beginning.</summary>
    public void Play()
    {
        playing = true;
        time = 0f;
        Pose(0f);
    }

    /// <summary>Back to the still picture.</summary>
    public void Stop()
    {
        playing = false;
        ShowStill();
    }

    /// <summary>Takes the still picture as it stands: call once the craft and the shots are placed.</summary>
    public void Capture()
    {
        craftHome = craft?.AnchoredPosition ?? Vector2.Zero;
        shotHomes = new Vector2[shots.Length];
        shotColours = new Colour[shots.Length];
        for (int i = 0; i < shots.Length; i++)
        {
            shotHomes[i] = shots[i].RectTransform.AnchoredPosition;
            shotColours[i] = shots[i].Colour;
        }
    }

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }

        time += Time.DeltaTime;
        if (time >= cycle)
        {
            time -= cycle;
        }

        Pose(time);
    }

    /// <summary>How far the craft has drifted <paramref name="t"/> seconds into the loop, 0 to 1: the kicks
    /// push it on while the burst lasts, then the sea slows it.</summary>
    private float Drift(float t)
    {
        float burst = shots.Length * shotInterval;
        const float Glide = 0.8f;
        float speed = 1f / (burst + (Glide / 2f));
        if (t <= burst)
        {
            return speed * t;
        }

        float after = MathF.Min(t - burst, Glide);
        return (speed * burst) + (speed * (after - (after * after / (2f * Glide))));
    }

    private void Pose(float t)
    {
        if (craft is null)
        {
            return;
        }

        craft.AnchoredPosition = new Vector2(craftHome.X - (travel / 2f) + (travel * Drift(t)), craftHome.Y);
        for (int i = 0; i < shots.Length; i++)
        {
            float fired = i * shotInterval;
            Image shot = shots[i];
            if (t < fired)
            {
                shot.Colour = shotColours[i].WithAlpha(0f);
                continue;
            }

            float from = craftHome.X - (travel / 2f) + (travel * Drift(fired)) + muzzle;
            float x = from - (shotSpeed * (t - fired));
            float fade = Math.Clamp((reach + x) / 200f, 0f, 1f);
            shot.RectTransform.AnchoredPosition = new Vector2(x, craftHome.Y);
            shot.Colour = shotColours[i].WithAlpha(fade);
        }
    }

    private void ShowStill()
    {
        if (craft is not null)
        {
            craft.AnchoredPosition = craftHome;
        }

        for (int i = 0; i < shots.Length; i++)
        {
            shots[i].RectTransform.AnchoredPosition = shotHomes[i];
            shots[i].Colour = shotColours[i];
        }
    }
}
