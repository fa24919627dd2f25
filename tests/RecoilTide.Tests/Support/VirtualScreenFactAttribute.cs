namespace RecoilTide.Tests.Support;

/// <summary>A window test on a virtual screen of its own size (and, with <see cref="Pointer"/>, with the
/// pointer driven by xdotool); skipped, saying why, where those tools are missing.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute(bool pointer = false)
    {
        Pointer = pointer;
        if ((pointer ? DesktopApp.NoPointerReason : DesktopApp.NoVirtualScreenReason) is { } reason)
        {
            Skip = reason;
        }
    }

    public bool Pointer { get; }
}
