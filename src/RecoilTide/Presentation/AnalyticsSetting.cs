using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Analytics;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The options' analytics switch: whether gameplay events are written to the analytics log. The choice
/// is kept in "analytics.json" beside the settings (written when it changes) and holds from the next
/// start on; --no-analytics switches the log off for one run whatever the choice.
/// </summary>
public sealed class AnalyticsSetting : Component
{
    public const string FileName = "analytics";

    /// <summary>The switch, shown in the state loaded.</summary>
    public Toggle? toggle;

    /// <summary>The client the switch turns on and off.</summary>
    public IAnalyticsClient? analytics;

    /// <summary>Off for this run from the command line.</summary>
    public bool forcedOff;

    /// <summary>The player's choice.</summary>
    public bool IsOn { get; private set; } = true;

    protected override void Awake()
    {
        // before any other component's Start can report a thing: the choice holds from the first event
        IsOn = Read();
        Apply();
    }

    protected override void Start()
    {
        toggle?.SetIsOnWithoutNotify(IsOn);
        toggle?.OnValueChanged.AddListener(SetAnalytics);
    }

    /// <summary>Switches the analytics log on or off and keeps the choice.</summary>
    public void SetAnalytics(bool on)
    {
        IsOn = on;
        Apply();
        SaveData.SaveJSON(new AnalyticsSettingData { enabled = on }, FileName);
    }

    private void Apply()
    {
        if (analytics is not null)
        {
            analytics.Enabled = IsOn && !forcedOff;
        }
    }

    private static bool Read()
    {
        try
        {
            return SaveData.LoadJSON<AnalyticsSettingData>(FileName)?.enabled ?? true;
        }
        catch (JsonFileException e)
        {
            Log.Error("AnalyticsSetting/Load", e.Message.ReplaceLineEndings(" ") + "; analytics stay on until the switch is used");
            return true;
        }
    }
}
