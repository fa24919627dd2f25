using RecoilTide.Platform;

namespace RecoilTide.Craft;

/// <summary>
/// The player's craft. For now it carries the round's end: <see cref="onPlayerDeath"/> fires once
/// when the craft dies, then the craft resets and its object goes inactive until the next Play.
/// </summary>
public sealed class Player : Component
{
    /// <summary>Raised when the death routine ends; the round is over.</summary>
    public event Action? onPlayerDeath;

    /// <summary>Ends the round: raises <see cref="onPlayerDeath"/> with the object still active, then
    /// resets the craft to the origin and deactivates it.</summary>
    public void Die()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        // one failing listener must not keep the others (the save among them) from running
        if (onPlayerDeath is { } death)
        {
            foreach (Action listener in death.GetInvocationList())
            {
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    Log.Exception("Player/Die", e);
                }
            }
        }

        Transform.Position = System.Numerics.Vector3.Zero;
        GameObject.SetActive(false);
    }
}
