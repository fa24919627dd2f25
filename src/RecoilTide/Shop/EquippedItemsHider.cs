using RecoilTide.Platform;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>Slides the equipment bar down out of view on the shop's other pages, and back up on its own.</summary>
public sealed class EquippedItemsHider : Component
{
    public float duration = 0.5f;

    public Ease easeType = Ease.OutCubic;

    /// <summary>The shop page, counted from 1, on which the bar shows.</summary>
    public int visiblePanel = 1;

    private RectTransform? rectTransform;

    private bool isHidden;

    private int slideId;

    /// <summary>Where the bar rests while shown, so a slide cut short by another one still comes home.</summary>
    private float restingY;

    public bool IsHidden => isHidden;

    /// <summary>Shows the bar on its own page and hides it on the others.</summary>
    public void OnPanelChanged(int panel)
    {
        if (rectTransform is null)
        {
            return;
        }

        if (panel != visiblePanel && !isHidden)
        {
            Slide(restingY - rectTransform.RectSize.Y);
            isHidden = true;
        }
        else if (panel == visiblePanel && isHidden)
        {
            Slide(restingY);
            isHidden = false;
        }
    }

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        restingY = Transform.LocalPosition.Y;
        OnPanelChanged(1);
    }

    private void Slide(float toY)
    {
        TweenSystem tweens = Engine.GetSystem<TweenSystem>();
        tweens.Cancel(slideId);
        slideId = tweens.MoveLocal(GameObject, TweenAxis.Y, toY, duration).SetEase(easeType).Id;
    }
}
