using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;

namespace Kickstand.Tests.Menus;

public sealed class MainMenuTests
{
    [Fact]
    public void Cash_label_follows_the_saved_total_within_a_frame()
    {
        using var g = GameHost.InScene("OTMainMenu");
        g.Host.Frames(2);
        var cash = g.Host.Find("cash_text")!;
        Assert.Equal("0", UiQuery.TextOf(cash));
        PlayerPrefs.SetInt("TotalCash", 1234);
        g.Host.Frames(1);
        Assert.Equal("1234", UiQuery.TextOf(cash));
    }
}
