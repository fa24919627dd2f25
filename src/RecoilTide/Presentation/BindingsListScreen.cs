using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>Sits on the controls list: when the list goes (its back button, or the options closing under
/// it) a waiting capture and an open question go with it, so nothing holds the keys back afterwards.</summary>
public sealed class BindingsListScreen : Component
{
    public BindingsManager? manager;

    protected override void OnDisable() => manager?.CloseList();
}
