namespace RecoilTide.Shop;

/// <summary>One level of an item: the value it gives and the price of reaching it from the level below.</summary>
[Serializable]
public readonly record struct UpgradeLevels(float parameterValue, int costToUnlock);
