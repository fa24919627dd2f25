namespace RecoilTide.Tests.Support;

/// <summary>A theory whose behaviour only Linux has (its display variables, its signals); skipped elsewhere,
/// saying why, rather than passing without running.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: " + why;
        }
    }
}
