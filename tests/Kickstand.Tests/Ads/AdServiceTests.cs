/*
 * Tests the advert service through AdHost, which loads a scene holding only that service and,
 * unless told otherwise, runs the one frame in which it sets up its network. Most tests then make
 * a request, move the host's clock on and look at the service's static fields, the overlay or a
 * payment counter. Those fields are shared by all services, so each test disposes its host, which
 * also puts the previous advert mode back.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;
using Kickstand.Game.Startup;

namespace Kickstand.Tests.Ads;

public class AdServiceTests
{
    [Fact]
    public void Banner_shown_while_initialising_is_hidden_by_the_callback()
    {
        using var ads = new AdHost(AdMode.Simulated);
        Assert.NotNull(AdService._manager);
        // The host has run one frame, enough to create the manager; initialisation itself only
        // ends after InitDelay.
        Assert.False(AdService._manager!.IsInitialized);
        Assert.Null(AdService._lastAdView);

        ads.Service.ShowBanner(AdPosition.BottomCenter);
        var banner = AdService._lastAdView!;
        Assert.True(banner.IsShown);
        Assert.Equal(AdPosition.BottomCenter, banner.Position);
        Assert.False(AdService._lastMrecAdView!.IsShown);
        ads.Game.Host.Frames(1);
        Assert.True(banner.TryGetRect(out var r));
        // The banner is centred on x = 640 and, as the canvas's y runs down, its lower edge lies
        // at 720. Both allow one unit of error.
        Assert.Equal(640f, r.center.X, 1f);
        Assert.Equal(720f, r.y + r.h, 1f);

        // A tenth of a second past the delay, so the callback has run; it hides the banner
        // although that was asked for earlier.
        ads.Game.Host.Advance(AdNetwork.InitDelay + 0.1f);
        Assert.True(AdService._manager.IsInitialized);
        Assert.False(AdService._lastAdView!.IsShown);
        Assert.False(AdService._lastMrecAdView!.IsShown);
        Assert.Null(Runtime.FindAll<Canvas>().Find(c => c.gameObject.name == "BannerAd" && c.gameObject.activeInHierarchy));

        // The next request shows it again.
        ads.Service.ShowBanner(AdPosition.BottomCenter);
        Assert.True(AdService._lastAdView.IsShown);
    }

    [Fact]
    public void Before_the_first_frame_every_operation_does_nothing()
    {
        // No frame has run yet, so the service has no manager when the requests arrive.
        using var ads = new AdHost(AdMode.Instant, start: false);
        int paid = 0;
        ads.Service.HideBanner();
        ads.Service.HideMrecBanner();
        ads.Service.ShowBanner(AdPosition.BottomCenter);
        ads.Service.ShowInterstitial();
        ads.Service.ShowRewarded(() => paid++);
        Assert.Null(AdService._lastAdView);
        // A null action shows that the callback was dropped, not queued for later.
        Assert.Null(AdService._lastAction);

        ads.Game.Host.Advance(1f); // initialises now; the early rewarded request was never remembered
        Assert.NotNull(AdService._manager);
        Assert.Equal(0, paid);
        Assert.Equal(0, AdService._manager!.RewardedSubscriberCount);
    }

    /// <summary>
    /// Both modes must give the same counts; WatchToEnd hides the difference between closing a
    /// simulated advert and waiting two frames for an instant one.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Simulated)]
    [InlineData(AdMode.Instant)]
    public void RewardedCallbacksRunOncePerAdvertAndOnlyTheLatestIsSubscribed(AdMode mode)
    {
        using var ads = new AdHost(mode);
        Time.timeScale = 0f; // adverts count real time, so a paused game still gets paid
        int a = 0, b = 0;
        ads.Service.ShowRewarded(() => a++);
        ads.WatchToEnd();
        // Comparing both counters together also catches a payment to the wrong callback.
        Assert.Equal((1, 0), (a, b));

        ads.Service.ShowRewarded(() => b++);
        // One subscriber means the new request replaced the first callback; with both subscribed,
        // the next advert would give (2, 1).
        Assert.Equal(1, AdService._manager!.RewardedSubscriberCount);
        ads.WatchToEnd();
        Assert.Equal((1, 1), (a, b));

        // The latest callback stays subscribed: another request for it pays it again, never the earlier one.
        ads.Service.ShowRewarded(() => b++);
        ads.WatchToEnd();
        // Each request passes a new lambda, so b going from 1 to 2, not 3, shows that the previous
        // one was replaced even though it does the same thing.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void First_rewarded_closed_early_pays_nothing_and_only_the_second_pays()
    {
        using var ads = new AdHost(AdMode.Simulated);
        int first = 0, second = 0;
        ads.Service.ShowRewarded(() => first++);
        Assert.NotNull(UiQuery.FindButton("CloseAd")); // can be closed during the countdown
        // Closes one second before the reward is due. The three seconds after it run past the full
        // length, so a late payment would show up.
        ads.CloseEarly(AdNetwork.RewardedLength - 1f);
        ads.Game.Host.Advance(3f);
        Assert.Null(AdNetwork.ShowingOverlay);
        Assert.Equal(0, first);

        ads.Service.ShowRewarded(() => second++);
        ads.WatchToEnd();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void Early_close_mode_never_pays()
    {
        using var ads = new AdHost(AdMode.EarlyClose);
        ads.Game.Host.Advance(1f);
        int paid = 0;
        ads.Service.ShowRewarded(() => paid++);
        ads.Game.Host.Advance(AdNetwork.RewardedLength + 1f);
        Assert.Equal(0, paid);
        // The test never clicks CloseAd, so no overlay may be left waiting for a click.
        Assert.Null(AdNetwork.ShowingOverlay);
    }

    [Fact]
    public void Without_a_network_the_service_never_initialises()
    {
        using var ads = new AdHost(AdMode.None);
        ads.Game.Host.Advance(2f);
        int paid = 0;
        ads.Service.ShowBanner(AdPosition.BottomCenter);
        ads.Service.ShowMrecBanner(AdPosition.TopLeft);
        ads.Service.ShowInterstitial();
        ads.Service.ShowRewarded(() => paid++);
        // Runs longer than a whole rewarded advert, so that a delayed payment or overlay would be
        // caught as well.
        ads.Game.Host.Advance(AdNetwork.RewardedLength + 1f);
        Assert.Null(AdService._manager);
        Assert.Null(AdService._lastAdView);
        Assert.Null(AdService._lastMrecAdView);
        Assert.Null(AdService._lastAction);
        Assert.Null(AdNetwork.ShowingOverlay);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Interstitial_covers_the_window_and_closes_after_three_real_seconds()
    {
        using var ads = new AdHost(AdMode.Simulated);
        var below = new GameObject("below canvas");
        // A high sorting order makes the click test mean something: the advert has to lie above
        // even this canvas.
        below.AddComponent<Canvas>().sortingOrder = 100;
        int pressed = 0;
        var b = Kickstand.Game.UiKit.UiFactory.Button(below.transform, "play", "Play", new(0.5f, 0.5f), new(300, 100), default, () => pressed++);
        ads.Game.Host.Frames(1);
        // Game time stands still from here, so the close button can only appear if its delay
        // counts real time.
        Time.timeScale = 0f;

        ads.Service.ShowInterstitial();
        ads.Game.Host.Frames(1);
        Assert.NotNull(AdNetwork.ShowingOverlay);
        Assert.Null(UiQuery.FindButton("CloseAd"));
        ads.Game.Host.ClickAt(UiQuery.ScreenCenter(b));
        Assert.Equal(0, pressed); // the advert takes the pointer
        ads.Game.Host.Key(KeyCode.Escape, true);
        ads.Game.Host.Frames(1);
        Assert.False(Input.GetKey(KeyCode.Escape)); // and the keyboard: nothing underneath reacts
        // Let go of the key, so that the check at the end sees a new press and not this one still
        // held.
        ads.Game.Host.Key(KeyCode.Escape, false);

        // Stops half a second short of the delay, where the button must still be missing; the next
        // 0.6 s carry it just past.
        ads.Game.Host.Advance(AdNetwork.InterstitialCloseDelay - 0.5f);
        Assert.Null(UiQuery.FindButton("CloseAd"));
        ads.Game.Host.Advance(0.6f);
        ads.Game.Host.Click("CloseAd");
        Assert.Null(AdNetwork.ShowingOverlay);
        // The same button that got nothing under the advert now takes the click, so input is
        // handed back on closing.
        ads.Game.Host.Click("play");
        Assert.Equal(1, pressed);
        ads.Game.Host.Key(KeyCode.Escape, true);
        ads.Game.Host.Frames(1);
        Assert.True(Input.GetKey(KeyCode.Escape));
        ads.Game.Host.Key(KeyCode.Escape, false);
    }

    [Fact]
    public void Medium_rectangle_follows_its_panel()
    {
        using var ads = new AdHost(AdMode.Simulated);
        // Gives initialisation time to finish first, since its callback hides both banners and
        // could otherwise hide the rectangle while the panel is open.
        ads.Game.Host.Advance(1f);
        var panel = new GameObject("panel");
        // Switched off before the component is added, so that the loop's first SetActive(true) is
        // what enables it.
        panel.SetActive(false);
        panel.AddComponent<onEnableondisable>();
        for (int i = 0; i < 3; i++)
        {
            panel.SetActive(true);
            // Checked without running a frame: the panel shows and hides the advert directly. Only
            // its rectangle needs a frame to be laid out.
            Assert.True(AdService._lastMrecAdView!.IsShown);
            Assert.Equal(AdPosition.TopLeft, AdService._lastMrecAdView.Position);
            ads.Game.Host.Frames(1);
            Assert.True(AdService._lastMrecAdView.TryGetRect(out var r));
            Assert.Equal((0f, 0f), (r.x, r.y));
            panel.SetActive(false);
            Assert.False(AdService._lastMrecAdView.IsShown);
        }
        // The panel drives the medium rectangle alone; the ordinary banner stays hidden.
        Assert.False(AdService._lastAdView!.IsShown);
    }

    [Fact]
    public void Medium_rectangle_panel_without_a_service_does_nothing()
    {
        using var game = new GameHost();
        var panel = new GameObject("panel");
        // The panel is active, so the component is enabled at once, then disabled and enabled
        // again: both paths run with no service, and neither may throw.
        panel.AddComponent<onEnableondisable>();
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Null(AdService.instance);
        Assert.Null(AdService._lastMrecAdView);
    }

    [Fact]
    public void Second_service_keeps_the_first_as_instance_and_takes_over_the_manager()
    {
        using var ads = new AdHost(AdMode.Instant);
        var first = ads.Service;
        int paid = 0;
        ads.Service.ShowRewarded(() => paid++);
        ads.Game.Host.Frames(2);
        Assert.Equal(1, paid);
        // Kept to prove below that the second service really makes a manager of its own.
        var firstManager = AdService._manager;

        ads.Game.Host.Load(AdHost.SceneName); // the scene again: a second service beside the first
        ads.Game.Host.Frames(1);
        Assert.Same(first, AdService.instance);
        // The first service outlives the scene load, so two exist while the static instance still
        // points to the first.
        Assert.Equal(2, Runtime.FindAll<AdService>().Count);
        Assert.NotSame(firstManager, AdService._manager);
        // The new manager starts with the callback from the earlier ShowRewarded, though nobody
        // has asked again.
        Assert.Equal(1, AdService._manager!.RewardedSubscriberCount);

        // The latest callback now hangs on the new manager and is paid once per advert.
        AdService._manager.ShowAd(AdType.Rewarded);
        ads.Game.Host.Frames(2);
        // The advert was started on the manager itself, without a new ShowRewarded, so the step
        // from 1 to 2 comes from the carried-over subscription; 3 would mean it was paid twice.
        Assert.Equal(2, paid);
    }
}
