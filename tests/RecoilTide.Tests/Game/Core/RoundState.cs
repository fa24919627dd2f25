namespace RecoilTide.Tests.Game.Core;

/// <summary>Where a test puts the game scene before it acts: the main menu, a running round, or a paused one.</summary>
public enum RoundState
{
    Menu,
    Playing,
    Paused,
}
