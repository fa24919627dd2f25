using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content;

/// <summary>
/// The player's craft as the scene holds it: the body and its hull, the aim pivot with the shoot
/// points, lights and foam, the death effect, the bars and the gun's picture on the in-game display,
/// the aim input and the camera that trails the craft.
/// </summary>
public static class CraftContent
{
    /// <summary>Mass of the craft; with the drag it sets how far one push carries.</summary>
    public const float Mass = 1f;

    /// <summary>Linear drag: the craft glides about half a second after the gun stops, then settles
    /// (some four units from full speed).</summary>
    public const float Drag = 1.8f;

    /// <summary>Push per second of firing: with the drag, a top speed of about 8 units per second. From
    /// rest the craft crosses a wide view in about three seconds, firing the other way stops it within
    /// half a second, and a third of a second of sideways fire dodges it a body length or more.</summary>
    public const float KnockbackForce = 15f;

    /// <summary>How far the muzzles stand from the craft's centre, toward the aim: the barrel's end.</summary>
    public const float MuzzleDistance = 0.78f;

    /// <summary>The gun picture's centre from the craft's centre, toward the aim, so its turret sits on the centre.</summary>
    public const float GunOffset = 0.3f;

    public const int HullSortingOrder = 10;
    public const int FoamSortingOrder = 4;

    /// <summary>The camera's top speed factor: fast enough to keep the craft in view at full tilt.</summary>
    public const float CameraMaxVelocity = 30f;

    /// <summary>Adds the shots and the distance sailed to the headless summary.</summary>
    private static readonly Action<RunReport> ReportCraft = report =>
    {
        Player? player = ReferenceManager.instance?.Player;
        report.Set("shotsFired", player?.BulletsFired ?? 0);
        report.Set("craftTravel", Math.Round(player?.Travel ?? 0.0, 3));
    };

    /// <summary>Builds the craft on its (inactive) object and returns its player component.</summary>
    public static Player BuildCraft(GameObject craft, GameApp app)
    {
        ArgumentNullException.ThrowIfNull(craft);
        ArgumentNullException.ThrowIfNull(app);
        if (!app.Report.Contributors.Contains(ReportCraft))
        {
            app.Report.Contributors.Add(ReportCraft);
        }

        return BuildCraft(craft.AddComponent<Player>(), app.Assets, app.Options.Gun);
    }

    /// <summary>Builds the craft around <paramref name="player"/>, already added to its (inactive)
    /// object, with the gun named <paramref name="chosen"/> (the starting gun when null).</summary>
    public static TPlayer BuildCraft<TPlayer>(TPlayer player, DataAssetSet assets, string? chosen) where TPlayer : Player
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(assets);
        GameObject craft = player.GameObject;
        Engine engine = craft.Engine;

        // the craft's own bullets pass through it, and through one another
        var physics = engine.GetSystem<PhysicsWorld>();
        physics.SetLayerCollision(GameLayers.PlayerProjectiles, GameLayers.Craft, false);
        physics.SetLayerCollision(GameLayers.PlayerProjectiles, GameLayers.PlayerProjectiles, false);

        Rigidbody2D body = craft.AddComponent<Rigidbody2D>();
        body.Mass = Mass;
        body.Drag = Drag;
        body.FreezeRotation = true;
        CircleCollider2D hullCollider = craft.AddComponent<CircleCollider2D>();
        hullCollider.Radius = 0.42f;

        AudioSource audio = craft.AddComponent<AudioSource>();
        audio.OutputGroup = engine.GetSystem<AudioSystem>().Mixer.Player;
        CameraImpulseSource shake = craft.AddComponent<CameraImpulseSource>();

        GameObject graphics = engine.CreateObject("Graphics", craft.Transform);
        GameObject hull = engine.CreateObject("Hull", graphics.Transform);

        // the hull turns about its deck, where the gun's turret stands, not about its picture's middle
        GameObject hullPicture = engine.CreateObject("HullPicture", hull.Transform);
        hullPicture.Transform.LocalPosition = new Vector3(0.12f, 0f, 0f);
        SpriteRenderer hullSprite = hullPicture.AddComponent<SpriteRenderer>();
        hullSprite.Sprite = GameSprites.CraftHull;
        hullSprite.SortingOrder = HullSortingOrder;
        GameObject bubble = engine.CreateObject("Shield", graphics.Transform);
        SpriteRenderer shieldSprite = bubble.AddComponent<SpriteRenderer>();
        shieldSprite.Sprite = GameSprites.Shield;
        shieldSprite.SortingOrder = HullSortingOrder + 2;
        shieldSprite.Enabled = false;

        // the aim pivot's right axis points away from the aim; the muzzles face the aim
        // (it rides with the visible parts, which hide outside a round)
        GameObject pivot = engine.CreateObject("AimPivot", graphics.Transform);

