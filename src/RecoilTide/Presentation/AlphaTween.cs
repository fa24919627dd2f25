using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>Fades the interface graphic on its object from its current alpha to <see cref="targetAlpha"/>.</summary>
public sealed class AlphaTween : TweenBase
{
    public float fromAlpha = 1f;

    public float targetAlpha;

    private RectTransform? rt;
    private bool missingReported;

    public override void ResetTween()
    {
        if (Find() is null)
        {
            return;
        }

        // through the library, so the graphic is reached the same way as in a run
        Tweens.Alpha(GameObject, fromAlpha, 0f);
    }

    public override void StartTween()
    {
        if (Find() is null || !BeginRun())
        {
            return;
        }

        Track(Tweens.Alpha(GameObject, targetAlpha, duration));
    }

    protected override void Start()
    {
        if (Find() is not null)
        {
            ResetTween();
        }
    }

    protected override void OnAlternate() => (fromAlpha, targetAlpha) = (targetAlpha, fromAlpha);

    private RectTransform? Find()
    {
        if (rt is not null)
        {
            return rt;
        }

        // the graphic brings its rectangle with it
        rt = GetComponent<Graphic>()?.RectTransform;
        if (rt is null)
        {
            if (!missingReported)
            {
                missingReported = true;
                Log.Error("AlphaTween/Start", Name + " has no interface graphic to fade");
            }
        }

        return rt;
    }
}
