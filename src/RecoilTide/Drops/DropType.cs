namespace RecoilTide.Drops;

/// <summary>The kinds of item; the shop, the statistics and the reports tell items apart by it.</summary>
public enum DropType
{
    Powerup = 0,
    Gun = 1,
    Passive = 2,
}
