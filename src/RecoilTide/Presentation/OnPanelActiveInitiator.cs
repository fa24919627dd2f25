using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>
/// Sits on one panel of a scroller's row and raises <see cref="OnPanelActive"/> when its panel becomes
/// the current one and <see cref="OnPanelInactive"/> when it stops being current, or when the menu is
/// hidden. The inactive event is raised at most once between two active events. Wire
/// <see cref="OnPanelChanged"/> to the scroller's events.
/// </summary>
public sealed class OnPanelActiveInitiator : Component
{
    /// <summary>The panel this belongs to, counted from 1.</summary>
    public int panel = 1;

    public readonly WiredEvent OnPanelActive = new();

    public readonly WiredEvent OnPanelInactive = new();

    /// <summary>The inactive event was raised and no active event has followed.</summary>
    public bool hasKilled;

    public int lastActivePanel = 1;

    public bool hasStarted;

    /// <summary>Tells the panel which panel is now current.</summary>
    public void OnPanelChanged(int currentPanel)
    {
        lastActivePanel = currentPanel;
        if (currentPanel == panel)
        {
            OnPanelActive.Invoke();
            hasKilled = false;
        }
        else
        {
            RaiseInactiveOnce();
        }
    }

    protected override void Start() => hasStarted = true;

    protected override void OnEnable()
    {
        // the first enabling comes before Start and raises nothing
        if (!hasStarted)
        {
            return;
        }

        if (panel == lastActivePanel)
        {
            hasKilled = false;
            OnPanelActive.Invoke();
        }
        else
        {
            RaiseInactiveOnce();
        }
    }

    protected override void OnDisable() => RaiseInactiveOnce();

    private void RaiseInactiveOnce()
    {
        if (!hasKilled)
        {
            OnPanelInactive.Invoke();
            hasKilled = true;
        }
    }
}
