namespace RecoilTide.Platform.Physics;

/// <summary>Dynamic bodies answer forces and contacts; kinematic ones move only by their velocity or by
/// code; static ones stay where they are put.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
