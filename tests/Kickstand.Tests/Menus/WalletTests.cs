/*
 * Checks the cash total and the rewarded-advert offer that displays it, both reached through
 * RewardedAds.Instance in a running menu. The total is kept under TotalCash in PlayerPrefs, and
 * each test compares that stored value or the wallet's answer with the text on the pop-up's card.
 * Together they cover money going out, money earned by adverts and money written to the store from
 * elsewhere.
 */
using Kickstand.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;

namespace Kickstand.Tests.Menus;

public sealed class WalletTests
{
    [Fact]
    public void Spending_closes_the_offer_and_updates_the_total_and_label()
    {
        // The callback runs before the menu loads, so the wallet finds 2000 already stored.
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("TotalCash", 2000));
        var wallet = RewardedAds.Instance!;
        Assert.Equal(2000, wallet.GetCoins());
        wallet.ShowRewardedAdPopUp();
        // A negative amount spends: 2000 - 500 leaves 1500, and the open offer closes with it.
        wallet.UpdateCoins(-500);
        Assert.False(m.Active("RewardedVideoPopUp"));
        Assert.Equal(1500, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal("1500", UiQuery.TextOf(m.Obj("RewardedVideoPopUp").transform.Find("card")!.Find("cash_text")!.gameObject));
    }

    [Fact]
    public void Each_watched_advert_pays_1000_and_the_offer_stays_open()
    {
        // The mode is static, so it is remembered here and put back in the finally block for later
        // tests.
        var before = AdSettings.Mode;
        AdSettings.Mode = AdMode.Instant;
        try
        {
            using var m = new MenuFixture();
            Assert.Equal(0, RewardedAds.Instance!.GetCoins());
            RewardedAds.Instance.ShowRewardedAdPopUp();
            m.Host.Click("ShowAd");
            // The payment is looked for after two frames, not straight after the click.
            m.Host.Frames(2);
            Assert.Equal(1000, PlayerPrefs.GetInt("TotalCash"));
            // The offer must still be open for this second click, which takes the total from 1000
            // to 2000.
            m.Host.Click("ShowAd");
            m.Host.Frames(2);
            Assert.Equal(2000, PlayerPrefs.GetInt("TotalCash"));
            Assert.True(m.Active("RewardedVideoPopUp"));
            var popup = m.Obj("RewardedVideoPopUp").transform.Find("card")!;
            Assert.Equal("2000", UiQuery.TextOf(popup.Find("cash_text")!.gameObject));
            m.Host.Click("HideRewardedAdPopUp");
            Assert.False(m.Active("RewardedVideoPopUp"));
        }
        finally { AdSettings.Mode = before; }
    }

    [Fact]
    public void The_offer_says_the_cash_paid_in_after_the_menu_opened()
    {
        using var m = new MenuFixture();
        // The first day's reward pays into the store while the menu is up.
        PlayerPrefs.SetInt("TotalCash", 100);
        // The cash went straight into the store, past UpdateCoins, so the label is right only if
        // the offer picks up the stored value by the time it shows.
        m.Host.Frames(1);
        RewardedAds.Instance!.ShowRewardedAdPopUp();
        var popup = m.Obj("RewardedVideoPopUp").transform.Find("card")!;
        Assert.Equal("100", UiQuery.TextOf(popup.Find("cash_text")!.gameObject));
    }
}
