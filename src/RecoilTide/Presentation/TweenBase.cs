using RecoilTide.Platform;
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Presentation;

/// <summary>
/// Animates one property of its own object between two ends over <see cref="duration"/> with
/// <see cref="easeType"/>. A start while a run is in progress is ignored. An alternating tween swaps its
/// ends after each completion, so the next start plays the way back (a dialog grows in and shrinks out
/// with one component).
/// </summary>
public abstract class TweenBase : Component
{
    /// <summary>Seconds per run.</summary>
    public float duration = 0.3f;

    /// <summary>Ease of every run; may be changed between runs.</summary>
    public Ease easeType = Ease.OutQuad;

    /// <summary>Swap the end values after each completion.</summary>
    public bool isAlternatingTween;

    /// <summary>Raised when a run starts.</summary>
    public readonly WiredEvent OnStartTween = new();

    /// <summary>Raised when a run completes; listeners may start the tween again at once.</summary>
    public readonly WiredEvent OnCompleteTween = new();

    /// <summary>Id of the last run started, for cancelling.</summary>
    protected int currentTween;

    /// <summary>Reset the property once at the next completion.</summary>
    protected bool resetOnComplete;

    /// <summary>A run is in progress.</summary>
    protected bool isTweening;

    private TweenSystem? tweens;

    protected TweenBase() => CompleteAction = OnCompleteCallback;

    /// <summary>The completion handed to the library, made once so a start allocates nothing.</summary>
    protected Action CompleteAction { get; }

    /// <summary>The tweening library of this object's engine.</summary>
    protected TweenSystem Tweens => tweens ??= Engine.GetSystem<TweenSystem>();

    /// <summary>A run is in progress.</summary>
    public bool IsTweening => isTweening;

    /// <summary>Puts the property at its start value at once.</summary>
    public abstract void ResetTween();

    /// <summary>Cancels the run in progress (or the last one), then puts the property back at its start.
    /// An alternation that already happened stays.</summary>
    public virtual void KillTween()
    {
        Tweens.Cancel(currentTween);
        isTweening = false;
        ResetTween();
    }

    /// <summary>Starts a run unless one is in progress.</summary>
    public abstract void StartTween();

    /// <summary>Makes the next completion reset the property before anything else.</summary>
    public void ResetOnComplete() => resetOnComplete = true;

    /// <summary>A run reached its end: reset if asked, alternate, go idle, then tell the listeners.</summary>
    protected virtual void OnCompleteCallback()
    {
        if (resetOnComplete)
        {
            ResetTween();
            resetOnComplete = false;
        }

        if (isAlternatingTween)
        {
            OnAlternate();
        }

        isTweening = false;
        OnCompleteTween.Invoke();
    }

    /// <summary>Swaps the ends so the next run plays the way back.</summary>
    protected abstract void OnAlternate();

    /// <summary>The common opening of a start: false (and nothing raised) while a run is in progress.</summary>
    protected bool BeginRun()
    {
        if (isTweening)
        {
            return false;
        }

        OnStartTween.Invoke();
        isTweening = true;
        return true;
    }

    /// <summary>Sets the ease and completion of a run just started and keeps its id.</summary>
    protected void Track(TweenHandle handle)
    {
        currentTween = handle.Id;
        if (handle.Id == 0)
        {
            // the library refused it: stay startable rather than stuck in a run that never ends
            isTweening = false;
            return;
        }

        handle.SetEase(easeType).SetOnComplete(CompleteAction);
    }
}
