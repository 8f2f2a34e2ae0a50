/*
 * Covers the garage carousel, buying and selecting a vehicle, and the mode and environment panels
 * that lead on to the levels, mostly by clicking buttons and then reading PlayerPrefs and the
 * panels shown. Two ways of counting meet here: busCounter and SelectBus count vehicles from 0,
 * while the BuyItem keys count from 1, so the vehicle at index 1 is owned through BuyItem2. Tests
 * that need an owned vehicle or a certain wallet save those values in the callback they hand to
 * the fixture.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;

namespace Kickstand.Tests.Menus;

public sealed class CarouselTests
{
    /// <summary>
    /// The caller owns the fixture it gets back and has to dispose it. The callback is for saved
    /// values the menu should start with.
    /// </summary>
    static MenuFixture InShop(Action? before = null)
    {
        var m = new MenuFixture(before);
        m.Host.Click("goToShop");
        return m;
    }

    /// <summary>
    /// The first call also gives the source its clip, so take a starting count before the clicks to
    /// be measured; plays before that are not counted.
    /// </summary>
    static int Clicks(MenuFixture m)
    {
        var src = m.Obj("click").GetComponent<AudioSource>()!;
        src.clip ??= new AudioClip("click", new float[64]); // plays are counted only with a clip
        return src.PlayCount;
    }

    [Fact]
    public void The_first_vehicle_is_owned_and_shown_at_start()
    {
        using var m = InShop();
        Assert.Equal(1, PlayerPrefs.GetInt("BuyItem1"));
        Assert.Equal(0, BusSelection.busCounter);
        Assert.True(m.Active("ShowNextPanel"));
        Assert.Single(m.Shop.Bus, b => b.activeSelf);
        Assert.True(m.Shop.Bus[0].activeSelf);
        Assert.False(m.Active("next"));
    }

    [Fact]
    public void The_carousel_stops_at_both_ends_but_still_clicks_and_saves()
    {
        using var m = InShop();
        int c0 = Clicks(m);
        m.Host.Click("back_gun");
        Assert.Equal(0, BusSelection.busCounter);
        // The default of -1 tells a saved 0 from a key that was never written: pressing back on
        // the first vehicle still saves.
        Assert.Equal(0, PlayerPrefs.GetInt("SelectBus", -1));
        Assert.Equal(c0 + 1, Clicks(m));
        int last = m.Shop.Bus.Count - 1;
        // Reaching the end takes as many presses as the last index, so two more push against it.
        // With five vehicles that is six presses, of which four move.
        for (int i = 0; i < last + 2; i++) m.Host.Click("Next_Tanker");
        Assert.Equal(last, BusSelection.busCounter);
        Assert.Equal(last, PlayerPrefs.GetInt("SelectBus"));
        // One press back plus last + 2 forward: the presses that moved nothing made their sound as
        // well.
        Assert.Equal(c0 + 1 + last + 2, Clicks(m));
        Assert.Single(m.Shop.Bus, b => b.activeSelf);
        Assert.True(m.Shop.Bus[last].activeSelf);
    }

    [Fact]
    public void A_locked_vehicle_shows_its_price_and_an_owned_one_the_select_button()
    {
        // BuyItem3 is the vehicle at index 2, so the first step lands on a locked vehicle and the
        // second on an owned one.
        using var m = InShop(() => PlayerPrefs.SetInt("BuyItem3", 1));
        m.Host.Click("Next_Tanker");
        Assert.False(m.Active("ShowNextPanel"));
        Assert.Equal("1500", m.Shop.buyText!.text);
        Assert.Equal("Trail 250", UiQuery.TextOf(m.Obj("name")));
        m.Host.Click("Next_Tanker");
        Assert.True(m.Active("ShowNextPanel"));
        Assert.Equal("1500", m.Shop.buyText.text); // an owned vehicle leaves the price label as it was
    }

    /// <summary>
    /// The border is a wallet that holds exactly the price: 1000 buys and leaves 0, 999 buys
    /// nothing and opens the offer, 5000 leaves 4000.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(999, 1000, false)]
    [InlineData(5000, 1000, true)]
    public void Unlocking_takes_the_price_only_when_the_wallet_holds_it(int cash, int price, bool unlocks)
    {
        using var m = InShop(() => PlayerPrefs.SetInt("TotalCash", cash));
        // Sets the price of the vehicle at index 1 before stepping to it, so the cases do not
        // depend on the shop's real prices.
        m.Shop.TankerPrice[1] = price;
        m.Host.Click("Next_Tanker");
        m.Host.Click("UnlockBus");
        Assert.Equal(unlocks ? 1 : 0, PlayerPrefs.GetInt("BuyItem2"));
        Assert.Equal(unlocks ? cash - price : cash, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal(unlocks, m.Active("ShowNextPanel"));
        Assert.Equal(!unlocks, m.Active("RewardedVideoPopUp"));
        // The label is given a frame to catch up with the saved total.
        m.Host.Frames(1);
        Assert.Equal((unlocks ? cash - price : cash).ToString(), UiQuery.TextOf(m.Obj("cash_text")));
    }

    [Fact]
    public void Select_leads_to_the_mode_panel_where_the_frame_follows_the_pressed_mode()
    {
        using var m = InShop();
        m.Host.Click("ShowNextPanel");
        Assert.True(m.Active("modeSelection"));
        Assert.False(m.Active("BusSelectionPanel"));
        m.Host.Click("ModeCheckPoint");
        Assert.Equal(2, PlayerPrefs.GetInt("Mode"));
        var frame = m.Obj("SelectionImage");
        // There is one frame object, which moves under the button pressed last; its parent's name
        // therefore tells which mode is marked.
        Assert.Equal("ModeCheckPoint", frame.transform.parent!.gameObject.name);
        Assert.True(m.Active("next"));
        m.Host.Click("Modetanker");
        Assert.Equal(3, PlayerPrefs.GetInt("Mode"));
        Assert.Equal("Modetanker", frame.transform.parent!.gameObject.name);
        // The frame covers the button exactly.
        var fr = frame.GetComponent<RectTransform>()!.rect;
        var br = m.Obj("Modetanker").GetComponent<RectTransform>()!.rect;
        Assert.Equal(br, fr);
    }

    /// <summary>Straight from the mode panel, or by way of the environment panel: both lead to the open world, never to a level list.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mode_4_goes_straight_to_its_intro_scene_whose_skip_opens_the_open_world(bool byEnvironment)
    {
        using var m = new MenuFixture();
        m.Host.Click("play");
        m.Host.Click("openworld");
        if (byEnvironment)
        {
            m.Host.Click("ShowTextureSelection");
            m.Host.Click("TextureSnow");
            m.Host.Click("got_to_next");
        }
        else m.Host.Click("next");
        Assert.Equal("Mode4cutscene", m.Scene);
        Assert.Equal(0, m.Levels?.hl ?? 0);
        // This button is the intro's skip; the two frames after it let the scene change happen.
        m.Host.Click("DisableCam");
        m.Host.Frames(2);
        Assert.Equal("mode 4", m.Scene);
    }

    [Fact]
    public void Opening_the_shop_again_after_selecting_shows_the_vehicles()
    {
        using var m = InShop();
        m.Host.Click("ShowNextPanel");
        m.Host.Click("back_from_modeSelection");
        m.Host.Click("goToShop");
        // Selecting had hidden this panel, so opening the shop has to show it again and not only
        // the screen around it.
        Assert.True(m.Active("BusSelectionPanel"));
        Assert.NotNull(UiQuery.FindButton("Next_Tanker"));
    }

    [Fact]
    public void The_environment_panel_saves_the_choice_and_leads_to_the_levels()
    {
        using var m = new MenuFixture();
        m.Host.Click("play");
        m.Host.Click("ModeTimeLimit");
        m.Host.Click("ShowTextureSelection");
        Assert.True(m.Active("textureSelection"));
        m.Host.Click("TextureSnow");
        Assert.Equal(2, PlayerPrefs.GetInt("changeTexture"));
        m.Host.Click("got_to_next");
        Assert.True(m.Active("level_selection"));
        Assert.False(m.Active("textureSelection"));
        // Nothing has been finished in this mode, so level 1 alone is open.
        Assert.Equal(new[] { 1 }, m.OpenLevelNumbers());
    }

    [Fact]
    public void The_simple_mode_panel_passes_its_number_and_opens_the_levels()
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("M3HighestLevel", 2));
        var panel = new Kickstand.Engine.Core.GameObject("simple modes");
        // Built by hand on an object of its own and wired to the real menu's panels, so that
        // hiding and showing them can be seen.
        var simple = panel.AddComponent<ModeSelection>(s =>
        {
            s.levelSelection = m.Ui.level_selection; s.modeSelectionPanel = panel; s.bus_selectionPanel = m.Shop.BusSelectionPanel;
        });
        // The level list reads its progress by this mode, so it has to be set before SelectMode
        // opens the list. The 7 passed below goes to a separate key.
        PlayerPrefs.SetInt("Mode", 3);
        simple.SelectMode(7);
        Assert.Equal(7, PlayerPrefs.GetInt("SelectMode"));
        Assert.True(m.Active("level_selection"));
        Assert.False(panel.activeSelf);
        // Two levels finished in mode 3 open the third as well.
        Assert.Equal(new[] { 1, 2, 3 }, m.OpenLevelNumbers());
        simple.BackFromModeSelection(0);
        Assert.True(m.Shop.BusSelectionPanel!.activeSelf);
    }

    [Fact]
    public void The_ride_builds_the_vehicle_last_selected_and_the_turntable_shows_it_after_browsing_onto_a_locked_one()
    {
        // Index 2 is owned and the empty wallet buys nothing, so index 3 stays locked for the rest
        // of the test.
        using var m = InShop(() => { PlayerPrefs.SetInt("BuyItem3", 1); PlayerPrefs.SetInt("TotalCash", 0); });
        m.Host.Click("Next_Tanker");
        m.Host.Click("Next_Tanker");
        m.Host.Click("ShowNextPanel");              // rides vehicle 3 from now on
        Assert.Equal(2, Kickstand.Game.Vehicles.VehicleCatalog.ChosenIndex());
        m.Host.Click("back_from_modeSelection");
        m.Host.Click("goToShop");
        Assert.Equal(2, BusSelection.busCounter);   // the garage opens on the ridden vehicle
        m.Host.Click("Next_Tanker");                 // a locked one
        // SelectBus follows the browsing, even onto a locked vehicle, so it cannot decide what is
        // ridden; ChosenIndex stays at 2 below.
        Assert.Equal(3, PlayerPrefs.GetInt("SelectBus"));
        m.Host.Click("back_from_Shop");
        m.Host.Frames(2);
        Assert.Equal(2, Kickstand.Game.Vehicles.VehicleCatalog.ChosenIndex());
        Assert.Single(m.Shop.Bus, b => b.activeSelf);
        // Leaving the shop puts the turntable back on the ridden vehicle, although the carousel
        // was left on index 3.
        Assert.True(m.Shop.Bus[2].activeSelf);
    }
}
