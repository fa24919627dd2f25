namespace RecoilTide.Tests.Support;

/// <summary>The demos' executable: a demo scene (its first argument) in the game's own host and window.</summary>
public sealed class DemosApp() : DesktopApp("RecoilTide.Demos", Path.Combine("samples", "RecoilTide.Demos"));
