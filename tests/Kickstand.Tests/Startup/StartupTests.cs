/*
 * Follows the game from its start-up scene to the main menu: the consent panel and its stored
 * answer, the ad banner, the timed change of scene and the sound bank that survives it. Launch
 * opens a game and runs one frame so the scene's start steps are done before a test looks. Consent
 * is judged twice, by the panel on screen and by the value under Keys.PP. The last tests cover the
 * simple splash scene and the samples of the built-in sound clips.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Game.Ads;
using Kickstand.Game.Startup;
using Kickstand.Game.State;

namespace Kickstand.Tests.Startup;

public class StartupTests
{
    /// <summary>The start-up scene in a fresh game; build index 1 gets a stand-in while the real menu is missing.</summary>
    static GameHost Launch(string? dataDir = null)
    {
        var g = new GameHost(dataDir);
        // Registered only if absent, since a menu that is already there must be kept; without
        // either, the timed change to build index 1 would have no scene to load.
        if (!SceneManager.Exists(SceneNames.MainMenu))
            SceneManager.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, _ => new GameObject("menu stand-in"));
        g.Host.Load(SceneNames.StartupIndex);
        g.Host.Frames(1);
        return g;
    }

    /// <summary>
    /// A missing panel and an inactive one both read as not shown.
    /// </summary>
    static bool ConsentShown => Runtime.FindAnyByName("privacypolicy") is { activeInHierarchy: true };

    [Fact]
    public void First_launch_shows_consent_and_accept_hides_it_on_every_later_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is closed before the second opens on the same folder, so the answer
            // can reach it only through the saved data.
            using (var first = Launch(dir))
            {
                Assert.Equal(SceneNames.Startup, SceneManager.GetActiveScene().name);
                Assert.True(ConsentShown);
                Assert.False(PlayerPrefs.HasKey(Keys.PP));
                first.Host.Click("Accept 1");
                Assert.False(ConsentShown);
                Assert.Equal(1, PlayerPrefs.GetInt(Keys.PP));
            }
            // Declared inside the try, so this game is closed before the finally block deletes its
            // folder.
            using var later = new GameHost(dir);
            later.Host.Load(SceneNames.StartupIndex);
            later.Host.Frames(1); // the panel's start step runs before this frame is drawn
            Assert.False(ConsentShown);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Decline_stores_zero_and_keeps_the_panel()
    {
        using var g = Launch();
        g.Host.Click("Accept 0");
        Assert.True(PlayerPrefs.HasKey(Keys.PP));
        // The default of 99 tells a stored 0 from a missing value.
        Assert.Equal(0, PlayerPrefs.GetInt(Keys.PP, 99));
        Assert.True(ConsentShown);
        // The press shows: the panel's last line says the answer was taken.
        var box = g.Host.Find("consentbox")!;
        Assert.Contains(box.GetComponentsInChildren<Kickstand.Engine.Ui.UiText>(true), t => t.text.StartsWith("Declined.", StringComparison.Ordinal));
        g.Host.Click("Accept 1"); // still there to accept later
        Assert.False(ConsentShown);
    }

    /// <summary>
    /// Any stored value above zero counts as accepted; zero and below bring the panel back.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void StoredConsentDecidesThePanel(int stored, bool shown)
    {
        using var g = new GameHost();
        PlayerPrefs.SetInt(Keys.PP, stored);
        g.Host.Load(SceneNames.StartupIndex);
        g.Host.Frames(1);
        Assert.Equal(shown, ConsentShown);
    }

    [Theory]
    [InlineData(AdMode.Simulated)]
    [InlineData(AdMode.None)]
    public void BannerAtFourAndAHalfSecondsAndMenuAtFive_EvenWithTheConsentPanelShown(AdMode mode)
    {
        // The mode is static and outlives the game, so it is put back in the finally block for the
        // tests that follow.
        var previous = AdSettings.Mode;
        AdSettings.Mode = mode;
        try
        {
            using var g = Launch();
            Assert.True(ConsentShown);
            // -1 stands for "not seen yet", and for the banner also for "never shown" when ads are
            // off.
            float bannerAt = -1f, menuAt = -1f;
            Assert.True(g.Host.RunUntil(() =>
            {
                // Only the first frame with a visible banner is noted; later frames leave the time
                // alone.
                if (bannerAt < 0 && AdService._lastAdView is { IsShown: true }) bannerAt = Time.time;
                if (SceneManager.GetActiveScene().buildIndex == SceneNames.MainMenuIndex) { menuAt = Time.time; return true; }
                return false;
            }, 8f));
            // The menu comes at five seconds in both modes, so it does not depend on an ad being
            // there.
            Assert.Equal(5f, menuAt, 0.05f);
            if (mode == AdMode.None)
            {
                Assert.Equal(-1f, bannerAt);
                return;
            }
            Assert.Equal(4.5f, bannerAt, 0.05f);
            // The gap is held tighter than the two times themselves: 0.034 s is about two frames
            // at 60 a second.
            Assert.Equal(0.5f, menuAt - bannerAt, 0.034f);
            Assert.Equal(AdPosition.BottomCenter, AdService._lastAdView!.Position);
            // The service and the bank came along; the banner stays up in the menu.
            Assert.NotNull(AdService.instance);
            Assert.True(AdService.instance!.IsAlive);
            Assert.True(SoundManager.Instance!.IsAlive);
            Assert.True(AdService._lastAdView.IsShown);
        }
        finally { AdSettings.Mode = previous; }
    }

    [Fact]
    public void Loading_the_startup_scene_again_keeps_one_bank_with_its_clip()
    {
        var lines = new List<string>();
        // Subscribed before the launch, so the lines of the first start are caught as well as
        // those of the second load.
        Log.Line += lines.Add;
        try
        {
            using var g = Launch();
            var bank = SoundManager.Instance!;
            Assert.NotNull(bank.mainsound.clip);
            Assert.Equal(6, bank.gameObject.GetComponentsInChildren<AudioSource>().Count);
            // A clip the start-up scene would not choose by itself: if the second load replaced
            // the bank or set its music again, this clip would be gone.
            var radioClip = new AudioClip("radio", new float[100]);
            bank.mainsound.clip = radioClip;

            g.Host.Load(SceneNames.StartupIndex);
            g.Host.Frames(1);
            Assert.Same(bank, SoundManager.Instance);
            Assert.True(bank.IsAlive);
            Assert.Single(Runtime.FindAll<SoundManager>());
            Assert.Same(radioClip, SoundManager.Instance!.mainsound.clip);
            // One line over both loads shows that analytics started once, not once per load.
            Assert.Single(lines, l => l.StartsWith("analytics:"));
        }
        finally { Log.Line -= lines.Add; }
    }

    [Fact]
    public void Simple_splash_shows_loading_then_the_main_menu_with_the_cash()
    {
        using var g = new GameHost();
        PlayerPrefs.SetInt(Keys.TotalCash, 250);
        g.Host.Load(SceneNames.Splash);
        g.Host.Frames(1);
        Assert.True(GameObject.Find("loading") != null);
        // Stops 0.1 s short of the delay; the next advance of 0.2 s ends 0.1 s past it, so the
        // change is pinned between the two.
        g.Host.Advance(splash.Delay - 0.1f);
        Assert.Equal(SceneNames.Splash, SceneManager.GetActiveScene().name);
        g.Host.Advance(0.2f);
        Assert.Equal(SceneNames.SimpleMainMenu, SceneManager.GetActiveScene().name);
        // The menu gets a frame to fill in its cash label before the text is read.
        g.Host.Frames(1);
        Assert.Equal("250", Kickstand.Engine.Ui.UiQuery.TextOf(GameObject.Find("cash")!));
    }

    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        var s = SoundClips.Music.ToFloats();
        float typical = 0f;
        // Ends as the largest step between neighbouring samples, which is the limit the seam is
        // held to.
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        // The step from the last sample back to the first is no bigger than any step inside the loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam {MathF.Abs(s[0] - s[^1])} vs largest step {typical}");
        foreach (var clip in new[] { SoundClips.Music, SoundClips.Applause, SoundClips.WinJingle, SoundClips.Loss, SoundClips.Horn, SoundClips.Checkpoint, SoundClips.Click })
        {
            float peak = 0f;
            foreach (var v in clip.ToFloats()) peak = MathF.Max(peak, MathF.Abs(v));
            // Each clip must reach at least 0.3 of full scale to be heard and may not pass 1,
            // where it would clip.
            Assert.InRange(peak, 0.3f, 1f);
        }
    }
}
