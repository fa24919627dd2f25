using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Presentation;

/// <summary>
/// Plays one sound effect from a pooled object and gives the object back to the "SFXPlayer" pool when
/// the sound has ended. Callers take an object from the pool, move it to the sound's place, activate it
/// and call <see cref="Play"/>.
/// </summary>
public sealed class SFXPlayer : Component
{
    /// <summary>The pool these players belong to.</summary>
    public const string PoolName = PoolNames.SfxPlayer;

    public AudioSource? audioSource;

    /// <summary>Engine time at which the sound playing now has ended; NaN while nothing waits.</summary>
    private double returnAt = double.NaN;

    /// <summary>The source's pitch as built, put back whenever the player leaves the scene.</summary>
    private float authoredPitch = 1f;

    /// <summary>Plays <paramref name="clip"/> once, then returns this object to its pool.</summary>
    public void Play(AudioClip? clip)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Error("SFXPlayer/Play", Name + " was not activated before Play; the sound is dropped");
            ReturnToPool();
            return;
        }

        // a new sound replaces one still playing on this object
        returnAt = double.NaN;
        if (clip is null || audioSource is null)
        {
            Log.Error("SFXPlayer/Play", clip is null ? "No clip to play" : Name + " has no audio source");
            ReturnToPool();
            return;
        }

        audioSource.PlayOneShot(clip);

        // a lowered pitch plays longer than the clip's length: let it finish
        float pitch = audioSource.Pitch;
        returnAt = Time.Time + (pitch > 0f && pitch < 1f ? clip.Length / pitch : clip.Length);
    }

    /// <summary>The whole pattern: takes a player from the pool, puts it at <paramref name="position"/>,
    /// activates it and plays <paramref name="clip"/> at <paramref name="pitch"/>. Null when there is no
    /// pool to take one from (logged by the pooler).</summary>
    public static SFXPlayer? PlayAt(AudioClip clip, Vector3 position, float pitch = 1f)
    {
        ObjectPooler? pooler = ObjectPooler.instance;
        if (pooler is null || pooler.IsDestroyed)
        {
            Log.Error("SFXPlayer/PlayAt", "No object pooler in the scene to take a sound player from");
            return null;
        }

        GameObject? item = pooler.RequestItem(PoolName);
        SFXPlayer? player = item?.GetComponent<SFXPlayer>();
        if (item is null || player is null)
        {
            if (item is not null)
            {
                Log.Error("SFXPlayer/PlayAt", "The " + PoolName + " pool hands out " + item.Name + ", which has no SFXPlayer");
                pooler.ReturnItem(PoolName, item);
            }

            return null;
        }

        item.Transform.Position = position;
        item.SetActive(true);
        if (player.audioSource is not null)
        {
            player.audioSource.Pitch = pitch;
        }

        player.Play(clip);
        return player;
    }

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        authoredPitch = audioSource?.Pitch ?? 1f;
    }

    // The wait is a deadline checked each frame rather than a routine, so that a sound, played many times
    // a second in a fight, allocates nothing. Like a routine, it ends when the object is deactivated.
    protected override void Update()
    {
        // the tolerance absorbs float steps that sum to just under the wait
        if (!double.IsNaN(returnAt) && Time.Time + 1e-6 >= returnAt)
        {
            returnAt = double.NaN;
            ReturnToPool();
        }
    }

    protected override void OnDisable()
    {
        returnAt = double.NaN;

        // a pitch one taker gave its sound must not carry over to the next taker's
        if (audioSource is not null)
        {
            audioSource.Pitch = authoredPitch;
        }
    }

    private void ReturnToPool()
    {
        ObjectPooler? pooler = ObjectPooler.instance;
        if (pooler is null || pooler.IsDestroyed)
        {
            // with nowhere to go it at least falls silent and out of the way
            Log.Error("SFXPlayer/Play", "No object pooler in the scene to return " + Name + " to");
            GameObject.SetActive(false);
            return;
        }

        pooler.ReturnItem(PoolName, GameObject);

        // a scene without the pool has the pooler say so; the player still leaves the scene quiet
        GameObject.SetActive(false);
    }
}
