namespace RecoilTide.Craft;

/// <summary>Something the player may or may not own, such as the shield item.</summary>
public interface IOwnable
{
    bool IsOwned { get; }
}
