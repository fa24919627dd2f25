using RecoilTide.Core;
using RecoilTide.Tests.Game.Shop;

namespace RecoilTide.Tests.Game.Core;

/// <summary>A round's end and a visit to the shop, after the first of each: the save, the analytics, the
/// shop's purchases and the next round's start allocate nothing.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TransitionAllocationTests
{
    [Fact]
    public void Later_round_ends_and_shop_visits_allocate_nothing()
    {
        using var shop = new ShopScene();
        GameSceneFixture game = shop.Game;
        var shopper = new AutoplayShopper();
        var roundEnds = new List<long>();
        var visits = new List<long>();
        game.GameManager.PlayButtonPressed();
        for (int round = 1; round <= 4; round++)
        {
            game.Host.RunFor(1.0);
            game.Player.Die();
            roundEnds.Add(Allocations.Measure(game.AwaitRoundEnd, warmUps: 0));
            Assert.False(game.GameStarted.Value);

            // the first visit buys something of every kind (what is made once, the first time a gun, a
            // power-up and a passive item are owned, is made there); later ones a level or two of something
            shop.Give(round == 1 ? 10000 : 2500);
            int before = shopper.Purchases;
            visits.Add(Allocations.Measure(
                () =>
                {
                    // the visit, its save, and the next round's start
                    shopper.Shop(round, round * 60.0);
                    game.GameManager.PlayButtonPressed();
                },
                warmUps: 0));
            Assert.True(shopper.Purchases > before, "visit " + round + " bought nothing");
            Assert.True(game.GameStarted.Value);
        }

        string figures = "round ends " + string.Join(", ", roundEnds) + " B, shop visits " + string.Join(", ", visits) + " B";
        // the save, its backup and the analytics' properties are written on plain descriptors, the round's
        // length is a kept text, the loadout's arrays are kept (before: about 17 KB and 24 KB, then the
        // files' handles and the length's text, 320 B and 256–496 B)
        Assert.True(roundEnds.Skip(1).All(bytes => bytes == 0), figures);
        Assert.True(visits.Skip(1).All(bytes => bytes == 0), figures);
    }
}
