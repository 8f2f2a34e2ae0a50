/*
 * Presses the buttons of a running ride scene and checks what shows, sounds and moves around the
 * riding. Panels slide after they open, so resting places and overlaps are measured only after
 * Settle has stepped the game until a button on the panel holds still. What the advert and the
 * radio are doing is read from the static members of AdService and SoundManager.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;
using Kickstand.Game.Startup;
using Kickstand.Game.UiEffects;

namespace Kickstand.Tests.Modes;

/// <summary>What a ride adds around the riding: the medium-rectangle advert, the radio, the typed intro, the sliding panels.</summary>
public sealed class RideExtrasTests
{
    /// <summary>
    /// The pattern also fails on null, so an advert that was never created counts as not shown.
    /// </summary>
    static bool MrecShown => AdService._lastMrecAdView is { IsShown: true };

    static void Settle(RideScene r, string button) => UiQuery.WaitUntilStill(UiQuery.FindButton(button)!, () => r.H.Frames(1));

    [Fact]
    public void The_medium_rectangle_shows_with_the_pause_and_loss_panels_beside_their_cards()
    {
        using var r = new RideScene("bikegamplay", 1);
        Assert.False(MrecShown);
        // The second round shows that the advert comes back after it has been hidden once.
        for (int round = 0; round < 2; round++)
        {
            r.Game.Host.Click("pausegame");
            Assert.True(MrecShown);
            Settle(r, "resumegame");
            Assert.True(AdService._lastMrecAdView!.TryGetRect(out var ad));
            Assert.True(r.Obj("pausepannel").transform.Find("panel")!.gameObject.GetComponent<RectTransform>()!.TryGetCanvasRect(out var card));
            var both = ad.Intersect(card);
            // Only a shared area counts as covering; rectangles that merely touch have a width or
            // height of zero.
            Assert.True(both.w * both.h == 0f, $"the advert {ad} covers the pause card {card}");
            r.Game.Host.Click("resumegame");
            Assert.False(MrecShown);
        }

        // Two frames of a sixtieth each take about 0.033 seconds, enough to carry the clock below
        // zero.
        r.Manager.Clock = 0.01f;
        r.H.Frames(2);
        Assert.True(r.Shown("losspannel"));
        Assert.True(MrecShown);
        r.Game.Host.Click("rewardedadwatch");
        Assert.False(r.Shown("losspannel"));
        Assert.False(MrecShown);
    }

    [Fact]
    public void The_riding_screen_has_the_radio_with_the_station_named()
    {
        using var r = new RideScene("bikegamplay", 1);
        r.H.Frames(1);
        Assert.Equal("Kickstand FM", r.Text("radiostation"));
        r.Game.Host.Click("changesoundnext");
        Assert.Equal("Night Drive", r.Text("radiostation"));
        Assert.Same(RadioStations.All[1], SoundManager.Instance!.mainsound.clip);
        Assert.True(SoundManager.Instance.mainsound.isPlaying);
        // One step back returns to the first station, and a second one goes past it to the off
        // position.
        r.Game.Host.Click("changesoundprevious");
        r.Game.Host.Click("changesoundprevious");
        Assert.Equal("Radio off", r.Text("radiostation"));
        Assert.False(SoundManager.Instance.mainsound.isPlaying);
    }

    [Fact]
    public void The_coach_types_the_intro_while_the_route_is_flown()
    {
        using var r = new RideScene("bikegamplay", 1, skipIntro: false);
        string full = r.Obj("dialogue").GetComponent<TextTypingAnimation>()!.fullText!;
        Assert.Equal(2, full.Count(c => c == TextTypingAnimation.Separator));
        Assert.StartsWith("Coach: Level 1, ", full);
        r.Game.Host.Advance(0.5f);
        string early = r.Text("lettering");
        // At 0.03 seconds a character, half a second types about 16; the range allows for a few
        // frames either way.
        Assert.InRange(early.Length, 10, 20);
        Assert.StartsWith(early, full);
        r.Game.Host.Advance(full.Length * 0.03f + 0.2f);
        Assert.Equal(full, r.Text("lettering"));
        Assert.True(r.Shown("cutscenestart"), "the dialogue outlasts the flight");
    }

    [Fact]
    public void The_pause_card_drops_in_from_the_top_and_rests_where_it_was_built()
    {
        using var r = new RideScene("bikegamplay", 1);
        var card = r.Obj("pausepannel").transform.Find("panel")!.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(SlideType.FromTop, card.GetComponent<UI_SlideIn>()!.slideType);
        r.Game.Host.Click("pausegame");
        // Checked straight after the click, while the card is still on its way; once settled it
        // would be too late to see where it came from.
        Assert.True(card.anchoredPosition.Y < -300f, $"the card starts at {card.anchoredPosition}");
        Settle(r, "resumegame");
        Assert.Equal(60f, card.anchoredPosition.X);
        Assert.Equal(20f, card.anchoredPosition.Y, 1);
    }
}
