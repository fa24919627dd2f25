namespace RecoilTide.Platform.Services;

/// <summary>How far the signed-in player is with one achievement of the catalogue.</summary>
public readonly record struct AchievementProgress(AchievementDefinition Definition, int Steps, bool Unlocked);
