using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Benchmarks;

/// <summary>Counts contact events, allocating nothing, so that dispatch reaches a handler.</summary>
public sealed class ContactTally : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public int Count;

    public void OnTriggerEnter2D(Collider2D other) => Count++;

    public void OnTriggerExit2D(Collider2D other) => Count++;

    public void OnCollisionEnter2D(Collision2D collision) => Count++;

    public void OnCollisionExit2D(Collision2D collision) => Count++;
}
