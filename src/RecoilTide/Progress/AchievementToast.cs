using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Progress;

/// <summary>
/// A short note that slides down from the top of the screen when an achievement is earned, naming it
/// and its reward, over every screen and the round alike. It takes no pointer and does not pause:
/// a round plays on under it. Several earned at once show one after another.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float SlideSeconds = 0.3f;
    public const float HoldSeconds = 3.2f;

    /// <summary>The panel that slides; hidden while nothing is shown.</summary>
    internal RectTransform? panel;

    internal TextLabel? titleText;
    internal TextLabel? rewardText;

    /// <summary>Where the panel rests while shown, and where it waits above the screen's top edge.</summary>
    internal Vector2 shownPosition;
    internal Vector2 hiddenPosition;

    private readonly Queue<AchievementBase> waiting = new(16);
    private Action<AchievementBase>? earned;
    private AchievementBase? current;
    private float elapsed;

    /// <summary>The achievement on show, or null.</summary>
    public AchievementBase? Showing => current;

    /// <summary>Achievements earned and waiting for their turn.</summary>
    public int Waiting => waiting.Count;

    public static float ShowSeconds => 2f * SlideSeconds + HoldSeconds;

    protected override void Awake() => earned = Enqueue;

    // the event is class-wide and outlives the scene
    protected override void OnEnable() => AchievementBase.onAchievementEarned += earned;

    protected override void OnDisable() => AchievementBase.onAchievementEarned -= earned;

    protected override void Start() => panel?.GameObject.SetActive(false);

    protected override void Update()
    {
        if (current is null)
        {
            if (waiting.Count == 0)
            {
                return;
            }

            Show(waiting.Dequeue());
        }

        // real time, not the round's: the note goes on through a pause and between rounds
        elapsed += Time.DeltaTime;
        if (elapsed >= ShowSeconds)
        {
            current = null;
            panel?.GameObject.SetActive(false);
            return;
        }

        if (panel is not null)
        {
            float t = elapsed < SlideSeconds ? elapsed / SlideSeconds
                : elapsed > SlideSeconds + HoldSeconds ? (ShowSeconds - elapsed) / SlideSeconds
                : 1f;
            float eased = 1f - (1f - t) * (1f - t);
            panel.AnchoredPosition = Vector2.Lerp(hiddenPosition, shownPosition, eased);
        }
    }

    private void Enqueue(AchievementBase achievement)
    {
        // a burst of more than the queue holds would only grow it; the note is a courtesy, the reward is paid anyway
        if (waiting.Count < 16)
        {
            waiting.Enqueue(achievement);
        }
    }

    private void Show(AchievementBase achievement)
    {
        current = achievement;
        elapsed = 0f;
        if (titleText is not null)
        {
            titleText.Text = achievement.title.Length > 0 ? achievement.title : achievement.Name;
        }

        if (rewardText is not null)
        {
            rewardText.Text = achievement.RewardText;
        }

        if (panel is not null)
        {
            panel.AnchoredPosition = hiddenPosition;
            panel.GameObject.SetActive(true);
        }
    }
}
