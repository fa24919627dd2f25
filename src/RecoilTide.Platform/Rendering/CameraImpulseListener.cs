namespace RecoilTide.Platform.Rendering;

/// <summary>On the camera: shakes the view with the impulses in flight and lets it settle back to rest.</summary>
public sealed class CameraImpulseListener : Component
{
    /// <summary>Scales every shake this camera feels.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>Off: the view stays still whatever impulses arrive (a player who wants no shake at all).
    /// Takes effect in the same frame, on shakes already under way too.</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>What the impulses in flight are multiplied by on this camera.</summary>
    public float EffectiveGain => ShakeEnabled ? Gain : 0f;

    internal Camera? Camera { get; private set; }

    protected internal override void OnEnable()
    {
        Camera = GetComponent<Camera>();
        if (Camera is null)
        {
            Log.Error("CameraImpulseListener/OnEnable", "No camera on " + Name);
            return;
        }

        Engine.GetSystem<RenderingSystem>().Register(this);
    }

    protected internal override void OnDisable() => Engine.GetSystem<RenderingSystem>().Unregister(this);
}
