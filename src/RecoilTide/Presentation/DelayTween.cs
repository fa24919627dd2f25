namespace RecoilTide.Presentation;

/// <summary>A run that animates nothing: it completes <see cref="TweenBase.duration"/> seconds after it
/// starts, for sequences wired in the content (wait, then show the next thing).</summary>
public sealed class DelayTween : TweenBase
{
    private static readonly Action<float> Nothing = static _ => { };

    public override void ResetTween()
    {
    }

    public override void StartTween()
    {
        if (!BeginRun())
        {
            return;
        }

        // no ease: a wait has no shape
        currentTween = Tweens.Value(GameObject, 0f, 1f, duration, Nothing).SetOnComplete(CompleteAction).Id;
    }

    /// <summary>No reset and no alternation: just idle again, then the listeners.</summary>
    protected override void OnCompleteCallback()
    {
        isTweening = false;
        OnCompleteTween.Invoke();
    }

    protected override void OnAlternate()
    {
    }
}
