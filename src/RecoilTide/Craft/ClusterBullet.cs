using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Presentation;

namespace RecoilTide.Craft;

/// <summary>A shell that bursts on its first hit into fragments flying out at equal angles, the first
/// one on along the shell's own course.</summary>
public sealed class ClusterBullet : Bullet
{
    /// <summary>The fragments' type.</summary>
    public BulletType? fragmentBullet;

    public int fragments = 4;

    /// <summary>How far each fragment is moved along its forward axis after placing.</summary>
    public float offsetRadius = 0.4f;

    /// <summary>How far behind the point of impact the fragments start.</summary>
    public float spawnReversalDistance = 1f;

    public AudioClip? boomClip;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isDying || DamageableOf(other) is not { } target)
        {
            return;
        }

        // it stops at once and cannot burst twice
        isDying = true;
        DoDamage(target);
        ApplyBulletEffects(other);
        Vector3 position = Transform.Position;
        if (boomClip is not null)
        {
            SFXPlayer.PlayAt(boomClip, position);
        }

        Burst(position - (Transform.Right * spawnReversalDistance));
        Finish();
    }

    private void Burst(Vector3 start)
    {
        ObjectPooler? pooler = ObjectPooler.instance;
        BulletType? type = fragmentBullet;
        if (type is null || pooler is null || fragments <= 0)
        {
            return;
        }

        Quaternion r = Transform.Rotation;
        Quaternion q = Rotation.AngleAxis(360f / fragments, Vector3.UnitZ);
        int layer = GameObject.Layer;
        for (int i = 0; i < fragments; i++)
        {
            GameObject? item = pooler.RequestItem(type.poolName);
            if (item is not null)
            {
                item.Layer = layer;
                item.Transform.SetPositionAndRotation(start, r);
                item.Transform.Translate(Vector3.UnitZ * offsetRadius);
                if (item.GetComponent<Bullet>() is { } bullet)
                {
                    bullet.bulletData = type;
                    bullet.partOfShot = shot;
                }

                item.SetActive(true);
            }

            r *= q;
        }
    }
}
