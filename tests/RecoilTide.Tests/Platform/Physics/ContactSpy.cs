/*
 * Writes down the contact callbacks an object gets, in the order they arrive, so that a test can
 * compare the whole sequence as one string through Log. Collision enters are also kept in full in
 * Copies, and OnEnter lets a test act from inside a trigger callback.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>Records every contact event its object receives as "enter:name", "exit:name",
/// "hit:name" (collision enter) and "part:name" (collision exit).</summary>
public sealed class ContactSpy : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public List<string> Events { get; } = new();

    public List<Collision2D> Copies { get; } = new();

    public Action<Collider2D>? OnEnter { get; set; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add("enter:" + other.Name);
        // Runs after the event is logged, so whatever the callback sets off is recorded behind it.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => Events.Add("exit:" + other.Name);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("hit:" + collision.Collider.Name);
        // A fresh object filled value by value keeps the contact as it stood during this call,
        // whatever becomes of the one passed in.
        Copies.Add(new Collision2D
        {
            Collider = collision.Collider,
            OtherCollider = collision.OtherCollider,
            Point = collision.Point,
            RelativeVelocity = collision.RelativeVelocity,
        });
    }

    public void OnCollisionExit2D(Collision2D collision) => Events.Add("part:" + collision.Collider.Name);

    public string Log => string.Join(" ", Events);
}
