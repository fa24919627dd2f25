using System.Globalization;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// What the round that just ended paid and what it was: the Gears it earned, counted up from 0 when the
/// game-over screen comes, its kills and its length. Every number in plain digits, like the score.
/// </summary>
public sealed class RoundSummary : Component
{
    /// <summary>Seconds the Gears take to count up to the round's pay.</summary>
    public float countUpSeconds = 1.1f;

    public TextLabel? gearsText;

    public TextLabel? killsText;

    public TextLabel? timeText;

    private int target;
    private float elapsed;
    private int shown = -1;

    /// <summary>The Gears shown at the moment: the count-up's current value.</summary>
    public int ShownGears => Math.Max(shown, 0);

    /// <summary>Lengths under this many seconds (an hour) have their texts made once, when the game is
    /// built: a round's end then shows its length without making one.</summary>
    public const int KeptDurations = 60 * 60;

    private static readonly string[] DurationTexts = MakeDurationTexts();

    // spelled out so the texts are made with the first summary, as the game is built, rather than at the
    // first round's end, when the field is first read
    static RoundSummary()
    {
    }

    /// <summary>A round's length as minutes and seconds ("1:05"), whole seconds rounded down.</summary>
    public static string Duration(float seconds)
    {
        long whole = float.IsFinite(seconds) && seconds > 0f ? (long)seconds : 0L;
        return whole < KeptDurations ? DurationTexts[whole] : Format(whole);
    }

    private static string Format(long whole) =>
        (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);

    private static string[] MakeDurationTexts()
    {
        var texts = new string[KeptDurations];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = Format(i);
        }

        return texts;
    }

    protected override void OnEnable()
    {
        ScoreManager? score = ReferenceManager.instance?.ScoreManager;
        target = score?.LastRoundGears ?? 0;
        elapsed = 0f;
        shown = -1;
        if (killsText is not null)
        {
            killsText.Text = NumberTexts.Get(score?.LastRoundKills ?? 0);
        }

        if (timeText is not null)
        {
            timeText.Text = Duration(score?.LastRoundSeconds ?? 0f);
        }

        Show(target == 0 || countUpSeconds <= 0f ? target : 0);
    }

    protected override void Update()
    {
        if (shown >= target)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        float t = Math.Clamp(elapsed / countUpSeconds, 0f, 1f);

        // eases out: fast at first, settling on the figure
        float eased = 1f - (1f - t) * (1f - t);
        Show(t >= 1f ? target : (int)(target * (double)eased));
    }

    private void Show(int value)
    {
        if (value == shown)
        {
            return;
        }

        shown = value;
        if (gearsText is not null)
        {
            gearsText.Text = NumberTexts.Get(value);
        }
    }
}