        // the gun swings with the aim at once, so shots always leave its barrel; it fades with the hull
        GameObject gunObject = engine.CreateObject("Gun", pivot.Transform);
        gunObject.Transform.LocalPosition = new Vector3(-GunOffset, 0f, 0f);
        SpriteRenderer gunSprite = gunObject.AddComponent<SpriteRenderer>();
        gunSprite.Sprite = GameSprites.CraftGun;
        gunSprite.SortingOrder = HullSortingOrder + 1;
        Transform single = ShootPoint(pivot, "ShootPoint", 0f, 0f);
        Transform[] doubles = [ShootPoint(pivot, "DoubleShootPoint 1", 0.17f, 0f), ShootPoint(pivot, "DoubleShootPoint 2", -0.17f, 0f)];
        Transform[] triples =
        [
            ShootPoint(pivot, "TripleShootPoint 1", 0f, 0f),
            ShootPoint(pivot, "TripleShootPoint 2", 0.24f, 9f),
            ShootPoint(pivot, "TripleShootPoint 3", -0.24f, -9f),
        ];
        GameObject missilePoint = engine.CreateObject("MissileLaunchPoint", craft.Transform);
        missilePoint.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        missilePoint.Transform.LocalRotation = Rotation.Z(90f);

        GameObject flashObject = engine.CreateObject("MuzzleFlash", pivot.Transform);
        flashObject.Transform.LocalPosition = new Vector3(-MuzzleDistance - 0.1f, 0f, 0f);
        Light2D flash = flashObject.AddComponent<Light2D>();
        flash.Radius = 1.8f;
        flash.Intensity = 1.5f;
        flash.Falloff = 0.85f;
        flash.Enabled = false;

        GameObject lamp = engine.CreateObject("NightLight", craft.Transform);
        Light2D nightLight = lamp.AddComponent<Light2D>();
        nightLight.Colour = new Colour(1f, 0.9f, 0.72f);
        nightLight.Radius = 3.6f;
        nightLight.Intensity = 0.9f;
        nightLight.Falloff = 0.55f;

        ParticleSystem[] foam = [Foam(pivot, 0.26f), Foam(pivot, -0.26f)];
        ParticleSystem death = DeathEffect(craft);

        player.gameStarted = GameAssets.Get<SharedVariable<bool>>(assets, GameAssets.GameStarted);
        player.timeOfDay = GameAssets.Get<SharedVariable<float>>(assets, GameAssets.TimeOfDay);
        player.shootMode = GameAssets.Get<SharedVariable<int>>(assets, GunContent.ShootMode);
        player.shootRateModifier = GameAssets.Get<SharedVariable<float>>(assets, GunContent.ShootRateModifier);
        player.singleShootPoint = single;
        player.doubleShootPoints = doubles;
        player.tripleShootPoints = triples;
        player.missileLaunchPoint = missilePoint.Transform;
        player.rotateTransform = pivot.Transform;
        player.bodyTransform = hull.Transform;
        player.muzzleFlashLight = flash;
        player.cameraShakeSource = shake;
        player.knockbackForce = KnockbackForce;
        player.foamParticles = foam;
        player.deathFX = death;
        player.maxShieldHP = 40f;
        player.shieldBubble = shieldSprite;
        player.audioSource = audio;
        player.deathSound = DeathSound();
        player.missileSound = MissileSound();
        player.nightLight = nightLight;
        player.graphicsParent = graphics;
        player.spriteRenderers = [hullSprite, gunSprite, shieldSprite];

        // a gun named on the command line is for this run only; the save is not touched
        GunType? gun = chosen is null ? null : GunContent.Find(assets, chosen);
        if (chosen is not null && gun is null)
        {
            Log.Error("CraftContent/BuildCraft", "No gun named " + chosen + "; the starting gun is equipped");
        }

        player.gun = gun ?? GunContent.Find(assets, GunContent.StartingGun);

