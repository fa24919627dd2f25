namespace RecoilTide.Persistence;

/// <summary>An achievement's reward paid, and whether the game services have heard of it.</summary>
[Serializable]
public class AchievementData
{
    public bool rewarded;
    public bool gpgsUploaded;

    public AchievementData(bool rewarded, bool gpgsUploaded)
    {
        this.rewarded = rewarded;
        this.gpgsUploaded = gpgsUploaded;
    }
}
