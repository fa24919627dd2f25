using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.Physics;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>The real game scene with helpers for the craft: a round under way, an aim, the bullets in
/// flight, guns and targets made to measure.</summary>
internal sealed class CraftFixture : IDisposable
{
    public CraftFixture(string? gun = null)
    {
        Game = new GameSceneFixture(gun: gun);
        Game.Step();

        // the first launch's settings aim with the on-screen joystick; these tests aim with the mouse
        CrossPlatformInput.instance!.touchControls = true;
    }

    public GameSceneFixture Game { get; }

    public Engine Engine => Game.App.Engine;

    public Player Player => Game.Player;

    public Rigidbody2D Body => Player.GetComponent<Rigidbody2D>()!;

    public InputSystem Input => Engine.GetSystem<InputSystem>();

    public ObjectPooler Pooler => ObjectPooler.instance!;

    public T Asset<T>(string name) where T : DataAsset => GameAssets.Get<T>(Game.App.Assets, name);

    /// <summary>Presses Play and lets the first frame of the round run with nobody aiming.</summary>
    public void StartRound()
    {
        Aim(Vector2.Zero);
        Game.GameManager.PlayButtonPressed();
        Game.Step();
    }

    /// <summary>Holds an aim through the input component, as the bot does.</summary>
    public void Aim(Vector2 direction) => CrossPlatformInput.instance!.SetScriptedAim(direction);

    /// <summary>A gun that fires the blaster's bolts at the given rate, spread and count.</summary>
    public GunType TestGun(float rate = 4f, float spread = 0f, float bulletsPerShot = 1f) => new()
    {
        Name = "TestGun",
        bulletType = Asset<BulletType>("BlasterBolt"),
        shootRate = rate,
        spreadAngle = spread,
        bulletsPerShot = bulletsPerShot,
        cameraShake = new RecoilTide.Platform.Rendering.NoiseProfile(0.05f, 20f, 0.2f),
    };

    /// <summary>The bullets in flight (or playing their hit effect) right now.</summary>
    public List<Bullet> LiveBullets(BulletType? type = null)
    {
        var live = new List<Bullet>();
        foreach (GameObject obj in Engine.Objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<Bullet>() is { } bullet && (type is null || bullet.bulletData == type))
            {
                live.Add(bullet);
            }
        }

        return live;
    }

    /// <summary>A bullet of <paramref name="type"/> from its pool, placed and fired the way the craft fires one.</summary>
    public T Fire<T>(BulletType type, Vector2 at, float degrees) where T : Bullet
    {
        GameObject item = Pooler.RequestItem(type.poolName)!;
        item.Layer = GameLayers.PlayerProjectiles;
        item.Transform.SetPositionAndRotation(at.ToVector3(), Rotation.Z(degrees));
        T bullet = item.GetComponent<T>()!;
        bullet.bulletData = type;
        item.SetActive(true);
        return bullet;
    }

    /// <summary>Something bullets can hurt: a dynamic body with a solid (or trigger) circle, standing
    /// where the enemies' bodies stand, the one layer the craft's shots meet.</summary>
    public Target AddTarget(Vector2 at, float radius = 0.4f, bool trigger = false, bool enemy = false, float mass = 1f)
    {
        GameObject obj = Engine.CreateObject(enemy ? "TestEnemy" : "TestTarget");
        obj.Layer = GameLayers.EnemyBodies;
        obj.Transform.Position = at.ToVector3();
        Rigidbody2D body = obj.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return enemy ? obj.AddComponent<TestEnemy>() : obj.AddComponent<Target>();
    }

    public void Dispose() => Game.Dispose();
}
