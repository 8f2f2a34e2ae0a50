using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;
using Kickstand.Game.Startup;

namespace Kickstand.Tests.Ads;

/// <summary>A headless game in a small scene holding only the advert service, with the network in a chosen mode.</summary>
public sealed class AdHost : IDisposable
{
    public const string SceneName = "ads test";
    public GameHost Game { get; }
    readonly AdMode previous;

    public AdHost(AdMode mode, bool start = true)
    {
        previous = AdSettings.Mode;
        AdSettings.Mode = mode;
        Game = new GameHost();
        SceneManager.Register(SceneName, -1, _ => SharedObjects.AdServiceObject());
        Game.Host.Load(SceneName);
        if (start) Game.Host.Frames(1); // the service's first frame: it initialises the network
    }

    public AdService Service => AdService.instance!;

    /// <summary>Watches the advert on screen to its end and closes it (simulated), or lets an instant one finish.</summary>
    public void WatchToEnd()
    {
        if (AdSettings.Mode == AdMode.Simulated)
        {
            Assert.NotNull(AdNetwork.ShowingOverlay);
            Game.Host.Advance(AdNetwork.RewardedLength + 0.1f);
            Game.Host.Click("CloseAd");
        }
        else Game.Host.Frames(2);
    }

    public void CloseEarly(float afterSeconds = 2f)
    {
        Game.Host.Advance(afterSeconds);
        Game.Host.Click("CloseAd");
    }

    public void Dispose()
    {
        try { Game.Dispose(); }
        finally { AdSettings.Mode = previous; }
    }
}
