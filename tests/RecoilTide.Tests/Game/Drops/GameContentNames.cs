namespace RecoilTide.Tests.Game.Drops;

/// <summary>Asset names the drop tests read.</summary>
internal static class GameContentNames
{
    public const string DamageMultiplier = RecoilTide.Content.GunContent.DamageMultiplier;
}
