using Kickstand.Platform.Ads;
using Kickstand.Platform.Analytics;
using Kickstand.Game.Ads;
using Kickstand.Game.State;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Startup;

/// <summary>The start-up controller: analytics, the first banner at 4.5 s, the main menu at 5 s.</summary>
public sealed class splashhandler : Component
{
    public const float BannerDelay = 4.5f;
    public const float MenuDelay = 5f;

    public override void Start()
    {
        Analytics.Initialize();
        Invoke(nameof(showmain), MenuDelay);
        Invoke(nameof(showbanner), BannerDelay);
    }

    public void showbanner()
    {
        // With no ad service the banner is skipped, and the menu still loads on its own timer.
        if (AdService.instance != null) AdService.instance.ShowBanner(AdPosition.BottomCenter);
    }

    public void showmain() => Home.Go();
}
