using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>Removes its scene object <see cref="seconds"/> after it is first enabled.</summary>
public sealed class DestroyAfterSeconds : Component
{
    public float seconds = 5f;

    private readonly Action destroySelf;
    private double deadline = double.NaN;

    public DestroyAfterSeconds() => destroySelf = DestroySelf;

    protected override void Start()
    {
        deadline = Time.Time + Math.Max(seconds, 0f);
        Schedule();
    }

    protected override void OnEnable()
    {
        // deactivating cancels the pending call: an object shown again keeps its original deadline
        if (!double.IsNaN(deadline))
        {
            Schedule();
        }
    }

    private void Schedule()
    {
        CancelInvoke(destroySelf);
        Invoke(destroySelf, (float)Math.Max(deadline - Time.Time, 0d));
    }

    private void DestroySelf() => Destroy(GameObject);
}
