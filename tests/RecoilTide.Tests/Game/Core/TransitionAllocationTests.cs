using RecoilTide.Core;
using RecoilTide.Tests.Game.Shop;

namespace RecoilTide.Tests.Game.Core;

/// <summary>A round's end and a visit to the shop, after the first of each: the save, the analytics, the
/// shop's purchases and the next round's start make nothing but the handles of the files they write.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TransitionAllocationTests
{
    [Fact]
    public void Later_round_ends_and_shop_visits_allocate_only_their_file_handles()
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

            // enough for a level or two of something at every visit
            shop.Give(2500);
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
        // a save writes its temporary file and copies the backup through one (three handles of 64 bytes);
        // a purchase writes the analytics' properties file (one); a new round's length is a new text
        // (before these were written in place: about 17 KB and 24 KB)
        Assert.All(roundEnds.Skip(1), bytes => Assert.True(bytes <= 512, figures));
        Assert.All(visits.Skip(1), bytes => Assert.True(bytes <= 1024, figures));
    }
}
