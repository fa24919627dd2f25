namespace RecoilTide.Platform;

public static class BuildInfo
{
#if DEBUG
    public static readonly bool IsDevelopmentBuild = true;
#else
    public static readonly bool IsDevelopmentBuild;
#endif
}
