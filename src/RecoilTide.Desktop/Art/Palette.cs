/*
 * Shared colour constants for the art recipes, kept in one place so that sprites drawn by separate
 * methods match. They are read-only values and can be read from several painting threads at once.
 * Three-byte colours are opaque; recipes that need transparency derive it with WithAlpha and leave
 * the constant as it is. Several colours serve more than one sprite, so look for the other uses
 * before changing one.
 */
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>
/// The game's colours. A deep, cool sea; warm, bright friends (the craft, the interface's gold); each
/// enemy kind one saturated hue of its own; every figure edged with the same dark ink so it reads at a glance.
/// </summary>
internal static class Palette
{
    // sea, from the depths to the glints
    public static readonly SKColor SeaAbyss = new(0x04, 0x1B, 0x2F);
    /// <summary>
    /// Colour of the lowest troughs in the water tile, where the blend starts.
    /// </summary>
    public static readonly SKColor SeaDeep = new(0x07, 0x2A, 0x46);
    /// <summary>
    /// Reached at 70% of the way from trough to crest; below that the water blends from SeaDeep to
    /// this.
    /// </summary>
    public static readonly SKColor SeaMid = new(0x0D, 0x43, 0x67);
    /// <summary>
    /// The water goes only 60% of the way from SeaMid to this colour, so before caustics the
    /// brightest crest is about (22, 88, 126), not (28, 102, 142).
    /// </summary>
    public static readonly SKColor SeaLight = new(0x1C, 0x66, 0x8E);
    /// <summary>
    /// Mixed into the water at 42% at most, so the threads stay tinted by the sea beneath them.
    /// </summary>
    public static readonly SKColor Caustic = new(0x5C, 0xB8, 0xD6);
    public static readonly SKColor Foam = new(0xE4, 0xF6, 0xFF);

    // the ink every figure is edged with, and the shadow it casts on the water
    public static readonly SKColor Ink = new(0x0A, 0x14, 0x22);
    /// <summary>
    /// The fourth byte is alpha: 0x8C is 140 of 255, about 55% opaque, so what lies beneath shows
    /// through.
    /// </summary>
    public static readonly SKColor Shadow = new(0x02, 0x0C, 0x16, 0x8C);

    // the craft
    public static readonly SKColor Hull = new(0xF4, 0xEA, 0xD2);
    public static readonly SKColor HullShade = new(0xC9, 0xB8, 0x92);
    public static readonly SKColor Stripe = new(0xFF, 0x7A, 0x2F);
    public static readonly SKColor Deck = new(0xB9, 0x7A, 0x45);
    public static readonly SKColor DeckDark = new(0x8A, 0x55, 0x2C);
    public static readonly SKColor Steel = new(0x49, 0x57, 0x6B);
    public static readonly SKColor SteelLight = new(0x9A, 0xAB, 0xC0);
    public static readonly SKColor Glass = new(0x7F, 0xE3, 0xFF);

    // enemies
    public static readonly SKColor MeleeRed = new(0xEE, 0x3D, 0x4C);
    public static readonly SKColor MeleeDark = new(0x95, 0x17, 0x2B);
    public static readonly SKColor MeleeLight = new(0xFF, 0x93, 0x8F);
    public static readonly SKColor RazorbackAmber = new(0xF2, 0x9B, 0x22);
    public static readonly SKColor RazorbackDark = new(0x9A, 0x4E, 0x0C);
    public static readonly SKColor RazorbackLight = new(0xFF, 0xD6, 0x80);
    public static readonly SKColor RavagerBone = new(0xDD, 0xE0, 0xE8);
    public static readonly SKColor RavagerDark = new(0x6E, 0x74, 0x86);
    public static readonly SKColor RavagerLight = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor BruteGreen = new(0x3F, 0xB8, 0x6A);
    public static readonly SKColor BruteDark = new(0x17, 0x5E, 0x3A);
    public static readonly SKColor BruteLight = new(0xA8, 0xF0, 0xB8);
    public static readonly SKColor BruteHorn = new(0xE8, 0xE2, 0xC8);
    public static readonly SKColor BomberYellow = new(0xFF, 0xB8, 0x1F);
    public static readonly SKColor BomberDark = new(0xB3, 0x62, 0x00);
    public static readonly SKColor BomberCore = new(0xFF, 0x2E, 0x2E);
    public static readonly SKColor SplitterViolet = new(0x9B, 0x5C, 0xFF);
    public static readonly SKColor SplitterDark = new(0x4F, 0x22, 0xA8);
    public static readonly SKColor SplitterLight = new(0xD9, 0xB8, 0xFF);
    public static readonly SKColor SplitterSmall = new(0xE0, 0x6C, 0xF5);
    public static readonly SKColor SplitterSmallDark = new(0x8E, 0x23, 0xA6);

    // pickups, one hue per effect
    public static readonly SKColor Badge = new(0x10, 0x22, 0x38);
    public static readonly SKColor Lifesteal = new(0xFF, 0x4D, 0x6D);
    /// <summary>
    /// Also fills the inner core of the burn pickup's flame, so a change here alters both badges.
    /// </summary>
    public static readonly SKColor FireRate = new(0xFF, 0xD1, 0x3B);
    public static readonly SKColor DoubleShot = new(0x3D, 0xE8, 0xD0);
    public static readonly SKColor TripleShot = new(0x4D, 0x9B, 0xFF);
    public static readonly SKColor Slow = new(0xA8, 0xE6, 0xFF);
    public static readonly SKColor Burn = new(0xFF, 0x7B, 0x1C);
    /// <summary>
    /// Colours the sword's guard and grip as well as the badge ring; the blade itself is white.
    /// </summary>
    public static readonly SKColor Damage = new(0xFF, 0x4F, 0xD8);

    // the interface
    public static readonly SKColor PanelFill = new(0x12, 0x25, 0x3C);
    /// <summary>
    /// Top of the panel gradient, which fades into PanelFill by 35% of the height and stays there.
    /// </summary>
    public static readonly SKColor PanelTop = new(0x1B, 0x36, 0x55);
    public static readonly SKColor PanelEdge = new(0x3B, 0x6E, 0x98);
    /// <summary>
    /// A pressed button starts its gradient from a mix of this and ButtonBottom, which dulls the
    /// face without a further constant.
    /// </summary>
    public static readonly SKColor ButtonTop = new(0x3F, 0xD6, 0xC4);
    public static readonly SKColor ButtonBottom = new(0x18, 0x98, 0x8C);
    /// <summary>
    /// Shows only as the strip below a raised button's face; a pressed face covers it.
    /// </summary>
    public static readonly SKColor ButtonLip = new(0x0C, 0x5A, 0x55);
    /// <summary>
    /// Middle tone of the gear and top of the lock's body.
    /// </summary>
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    /// <summary>
    /// Shades the gear's rim and inner ring and the bottom of the lock's body.
    /// </summary>
    public static readonly SKColor GoldDark = new(0xB9, 0x7E, 0x0B);
    public static readonly SKColor GoldLight = new(0xFF, 0xE9, 0x9A);
    public static readonly SKColor LockSteel = new(0xB8, 0xC4, 0xD3);
    public static readonly SKColor LockDark = new(0x5A, 0x67, 0x7A);

    /// <summary>What a key with no recipe is painted: impossible to overlook.</summary>
    public static readonly SKColor Missing = new(0xFF, 0x00, 0xFF);
}
