using System.Runtime.CompilerServices;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Support;

/// <summary>What the game does once at its start, done once for the test process too.</summary>
internal static class TestProcessStart
{
    /// <summary>The runtime's table of type checks grows as new checks are asked, wherever they are
    /// asked: in a test process that means in the middle of whichever allocation test first asks enough
    /// of them, as the game's start grows it to its most before any frame.</summary>
    [ModuleInitializer]
    internal static void Start() => TypeCheckCache.GrowToMost();
}
