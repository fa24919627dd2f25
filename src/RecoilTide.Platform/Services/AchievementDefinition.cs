namespace RecoilTide.Platform.Services;

/// <summary>
/// One achievement as the game services know it. <see cref="TotalSteps"/> above 0 makes it incremental:
/// it is unlocked when increments reach that many steps.
/// </summary>
public sealed record AchievementDefinition(string Id, string Title, string Description, int TotalSteps = 0)
{
    /// <summary>The length of a valid achievement identifier.</summary>
    public const int IdLength = 18;

    public bool IsIncremental => TotalSteps > 0;
}
