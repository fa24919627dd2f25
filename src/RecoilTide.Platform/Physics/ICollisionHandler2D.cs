namespace RecoilTide.Platform.Physics;

/// <summary>
/// Implemented by components that want collision contacts: pairs where both colliders are solid. The
/// <see cref="Collision2D"/> passed in is reused for the next call: read it, do not keep it.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision);

    void OnCollisionExit2D(Collision2D collision)
    {
    }
}
