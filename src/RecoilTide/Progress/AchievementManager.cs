using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>
/// Holds the game's achievements: loads them before the first frame, saves them with the rest of the
/// game, and after each sign-in has them send again the reports that did not arrive. The achievements
/// themselves watch their numbers and pay their rewards.
/// </summary>
public class AchievementManager : Component
{
    internal List<IntAchievement> intAchivements = new();
    internal List<UlongAchievement> ulongAchievements = new();

    /// <summary>The achievements earned so far, this run's and those the save remembers.</summary>
    public int RewardedCount
    {
        get
        {
            int count = 0;
            foreach (IntAchievement a in intAchivements)
            {
                count += a.IsRewarded ? 1 : 0;
            }

            foreach (UlongAchievement a in ulongAchievements)
            {
                count += a.IsRewarded ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>A sign-in came before the achievements were loaded; the reports go once they are.</summary>
    private bool checkWhenLoaded;

    private bool loaded;

    protected override void Start()
    {
        Load();
        if (checkWhenLoaded)
        {
            checkWhenLoaded = false;
            CheckIfUploaded();
        }
    }

    /// <summary>After a sign-in: every report that did not arrive goes again.</summary>
    public void CheckIfUploaded()
    {
        if (!loaded)
        {
            // before the flags are read every report would look pending: the first increment would
            // go twice
            checkWhenLoaded = true;
            return;
        }

        foreach (IntAchievement a in intAchivements)
        {
            a.CheckIfUploaded();
        }

        foreach (UlongAchievement a in ulongAchievements)
        {
            a.CheckIfUploaded();
        }
    }

    /// <summary>Writes every achievement's flags into the in-memory save container; never the file.</summary>
    public void Save()
    {
        foreach (IntAchievement a in intAchivements)
        {
            a.Save();
        }

        foreach (UlongAchievement a in ulongAchievements)
        {
            a.Save();
        }
    }

    /// <summary>Reads every achievement's flags; one not yet rewarded listens to its number.</summary>
    public void Load()
    {
        loaded = true;

        // room for every achievement's entry, so the first one earned mid-round grows nothing
        SaveData.saveGame.achievementData?.EnsureCapacity(intAchivements.Count + ulongAchievements.Count);
        foreach (IntAchievement a in intAchivements)
        {
            a.Load();
        }

        foreach (UlongAchievement a in ulongAchievements)
        {
            a.Load();
        }
    }

    /// <summary>Takes every achievement's entry out of the container (memory only).</summary>
    public void Delete()
    {
        foreach (IntAchievement a in intAchivements)
        {
            a.Delete();
        }

        foreach (UlongAchievement a in ulongAchievements)
        {
            a.Delete();
        }
    }

    internal void AddTo(StateDigest digest)
    {
        foreach (IntAchievement a in intAchivements)
        {
            digest.Add(a.IsRewarded);
            digest.Add(a.IsUploaded);
        }

        foreach (UlongAchievement a in ulongAchievements)
        {
            digest.Add(a.IsRewarded);
            digest.Add(a.IsUploaded);
        }
    }
}
