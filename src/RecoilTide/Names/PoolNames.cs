namespace RecoilTide.Names;

/// <summary>The pool names the game itself fixes. Other pool names come from the bullet, enemy and drop
/// types, each with its template.</summary>
public static class PoolNames
{
    /// <summary>Homing missiles the player launches.</summary>
    public const string Missile = "Missile";

    /// <summary>One-shot sound players.</summary>
    public const string SfxPlayer = "SFXPlayer";

    /// <summary>The decorative sharks.</summary>
    public const string Shark = "Shark";
}
