using RecoilTide.Platform.Rendering;

namespace RecoilTide.Content;

/// <summary>
/// Every picture of the game, by key and pixel size. The window paints each key once at start; the
/// game fits pictures by these sizes. World pictures use 128 pixels per unit unless they say otherwise.
/// Facing: the craft and bullets point along +X (their right axis), enemies and sharks along +Y (up).
/// </summary>
public static class GameSprites
{
    private const float World = 128f;

    public static readonly SpriteCatalog Catalog = new();

    // the sea: one unit square, drawn repeating and anchored to the world
    public static readonly Sprite Water = Catalog.Add("water", 256, 256, 256f);

    // the craft and what it carries
    public static readonly Sprite Craft = Catalog.Add("craft", 160, 112, World);
    public static readonly Sprite CraftHull = Catalog.Add("craft-hull", 160, 112, World);

    // the craft's gun alone, barrel along -X, turret at the +X end: it swings with the aim
    public static readonly Sprite CraftGun = Catalog.Add("craft-gun", 120, 44, World);
    public static readonly Sprite Shield = Catalog.Add("shield", 192, 192, World);
    public static readonly Sprite Missile = Catalog.Add("missile", 56, 20, World);

    // the guns' pictures on the in-game display, each its own shape (the display fits them in)
    public static readonly Sprite GunBlaster = Catalog.Add("gun-blaster", 300, 96);
    public static readonly Sprite GunScatter = Catalog.Add("gun-scatter", 340, 120);
    public static readonly Sprite GunRapid = Catalog.Add("gun-rapid", 360, 90);
    public static readonly Sprite GunLaser = Catalog.Add("gun-laser", 440, 88);
    public static readonly Sprite GunCluster = Catalog.Add("gun-cluster", 320, 128);
    public static readonly Sprite GunWave = Catalog.Add("gun-wave", 300, 110);

    // enemies: each kind its own outline and colour
    public static readonly Sprite EnemyMelee = Catalog.Add("enemy-melee", 120, 120, World);
    public static readonly Sprite EnemyRazorback = Catalog.Add("enemy-razorback", 120, 120, World);
    public static readonly Sprite EnemyRavager = Catalog.Add("enemy-ravager", 120, 120, World);
    public static readonly Sprite EnemyBrute = Catalog.Add("enemy-brute", 160, 160, World);
    public static readonly Sprite EnemyBomber = Catalog.Add("enemy-bomber", 136, 136, World);
    public static readonly Sprite EnemySplitter = Catalog.Add("enemy-splitter", 152, 152, World);
    public static readonly Sprite EnemySplitterSmall = Catalog.Add("enemy-splitter-small", 88, 88, World);
    public static readonly Sprite EnemyGlow = Catalog.Add("enemy-glow", 128, 128, World);

    // bullets are painted white-hot and take their type's colour from the renderer's tint
    public static readonly Sprite BulletRound = Catalog.Add("bullet-round", 32, 32, World);
    public static readonly Sprite BulletBolt = Catalog.Add("bullet-bolt", 64, 24, World);
    public static readonly Sprite BulletWave = Catalog.Add("bullet-wave", 40, 72, World);
    public static readonly Sprite BulletLaser = Catalog.Add("bullet-laser", 128, 16, World);

    // pickups: round badges with an icon
    public static readonly Sprite PickupLifesteal = Catalog.Add("pickup-lifesteal", 96, 96, World);
    public static readonly Sprite PickupFireRate = Catalog.Add("pickup-firerate", 96, 96, World);
    public static readonly Sprite PickupDoubleShot = Catalog.Add("pickup-doubleshot", 96, 96, World);
    public static readonly Sprite PickupTripleShot = Catalog.Add("pickup-tripleshot", 96, 96, World);
    public static readonly Sprite PickupSlow = Catalog.Add("pickup-slow", 96, 96, World);
    public static readonly Sprite PickupBurn = Catalog.Add("pickup-burn", 96, 96, World);
    public static readonly Sprite PickupDamage = Catalog.Add("pickup-damage", 96, 96, World);

    // decoration under the surface
    public static readonly Sprite Shark = Catalog.Add("shark", 112, 288, World);

    // effects
    public static readonly Sprite Spark = Catalog.Add("spark", 32, 32, World);
    public static readonly Sprite Foam = Catalog.Add("foam", 48, 48, World);

    // the interface (pixels per unit do not matter to canvases)
    public static readonly Sprite Panel = Catalog.Add("panel", 96, 96);
    public static readonly Sprite Button = Catalog.Add("button", 192, 64);
    public static readonly Sprite ButtonPressed = Catalog.Add("button-pressed", 192, 64);
    public static readonly Sprite IconGear = Catalog.Add("icon-gear", 64, 64);
    public static readonly Sprite IconLock = Catalog.Add("icon-lock", 64, 64);
    public static readonly Sprite IconEmptySlot = Catalog.Add("icon-empty-slot", 64, 64);
    public static readonly Sprite JoystickBase = Catalog.Add("joystick-base", 256, 256);
    public static readonly Sprite JoystickHandle = Catalog.Add("joystick-handle", 128, 128);
}
