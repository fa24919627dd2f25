namespace RecoilTide.Platform.Services;

/// <summary>A local profile as the sign-in dialog lists it.</summary>
public readonly record struct ProfileSummary(string Id, string Name);
