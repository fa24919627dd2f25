/*
 * Gives tests a signed-in state they set by hand, initially false.
 */
using RecoilTide.Progress;

namespace RecoilTide.Tests;

internal sealed class FakeGameServices : IGameServicesState
{
    public bool IsSignedIn { get; set; }
}
