using Kickstand.Engine.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;

namespace Kickstand.Tests.Menus;

public sealed class WalletTests
{
    [Fact]
    public void Spending_closes_the_offer_and_updates_the_total_and_label()
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("TotalCash", 2000));
        var wallet = RewardedAds.Instance!;
        Assert.Equal(2000, wallet.GetCoins());
        wallet.ShowRewardedAdPopUp();
        wallet.UpdateCoins(-500);
        Assert.False(m.Active("RewardedVideoPopUp"));
        Assert.Equal(1500, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal("1500", UiQuery.TextOf(m.Obj("RewardedVideoPopUp").transform.Find("card")!.Find("cash_text")!.gameObject));
    }
}
