/*
 * Holds a signed-in flag that a test sets directly.
 */
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Screens;

internal sealed class FakeGameServices : IGameServicesState
{
    public bool IsSignedIn { get; set; }
}
