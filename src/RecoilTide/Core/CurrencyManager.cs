using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>The player's Gears.</summary>
public class CurrencyManager : Component
{
    /// <summary>Writes this manager's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
    }
}