        // the aim input lives beside the craft
        engine.CreateObject("CrossPlatformInput").AddComponent<CrossPlatformInput>().craft = player.Transform;
        return player;
    }

    /// <summary>The hit-point and shield bars, the gun's picture and the joystick, on the in-game display.</summary>
    public static void BuildDisplay(GameInterface display, Player player)
    {
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(player);
        Transform canvas = display.InGameCanvas.Transform;

        BuildLowHealthWarning(canvas, player);
        RectTransform panel = UiFactory.CreateGroup(canvas, "CraftStatus");
        panel.Place(new Vector2(0f, 1f), new Vector2(420f, 210f), new Vector2(36f, -32f));

        player.hpFillImage = Bar(panel.Transform, "HitPoints", new Vector2(0f, 0f), 30f, new Colour(0.32f, 0.9f, 0.45f));
        RectTransform shieldHolder = UiFactory.CreateGroup(panel.Transform, "ShieldBar");
        shieldHolder.Place(new Vector2(0f, 1f), new Vector2(380f, 18f), new Vector2(0f, -42f));
        player.shieldSlider = Bar(shieldHolder.Transform, "Shield", Vector2.Zero, 18f, new Colour(0.45f, 0.85f, 1f));
        player.shieldSliderParent = shieldHolder.GameObject;

        Image gunPicture = UiFactory.CreateImage(panel.Transform, "GunImage", Colour.White);
        gunPicture.RaycastTarget = false;
        gunPicture.PreserveAspect = true;
        gunPicture.RectTransform.Place(new Vector2(0f, 1f), new Vector2(300f, 96f), new Vector2(0f, -76f));
        player.gunImage = gunPicture;

        // the on-screen joystick shows only when the settings ask for it
        Joystick joystick = UiFactory.CreateJoystick(canvas, "Joystick", JoystickMode.Floating, new Vector2(900f, 700f));
        joystick.RectTransform.Place(new Vector2(0f, 0f), new Vector2(900f, 700f), new Vector2(0f, 0f));
        DrawJoystickZone(joystick);
        joystick.GameObject.SetActive(false);
        if (CrossPlatformInput.instance is { } input)
        {
            input.joystick = joystick;
        }
        else if (player.Engine.FindComponent<CrossPlatformInput>() is { } found)
        {
            found.joystick = joystick;
        }
    }

    /// <summary>The screen's red edge and the heartbeat of low hit points, under the rest of the display.</summary>
    private static void BuildLowHealthWarning(Transform canvas, Player player)
    {
        RectTransform group = UiFactory.CreateGroup(canvas, "LowHealthWarning");
        group.Stretch();

        // edges from wide to narrow, each faint: where they pile up at the border the red is strongest,
        // so together they read as a glow creeping in rather than a frame
        (float width, float alpha)[] layers =
        [
            (200f, 0.035f), (175f, 0.035f), (150f, 0.04f), (127f, 0.04f), (105f, 0.045f), (85f, 0.05f),
            (66f, 0.055f), (48f, 0.06f), (32f, 0.07f), (17f, 0.09f),
        ];
        var edges = new Image[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            Image edge = UiFactory.CreateImage(group.Transform, "Edge " + (i + 1), new Colour(1f, 0.08f, 0.06f, layers[i].alpha));
            edge.OutlineWidth = layers[i].width;
            edge.RaycastTarget = false;
            edge.RectTransform.Stretch(-8f);
            edges[i] = edge;
        }

        LowHealthWarning warning = group.GameObject.AddComponent<LowHealthWarning>();
        warning.player = player;
        warning.edges = edges;
        AudioSource audio = group.GameObject.AddComponent<AudioSource>();
        audio.OutputGroup = player.Engine.GetSystem<AudioSystem>().Mixer.Player;
        warning.audioSource = audio;
        warning.heartbeat = HeartbeatSound();
        player.lowHealthWarning = warning;
    }

    /// <summary>The joystick answers only inside its area: while it is the aim, that area shows, faintly
    /// filled and edged, with a word on what to do there, so the player knows where to press.</summary>
    private static void DrawJoystickZone(Joystick joystick)
    {
        if (joystick.GetComponent<Image>() is { } area)
        {
            area.Colour = new Colour(1f, 1f, 1f, 0.045f);
            area.CornerRadius = 40f;
        }

        Image edge = UiFactory.CreateImage(joystick.Transform, "ZoneEdge", new Colour(1f, 1f, 1f, 0.2f), 40f);
        edge.OutlineWidth = 3f;
        edge.RaycastTarget = false;
        edge.RectTransform.Stretch(12f);
        TextLabel hint = UiFactory.CreateText(joystick.Transform, "ZoneHint", "Press and drag here to aim", 30f, FontWeight.SemiBold,
            TextAlignment.MiddleCenter, new Colour(1f, 1f, 1f, 0.45f));
        hint.Wrap = false;
        hint.RaycastTarget = false;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 50f), new Vector2(0f, -40f));
    }

    /// <summary>Makes the camera trail the craft.</summary>
    public static CameraFollow FollowCraft(Camera camera, Player player)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(player);
        CameraFollow follow = camera.GameObject.AddComponent<CameraFollow>();
        follow.playerTransform = player.Transform;
        follow.maxVelocity = CameraMaxVelocity;
        return follow;
    }

    private static Image Bar(Transform parent, string name, Vector2 position, float height, Colour colour)
    {
        Image back = HudPlate.Create(parent, name + "Back", height / 2f);
        back.RectTransform.Place(new Vector2(0f, 1f), new Vector2(380f, height), position);
        Image fill = UiFactory.CreateImage(back.Transform, name + "Fill", colour, height / 2f);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 1f;
        return fill;
    }

    private static Transform ShootPoint(GameObject pivot, string name, float sideways, float splay)
    {
        GameObject point = pivot.Engine.CreateObject(name, pivot.Transform);
        point.Transform.LocalPosition = new Vector3(-MuzzleDistance, sideways, 0f);

        // facing the aim (opposite the pivot's right axis), fanned a little outward for the side muzzles
        point.Transform.LocalRotation = Rotation.Z(180f - splay);
        return point.Transform;
    }

    private static ParticleSystem Foam(GameObject pivot, float sideways)
    {
        GameObject emitter = pivot.Engine.CreateObject("Foam", pivot.Transform);
        emitter.Transform.LocalPosition = new Vector3(-0.38f, sideways, 0f);
        emitter.Transform.LocalRotation = Rotation.Z(180f + (sideways > 0f ? -30f : 30f));
        ParticleSystem foam = emitter.AddComponent<ParticleSystem>();
        foam.Looping = false;
        foam.PlayOnAwake = false;
        // long enough to bridge the gap between the slow guns' kicks into one wake
        foam.Duration = 0.55f;
        foam.EmissionRate = 36f;
        foam.StartLifetime = new FloatRange(0.6f, 1.1f);
        foam.StartSpeed = new FloatRange(0.3f, 0.9f);
        foam.StartSize = new FloatRange(0.16f, 0.3f);
        foam.StartColour = new Colour(0.9f, 0.97f, 1f, 0.75f);
        foam.ColourOverLifeEnd = new Colour(1f, 1f, 1f, 0f);
        foam.SizeOverLifeEnd = 2.4f;
        foam.SpreadAngle = 50f;
        foam.Drag = 1.5f;
        foam.MaxParticles = 96;
        foam.Sprite = GameSprites.Foam;
        foam.SortingOrder = FoamSortingOrder;
        return foam;
    }

    private static ParticleSystem DeathEffect(GameObject craft)
    {
        GameObject holder = craft.Engine.CreateObject("DeathFX", craft.Transform);
        ParticleSystem death = holder.AddComponent<ParticleSystem>();
        death.Looping = false;
        death.PlayOnAwake = false;
        death.Duration = 1f;
        death.EmissionRate = 0f;
        death.AddBurst(0f, 44);
        death.AddBurst(0.12f, 20);
        // the sparks burn out within the fade, before the craft's object goes
        death.StartLifetime = new FloatRange(0.3f, 0.5f);
        death.StartSpeed = new FloatRange(2f, 6.5f);
        death.StartSize = new FloatRange(0.3f, 0.65f);
        death.StartColour = new Colour(1f, 0.72f, 0.3f);
        death.ColourOverLifeEnd = new Colour(0.5f, 0.5f, 0.5f, 0f);
        death.SizeOverLifeEnd = 0.4f;
        death.Drag = 2.2f;
        death.MaxParticles = 80;
        death.Sprite = GameSprites.Spark;
        death.Emissive = true;
        death.SortingOrder = HullSortingOrder + 5;
        return death;
    }

    private static AudioClip DeathSound() => new SynthBuffer(1.1f)
        .Noise(0f, 1.05f, 0.85f, Envelope.Pluck(1f), 0.6f, 0.03f, seed: 21)
        .Sweep(Waveform.Sine, 0f, 0.7f, 320f, 40f, 0.8f, Envelope.Pluck(0.7f))
        .Sweep(Waveform.Square, 0.05f, 0.4f, 600f, 90f, 0.25f, Envelope.Pluck(0.4f))
        .LowPass(3000f).Normalise(0.85f).ToClip("craft destroyed");

    /// <summary>Lub-dub: two low thumps, the second softer, felt more than heard.</summary>
    private static AudioClip HeartbeatSound() => new SynthBuffer(0.5f)
        .Sweep(Waveform.Sine, 0f, 0.13f, 78f, 46f, 0.95f, Envelope.Pluck(0.13f))
        .Sweep(Waveform.Sine, 0.2f, 0.15f, 66f, 40f, 0.7f, Envelope.Pluck(0.15f))
        .LowPass(360f).Normalise(0.8f).ToClip("heartbeat");

    private static AudioClip MissileSound() => new SynthBuffer(0.45f)
        .Noise(0f, 0.42f, 0.6f, Envelope.Swell(0.05f, 0.3f), 0.25f, 0.9f, seed: 22)
        .Sweep(Waveform.Triangle, 0f, 0.3f, 300f, 900f, 0.3f, Envelope.Pluck(0.3f))
        .Normalise(0.6f).ToClip("missile launch");
}
