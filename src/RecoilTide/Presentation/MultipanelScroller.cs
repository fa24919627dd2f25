using RecoilTide.Platform;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// Pages through a row of equally wide panels (the direct children of <see cref="content"/>) with a
/// forward and a back button, sliding the row. Panels count from 1; a press during a slide is ignored.
/// </summary>
public sealed class MultipanelScroller : Component
{
    /// <summary>The row of panels; each direct child is one panel.</summary>
    public RectTransform? content;

    /// <summary>Distance the row moves per page, in canvas units.</summary>
    public float panelWidth;

    public Button? forwardButton;

    public Button? backButton;

    public Ease easeType = Ease.OutCubic;

    /// <summary>Seconds per slide.</summary>
    public float duration = 0.5f;

    /// <summary>Raised with the new panel number as a slide starts.</summary>
    public readonly WiredEvent<int> OnTweenStart = new();

    /// <summary>Raised with the current panel number as a slide ends.</summary>
    public readonly WiredEvent<int> OnComplete = new();

    public bool isTweening;

    public int numberOfPanels;

    public int currentPanel = 1;

    private readonly Action slideDone;

    /// <summary>The row's local x on the first panel, taken at start.</summary>
    private float firstPanelX;

    private int slideId;

    public MultipanelScroller() => slideDone = OnSlideDone;

    public void OnForwardButtonPress()
    {
        // past the last panel there is nothing to show, whoever calls
        if (isTweening || content is null || currentPanel >= numberOfPanels)
        {
            return;
        }

        Slide(-panelWidth);
        currentPanel++;
        OnTweenStart.Invoke(currentPanel);
        if (currentPanel == numberOfPanels)
        {
            SetInteractable(forwardButton, false);
        }

        if (currentPanel == 2)
        {
            SetInteractable(backButton, true);
        }
    }

    public void OnBackButtonPress()
    {
        if (isTweening || content is null || currentPanel <= 1)
        {
            return;
        }

        Slide(panelWidth);
        currentPanel--;
        OnTweenStart.Invoke(currentPanel);
        if (currentPanel == 1)
        {
            SetInteractable(backButton, false);
        }

        if (currentPanel + 1 == numberOfPanels)
        {
            SetInteractable(forwardButton, true);
        }
    }

    protected override void Start()
    {
        if (content is null)
        {
            Log.Error("MultipanelScroller/Start", Name + " has no row of panels");
        }

        numberOfPanels = content?.Transform.ChildCount ?? 0;
        firstPanelX = content?.Transform.LocalPosition.X ?? 0f;
        forwardButton?.OnClick.AddListener(OnForwardButtonPress);
        backButton?.OnClick.AddListener(OnBackButtonPress);
        currentPanel = 1;
        SetInteractable(backButton, false);
        if (numberOfPanels <= 1)
        {
            SetInteractable(forwardButton, false);
        }
    }

    private void Slide(float by)
    {
        isTweening = true;
        GameObject row = content!.GameObject;
        TweenHandle slide = Engine.GetSystem<TweenSystem>()
            .MoveLocal(row, TweenAxis.X, row.Transform.LocalPosition.X + by, duration)
            .SetEase(easeType)
            .SetOnComplete(slideDone);
        slideId = slide.Id;
        if (slide.Id == 0)
        {
            isTweening = false;
        }
    }

    /// <summary>Back to the first panel at once, with no slide (a screen that opens on its first page):
    /// a slide under way stops, and the buttons and <see cref="OnTweenStart"/> follow as for a page turn.
    /// Before start there is nothing to do: start puts the row on its first panel.</summary>
    public void ShowFirstPanel()
    {
        if (content is null || numberOfPanels == 0)
        {
            return;
        }

        if (isTweening)
        {
            Engine.GetSystem<TweenSystem>().Cancel(slideId);
            isTweening = false;
        }

        Transform row = content.Transform;
        row.LocalPosition = row.LocalPosition with { X = firstPanelX };
        currentPanel = 1;
        SetInteractable(backButton, false);
        SetInteractable(forwardButton, numberOfPanels > 1);
        OnTweenStart.Invoke(currentPanel);
    }

    private void OnSlideDone()
    {
        isTweening = false;
        OnComplete.Invoke(currentPanel);
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
        {
            button.Interactable = value;
        }
    }
}
