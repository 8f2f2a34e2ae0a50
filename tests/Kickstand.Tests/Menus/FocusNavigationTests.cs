using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Menus;

/// <summary>Keyboard and gamepad navigation of the menus and the ride's panels, without the mouse.</summary>
public class FocusNavigationTests
{
    /// <summary>One way to move down, move right and press, per device.</summary>
    public sealed record Pad(KeyCode Down, KeyCode Up, KeyCode Right, KeyCode Left, KeyCode Press)
    {
        public override string ToString() => $"{Down}/{Press}";
    }

    public static readonly TheoryData<Pad> Devices = new()
    {
        new Pad(KeyCode.Down, KeyCode.Up, KeyCode.Right, KeyCode.Left, KeyCode.Enter),
        new Pad(KeyCode.S, KeyCode.W, KeyCode.D, KeyCode.A, KeyCode.Space),
        new Pad(KeyCode.GamepadDpadDown, KeyCode.GamepadDpadUp, KeyCode.GamepadDpadRight, KeyCode.GamepadDpadLeft, KeyCode.GamepadA),
    };

    static void Tap(HeadlessHost h, KeyCode k, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            h.Key(k, true); h.Frames(1);
            h.Key(k, false); h.Frames(1);
        }
    }

    /// <summary>Lets a panel that slides in come to rest.</summary>
    static void Settle(HeadlessHost h) => h.Frames(60);

    static FocusNavigator Focus => EventSystem.current!.Focus;
    static string? Selected => EventSystem.current!.currentSelectedGameObject?.name;

    static bool Inside(GameObject? go, string ancestor)
    {
        for (var t = go?.transform; t != null; t = t.parent) if (t.gameObject.name == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_main_menu_walks_top_to_bottom_and_a_modal_keeps_the_selection_inside(Pad pad)
    {
        using var m = new MenuFixture();
        m.Host.Frames(1);
        Assert.True(Focus.Active);
        Assert.Equal("play", Selected);
        Tap(m.Host, pad.Up); // the profile badge sits above the menu
        Assert.Equal("profileimage", Selected);
        Tap(m.Host, pad.Up); // already at the top
        Assert.Equal("profileimage", Selected);
        Tap(m.Host, pad.Down);
        Assert.Equal("play", Selected);
        Tap(m.Host, pad.Down);
        Assert.Equal("goToShop", Selected);
        Tap(m.Host, pad.Down);
        Assert.Equal("show_setting", Selected);

        Tap(m.Host, pad.Press);
        Assert.True(m.Active("setting_panel"));
        Assert.Null(Selected); // nothing to choose while the card slides in
        Settle(m.Host);
        Assert.Equal("soundchange", Selected); // the settings' first element is the sound slider
        foreach (var k in new[] { pad.Down, pad.Down, pad.Right, pad.Down, pad.Left, pad.Left, pad.Up, pad.Up, pad.Up, pad.Up })
        {
            Tap(m.Host, k);
            Assert.True(Inside(EventSystem.current!.currentSelectedGameObject, "setting_panel"), $"after {k} the selection is '{Selected}'");
        }
        Tap(m.Host, pad.Down, 6);
        Assert.Equal("BackFromSettomg", Selected);
        Tap(m.Host, pad.Press);
        Assert.False(m.Active("setting_panel"));
        Assert.Equal("show_setting", Selected); // back where the player left the menu
        m.Game.AssertNoFaults();
    }

    [Theory]
    [InlineData(KeyCode.Right, KeyCode.Left)]
    [InlineData(KeyCode.D, KeyCode.A)]
    [InlineData(KeyCode.GamepadDpadRight, KeyCode.GamepadDpadLeft)]
    public void Left_and_right_change_a_selected_slider_and_the_volume_is_saved(KeyCode more, KeyCode less)
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetFloat("Sound", 0.5f));
        m.Host.Click("show_setting");
        Settle(m.Host);
        Tap(m.Host, KeyCode.Down); // the mouse was used last: this press only brings the highlight back
        Assert.Equal("soundchange", Selected);
        Tap(m.Host, less, 2);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("Sound"), 4);
        Tap(m.Host, more);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("Sound"), 4);
        Tap(m.Host, less, 8); // stops at the end of the range
        Assert.Equal(0f, PlayerPrefs.GetFloat("Sound"), 4);
        Assert.Equal("soundchange", Selected);
    }

    [Theory]
    [InlineData(0, 1)]  // nothing finished: level 1
    [InlineData(2, 3)]  // two finished: level 3 is the newest open one
    [InlineData(8, 9)]  // far along the list, out of view until the list scrolls
    public void The_level_list_starts_on_the_newest_open_level_and_skips_locked_ones(int finished, int newest)
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("M1HighestLevel", finished));
        Tap(m.Host, KeyCode.Enter); // play
        Tap(m.Host, KeyCode.Enter); // the first mode
        Assert.Equal("ModeTimeLimit", Selected);
        Tap(m.Host, KeyCode.Down);
        Assert.Equal("back_from_modeSelection", Selected);
        Tap(m.Host, KeyCode.Right);
        Assert.Equal("ShowTextureSelection", Selected);
        Tap(m.Host, KeyCode.Right);
        Assert.Equal("next", Selected);
        Tap(m.Host, KeyCode.Enter);
        Assert.True(m.Active("level_selection"));
        Assert.Equal("level_select " + newest, Selected);

        Tap(m.Host, KeyCode.Right); // the next one is locked: nothing to move to
        Assert.Equal("level_select " + newest, Selected);
        Tap(m.Host, KeyCode.GamepadRightShoulder);
        Assert.Equal("level_select " + newest, Selected);
        if (newest > 1)
        {
            Tap(m.Host, KeyCode.GamepadLeftShoulder);
            Assert.Equal("level_select " + (newest - 1), Selected);
            Tap(m.Host, KeyCode.Right);
            Assert.Equal("level_select " + newest, Selected);
        }
        m.Host.Advance(1.5f); // the list has scrolled to the selection
        var view = m.Obj("scrollView").GetComponent<RectTransform>()!.rect;
        var card = m.Obj("level_select " + newest).GetComponent<RectTransform>()!.rect;
        Assert.True(card.x >= view.x - 0.5f && card.x + card.w <= view.x + view.w + 0.5f, $"level {newest} at {card} is outside the view {view}");

        Tap(m.Host, KeyCode.Enter);
        Assert.Equal(newest, PlayerPrefs.GetInt("SelectLevel"));
    }

    [Fact]
    public void The_carousel_steps_on_the_shoulders_and_a_vehicle_is_bought_with_keys_alone()
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("TotalCash", 100000));
        Tap(m.Host, KeyCode.Down);
        Tap(m.Host, KeyCode.Enter); // Vehicles
        Assert.Equal("ShowNextPanel", Selected);
        Tap(m.Host, KeyCode.GamepadRightShoulder); // the next vehicle is for sale: its buy button takes the selection
        Assert.Equal(1, PlayerPrefs.GetInt("SelectBus"));
        Assert.Equal("UnlockBus", Selected);
        int cash = PlayerPrefs.GetInt("TotalCash");
        Tap(m.Host, KeyCode.GamepadA);
        Assert.Equal(1, PlayerPrefs.GetInt("BuyItem2"));
        Assert.True(PlayerPrefs.GetInt("TotalCash") < cash);
        Assert.Equal("ShowNextPanel", Selected);
        Tap(m.Host, KeyCode.Q); // the keyboard's shoulder
        Assert.Equal(0, PlayerPrefs.GetInt("SelectBus"));
        m.Game.AssertNoFaults();
    }

    [Fact]
    public void Not_enough_coins_opens_the_offer_and_closing_it_returns_to_the_buy_button()
    {
        using var m = new MenuFixture();
        m.Host.Click("goToShop");
        m.Host.Click("Next_Tanker");
        Tap(m.Host, KeyCode.Down); // shows the highlight on the arrow just clicked
        Assert.Equal("Next_Tanker", Selected);
        Tap(m.Host, KeyCode.Down);
        Assert.Equal("UnlockBus", Selected);
        Tap(m.Host, KeyCode.Enter);
        Assert.True(m.Active("RewardedVideoPopUp"));
        Settle(m.Host);
        Assert.True(Inside(EventSystem.current!.currentSelectedGameObject, "RewardedVideoPopUp"));
        Tap(m.Host, KeyCode.Left); Tap(m.Host, KeyCode.Up); Tap(m.Host, KeyCode.Right);
        Assert.True(Inside(EventSystem.current!.currentSelectedGameObject, "RewardedVideoPopUp"));
        Tap(m.Host, KeyCode.Left);
        Assert.Equal("HideRewardedAdPopUp", Selected);
        Tap(m.Host, KeyCode.Enter);
        Assert.False(m.Active("RewardedVideoPopUp"));
        Assert.Equal("UnlockBus", Selected);
    }

    [Fact]
    public void The_advert_closes_on_the_confirm_key_and_the_key_does_not_reach_the_offer_below()
    {
        var old = Kickstand.Platform.Ads.AdSettings.Mode;
        Kickstand.Platform.Ads.AdSettings.Mode = Kickstand.Platform.Ads.AdMode.Simulated;
        try
        {
            using var m = new MenuFixture();
            Tap(m.Host, KeyCode.Down);
            Tap(m.Host, KeyCode.Enter); // Vehicles
            Tap(m.Host, KeyCode.E);
            Tap(m.Host, KeyCode.Enter); // too few coins: the offer
            Settle(m.Host);
            Tap(m.Host, KeyCode.Right);
            Assert.Equal("ShowAd", Selected);
            Tap(m.Host, KeyCode.GamepadA);
            Assert.NotNull(Kickstand.Platform.Ads.AdNetwork.ShowingOverlay);
            Assert.Equal("CloseAd", Selected); // the advert is on top of everything: its close button is all there is
            m.Host.Advance(Kickstand.Platform.Ads.AdNetwork.RewardedLength + 0.2f);
            m.Host.Key(KeyCode.GamepadA, true); m.Host.Frames(2);
            Assert.Null(Kickstand.Platform.Ads.AdNetwork.ShowingOverlay);
            m.Host.Frames(3); // still held: it pressed the close button and nothing else
            Assert.Null(Kickstand.Platform.Ads.AdNetwork.ShowingOverlay);
            m.Host.Key(KeyCode.GamepadA, false); m.Host.Frames(2);
            Assert.Equal(1000, PlayerPrefs.GetInt("TotalCash"));
            Assert.True(m.Active("RewardedVideoPopUp"));
            Assert.Equal("ShowAd", Selected);
            m.Game.AssertNoFaults();
        }
        finally { Kickstand.Platform.Ads.AdSettings.Mode = old; }
    }

    [Fact]
    public void Moving_the_mouse_hides_the_highlight_and_the_first_key_only_shows_it_again()
    {
        using var m = new MenuFixture();
        m.Host.Frames(1);
        Assert.NotNull(Focus.Highlighted);
        var shop = UiQuery.ScreenCenter(UiQuery.FindButton("goToShop")!);
        Input.Simulated.Pointer = shop;
        m.Host.Frames(2);
        Assert.Null(Focus.Highlighted);
        Assert.Empty(Focus.Prompts);
        Assert.Equal(InputDevice.Pointer, Focus.LastDevice);
        Tap(m.Host, KeyCode.Down); // shows the highlight on the button under the pointer, moves nothing
        Assert.Equal("goToShop", Selected);
        Assert.NotNull(Focus.Highlighted);
        Tap(m.Host, KeyCode.Down);
        Assert.Equal("show_setting", Selected);
        Input.Simulated.Pointer = null;

        // A click presses what is under the pointer, whatever is selected.
        m.Host.Click("profileon");
        Assert.True(m.Active("profilepannel"));
        Assert.False(m.Active("setting_panel"));
    }

    [Fact]
    public void Prompts_show_the_keys_of_the_device_used_last()
    {
        using var m = new MenuFixture();
        Tap(m.Host, KeyCode.Enter); // play
        string Prompt(PromptAction a)
        {
            foreach (var p in Focus.Prompts) if (p.Action == a) return FocusNavigator.Glyph(a, Focus.LastDevice) + " " + p.Target.name;
            return "(none)";
        }
        Assert.Equal("Enter ModeTimeLimit", Prompt(PromptAction.Confirm));
        Assert.Equal("Esc back_from_modeSelection", Prompt(PromptAction.Back));
        Tap(m.Host, KeyCode.GamepadDpadRight);
        Assert.Equal("A ModeCheckPoint", Prompt(PromptAction.Confirm));
        Assert.Equal("B back_from_modeSelection", Prompt(PromptAction.Back));
    }

    [Fact]
    public void The_left_stick_moves_past_its_deadzone_and_repeats_while_held()
    {
        using var m = new MenuFixture();
        m.Host.Frames(1);
        Input.State.LeftStick = new System.Numerics.Vector2(0.1f, 0.35f); // resting thumb: nothing
        m.Host.Frames(5);
        Assert.Equal("play", Selected);
        Input.State.LeftStick = new System.Numerics.Vector2(0.1f, 0.9f);
        m.Host.Frames(1);
        Assert.Equal("goToShop", Selected);
        Assert.Equal(InputDevice.Gamepad, Focus.LastDevice);
        m.Host.Advance(FocusNavigator.RepeatDelay - 0.1f);
        Assert.Equal("goToShop", Selected);
        m.Host.Advance(0.1f + FocusNavigator.RepeatInterval + 0.02f);
        Assert.NotEqual("goToShop", Selected);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical")); // the stick moving the menu is not also read as a drive
        Input.State.LeftStick = default;
        m.Host.Frames(1);
    }

    [Fact]
    public void In_a_ride_the_keys_drive_and_only_the_panels_on_top_take_them()
    {
        using var r = new RideScene("bikegamplay", 1);
        var h = r.Game.Host;
        h.Key(KeyCode.Right, true); h.Frames(1);
        Assert.False(Focus.Active); // riding: the hold buttons show, navigation stays out of the way
        Assert.True(Input.GetKey(KeyCode.Right));
        h.Key(KeyCode.Right, false); h.Frames(1);

        Tap(h, KeyCode.Escape);
        Assert.True(r.Shown("pausepannel"));
        Settle(h);
        Assert.Equal("resumegame", Selected);
        Tap(h, KeyCode.Down); // Skip was clicked with the mouse: the first key shows the highlight
        h.Key(KeyCode.Right, true); h.Frames(1);
        Assert.False(Input.GetKey(KeyCode.Right)); // the pause panel took it: the bike does not steer
        h.Key(KeyCode.Right, false); h.Frames(1);
        Assert.Equal("restartlevel", Selected);
        Tap(h, KeyCode.Left);
        Tap(h, KeyCode.Space);
        Assert.False(r.Shown("pausepannel"));
        Assert.False(Input.GetKey(KeyCode.Space));

        r.Finish();
        Tap(h, KeyCode.Enter); // skips the end cut-scene
        Assert.True(r.Shown("levelcomplete"));
        Settle(h);
        Assert.Equal("nextlevel", Selected);
        Tap(h, KeyCode.Right, 2);
        Assert.Equal("home", Selected);
        Tap(h, KeyCode.Enter);
        h.Frames(2);
        Assert.Equal("OTMainMenu", SceneManager.GetActiveScene().name);
        r.Game.AssertNoFaults();
    }

    /// <summary>How the player reaches the ride, and the drive they hold while its start cut-scene plays (None: the left stick).</summary>
    public static readonly TheoryData<bool, bool, KeyCode> HeldThroughTheIntro = new()
    {
        { false, false, KeyCode.Up },   // keys only, the throttle held from the first moment of the intro
        { true, false, KeyCode.Up },    // the menus were clicked (a newly loaded screen shows its highlight again: Enter would skip)
        { true, false, KeyCode.W },
        { false, false, KeyCode.None },
    };

    [Theory]
    [MemberData(nameof(HeldThroughTheIntro))]
    public void A_drive_held_while_the_start_cut_scene_ends_by_itself_drives(bool clickedMenus, bool pressEnter, KeyCode held)
    {
        using var m = new MenuFixture();
        var h = m.Host;
        if (clickedMenus)
        {
            m.OpenLevels("ModeTimeLimit");
            h.Click("level_select 1");
        }
        else
        {
            PlayerPrefs.SetInt("SelectLevel", 1);
            h.Load("bikegamplay");
        }
        Assert.True(h.RunUntil(() => m.Scene == "bikegamplay", 5f));
        h.Frames(2);
        var manager = Runtime.FindAnyByName("gamemanager")!.GetComponent<Kickstand.Game.Modes.Ride.IRideManager>()!;
        if (pressEnter) Tap(h, KeyCode.Enter);
        Assert.False(manager.RunsClock);
        Assert.True(Focus.Active); // the skip button waits for a choice: the panel reads the keys
        void Hold(bool down)
        {
            if (held == KeyCode.None) Input.State.LeftStick = down ? new System.Numerics.Vector2(0f, -1f) : default;
            else h.Key(held, down);
        }
        Hold(true);
        h.Frames(2);
        Assert.True(h.RunUntil(() => manager.RunsClock, 30f));
        h.Frames(3);
        var seat = Kickstand.Game.Modes.Ride.RideControls.Active!.seat!;
        Assert.Equal(1f, seat.Input.Throttle);
        Hold(false);
        h.Frames(2);
        Assert.Equal(0f, seat.Input.Throttle);
        m.Game.AssertNoFaults();
    }

    [Fact]
    public void A_gamepad_alone_goes_from_the_consent_to_a_finished_level_and_back_to_the_menu()
    {
        using var g = new GameHost();
        var h = g.Host;
        h.Load("Startup");
        h.Frames(2);
        Assert.Equal("Accept 1", Selected);
        Tap(h, KeyCode.GamepadA);
        Assert.Equal(1, PlayerPrefs.GetInt("PP"));
        Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "OTMainMenu", 10f));
        h.Advance(6.2f);
        // A first visit: the daily reward comes up over the menu and takes the selection.
        Assert.True(h.RunUntil(() => Selected == "CollectDailyReward 0", 5f));
        Tap(h, KeyCode.GamepadA);
        Assert.True(h.RunUntil(() => Selected == "play", 5f));
        Assert.True(PlayerPrefs.GetInt("TotalCash") > 0);
        Tap(h, KeyCode.GamepadA); // play
        Tap(h, KeyCode.GamepadA); // bike time trial
        Tap(h, KeyCode.GamepadDpadDown);
        Tap(h, KeyCode.GamepadDpadRight, 2);
        Tap(h, KeyCode.GamepadA); // next
        Assert.Equal("level_select 1", Selected);
        Tap(h, KeyCode.GamepadA);
        Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "bikegamplay", 5f));
        h.Frames(2);
        Tap(h, KeyCode.GamepadA); // skip the start cut-scene
        Assert.True(Runtime.FindAnyByName("PlayerVehicle")!.activeInHierarchy);
        CrossFinish(h);
        Tap(h, KeyCode.GamepadA); // skip the end cut-scene
        Settle(h);
        Assert.Equal("nextlevel", Selected);
        Assert.Equal(1, PlayerPrefs.GetInt("M1HighestLevel"));
        Tap(h, KeyCode.GamepadDpadRight, 2);
        Tap(h, KeyCode.GamepadA); // home
        Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "OTMainMenu", 5f));
        g.AssertNoFaults();
    }

    /// <summary>Crosses the finish of the ride being played, as riding into it would.</summary>
    static void CrossFinish(HeadlessHost h)
    {
        Kickstand.Game.Modes.Ride.RideContactHandler? handler = null;
        foreach (var go in Runtime.AllObjects)
            if (go.IsAlive && go.GetComponent<Kickstand.Game.Modes.Ride.RideContactHandler>() is { } found) handler = found;
        var finish = GameObject.FindWithTag("Finish")!;
        var c = finish.GetComponent<Kickstand.Engine.Physics.Collider>() ?? finish.AddComponent<TestTrigger>();
        Runtime.SendTriggerEnter(handler!.gameObject, c);
        h.Frames(1);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_clicks()
    {
        using var m = new MenuFixture();
        Input.State.MousePosition = UiQuery.ScreenCenter(UiQuery.FindButton("show_setting")!);
        m.Host.Frames(1);
        // Press and release both came between two frames: the button is up by the time the frame looks.
        Input.State.QueueMouseChange(true);
        Input.State.QueueMouseChange(false);
        Input.State.MouseLeft = false;
        m.Host.Frames(3);
        Assert.True(m.Active("setting_panel"));
        m.Game.AssertNoFaults();
    }
}
