/*
 * Checks when the main screen shows its first-run offer, by starting games on empty or prepared
 * save folders. An offer that is answered or passed over by playing must stay closed, and the mark
 * for it has to survive into the next start through the save file. A save that already holds
 * playtime gets no offer even without that mark.
 */
using RecoilTide.Persistence;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>A first run's title offers the how-to-play pages once, and never stands in the way of Play.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FirstRunOfferTests
{
    private const string Offer = "MenuCanvas/MainScreen/FirstRunOffer/";

    [Fact]
    public void A_fresh_folder_is_offered_the_pages_once_and_a_later_start_is_not()
    {
        // Declared outside the using block because the bytes are needed after the first game and
        // its folder have been disposed.
        byte[] saved;
        using (var s = new ScreensFixture())
        {
            Assert.True(OfferShown(s));
            s.Click(Offer + "ShowMeButton");
            Assert.Equal("TutorialScreen", s.Seen().Panels);
            s.Click("MenuCanvas/TutorialScreen/Card/BackButton");
            Assert.Equal("MainScreen", s.Seen().Panels);
            Assert.False(OfferShown(s), "answered, the offer is gone");

            // leaving the shop is a save point: the mark goes to disk with the save
            s.Click("MenuCanvas/MainScreen/ShopButton");
            s.Click("MenuCanvas/ShopScreen/Card/BackButton");
            saved = File.ReadAllBytes(s.Game.Folder.SavePath);
        }

        Assert.True(SaveFormat.TryDecode(saved, out _)!.miscData.ContainsKey(FirstRunOffer.OfferedKey));
        // The callback puts the saved bytes into the new game's folder, so this start finds the
        // earlier player's save.
        using var again = new ScreensFixture(path => File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), saved));
        Assert.False(OfferShown(again));
    }

    [Theory]
    [InlineData("NotNowButton")]
    [InlineData("PlayButton")]
    public void Declining_or_playing_closes_the_offer_for_good(string button)
    {
        using var s = new ScreensFixture();
        Assert.True(OfferShown(s));
        // Play is a button of the main screen itself, so its path does not start with the offer's
        // prefix.
        s.Click(button == "PlayButton" ? "MenuCanvas/MainScreen/PlayButton" : Offer + button);
        if (button == "PlayButton")
        {
            Assert.True(s.Game.GameStarted.Value, "the offer never stands between the player and a round");
            // Play leaves the main screen, so the round has to be ended before the test can go
            // back and look for the offer.
            s.Game.KillCraft();
            s.Game.Step();
            s.Ui.OnMainMenuButtonPressed();
        }

        s.Game.Step();
        Assert.Equal("MainScreen", s.Seen().Panels);
        Assert.False(OfferShown(s));
    }

    [Fact]
    public void A_save_with_rounds_played_before_the_offer_existed_is_not_offered_it()
    {
        var played = new BinaryDataContainer();
        // The save carries playtime but no offer mark, so the playtime alone has to keep the offer
        // closed.
        played.IncrementPlaytime(3);
        byte[] bytes = SaveFormat.Encode(played);
        using var s = new ScreensFixture(path => File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), bytes));
        Assert.False(OfferShown(s));
    }

    /// <summary>
    /// Also false while the main screen itself is hidden, which is why the checks made after
    /// returning to it confirm the panel first.
    /// </summary>
    private static bool OfferShown(ScreensFixture s) =>
        s.Ui.mainScreen!.Transform.Find("FirstRunOffer")!.GameObject.ActiveInHierarchy;
}
