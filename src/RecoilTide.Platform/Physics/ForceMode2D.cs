namespace RecoilTide.Platform.Physics;

public enum ForceMode2D
{
    /// <summary>A continuous force: it acts over the next physics step, then is cleared.</summary>
    Force,

    /// <summary>An instantaneous impulse: the velocity changes at once by impulse / mass.</summary>
    Impulse,
}
