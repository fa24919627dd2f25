namespace RecoilTide.Platform.Tweening;

/// <summary>
/// A started tween, by its id: set its ease and completion right after starting it, ask whether it
/// still runs, cancel it. Once the tween has ended the handle does nothing, even if its slot is reused.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? system;

    internal TweenHandle(TweenSystem system, int id)
    {
        this.system = system;
        Id = id;
    }

    /// <summary>No tween (one that could not start); its id is 0.</summary>
    public static TweenHandle None => default;

    /// <summary>Unique for the life of the engine and never reused; 0 means no tween.</summary>
    public int Id { get; }

    public bool IsRunning => system is not null && system.IsTweening(Id);

    public TweenHandle SetEase(Ease ease)
    {
        system?.SetEase(Id, ease);
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is cancelled).</summary>
    public TweenHandle SetOnComplete(Action? onComplete)
    {
        system?.SetOnComplete(Id, onComplete);
        return this;
    }

    public void Cancel() => system?.Cancel(Id);

    public override string ToString() => "tween " + Id;
}
