using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Craft;

/// <summary>A gun: what it fires, how fast, how wide, and how it sounds and shakes.</summary>
public sealed class GunType : DataAsset
{
    /// <summary>The bullet this gun fires; its pool name names the pool the bullets come from.</summary>
    public BulletType? bulletType;

    /// <summary>Played at every shot.</summary>
    public AudioClip? shootSound;

    /// <summary>The shake of this gun's shots.</summary>
    public NoiseProfile? cameraShake;

    /// <summary>Centre of the shot sound's random pitch.</summary>
    public float basePitch = 1f;

    /// <summary>The gun's picture on the in-game display.</summary>
    public Sprite? image;

    /// <summary>Shots per second, before the fire-rate modifier.</summary>
    public float shootRate = 4f;

    /// <summary>Degrees between the first and the last bullet of one shot at one shoot point.</summary>
    public float spreadAngle;

    /// <summary>Bullets per shoot point per shot, compared as a float: 2.5 fires 3.</summary>
    public float bulletsPerShot = 1f;

    /// <summary>Colour of the muzzle flash.</summary>
    public Colour muzzleColour = new(1f, 0.85f, 0.55f);

    /// <summary>The name shown to players.</summary>
    public string displayName = string.Empty;
}
