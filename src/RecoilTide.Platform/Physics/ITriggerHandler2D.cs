namespace RecoilTide.Platform.Physics;

/// <summary>
/// Implemented by components that want trigger contacts: pairs where either collider is a trigger.
/// Called after the physics step on the components of the collider's object, and of its rigid body's
/// object when that is a parent. Only live (active and enabled) components are called.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
