namespace RecoilTide.Presentation;

/// <summary>"analytics.json": whether the player lets the game write its analytics log.</summary>
public sealed class AnalyticsSettingData
{
    public bool enabled = true;
}
