/*
 * Checks the remappable controls from the stored bindings up to a ride and the settings page. Each
 * drive action has several slots, the pad's among them, and the central rule is that a key sits in
 * one slot at most: Assign swaps a key that is in use instead of doubling it. Snapshot and
 * AssertNoKeyDoubled look at the whole table, so a test also notices changes in slots it did not
 * touch. The ride and menu tests press keys through the host and run a frame after each change,
 * since input is taken up frame by frame.
 */
using Kickstand.Engine;
using Kickstand.Engine.Ui;
using Kickstand.Engine.Storage;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.Menus;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.State;

public class ControlSettingsTests
{
    /// <summary>
    /// Reads every action and slot through ControlSettings.Get, so it holds the bindings as the
    /// game sees them, defaults included.
    /// </summary>
    static Dictionary<(DriveAction, int), KeyCode> Snapshot()
    {
        var d = new Dictionary<(DriveAction, int), KeyCode>();
        foreach (var a in ControlSettings.Actions) for (int s = 0; s < ControlSettings.Slots; s++) d[(a, s)] = ControlSettings.Get(a, s);
        return d;
    }

    /// <summary>
    /// Walks the whole table and remembers where each key was first met; meeting it again fails
    /// with both places named.
    /// </summary>
    static void AssertNoKeyDoubled()
    {
        var seen = new Dictionary<KeyCode, (DriveAction, int)>();
        foreach (var ((a, s), k) in Snapshot())
        {
            // Empty slots all hold None, so None may appear any number of times.
            if (k == KeyCode.None) continue;
            Assert.False(seen.TryGetValue(k, out var first), $"{k} is on {first} and on ({a}, {s})");
            seen[k] = (a, s);
        }
    }

    [Fact]
    public void Control_keys_are_their_own_and_a_fresh_save_has_every_default_once()
    {
        using var g = new GameHost();
        var taken = Keys.All.Concat(DisplaySettings.All).Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var k in ControlSettings.All) Assert.DoesNotContain(k.Name, taken);
        Assert.Equal(ControlSettings.All.Count(), ControlSettings.All.Select(k => k.Name).Distinct().Count());
        // Slot 1 is the second keyboard key and PadSlot the gamepad button; slot 0 of the throttle
        // is the Up arrow.
        Assert.Equal(KeyCode.W, ControlSettings.Get(DriveAction.Throttle, 1));
        Assert.Equal(KeyCode.GamepadA, ControlSettings.Get(DriveAction.HandBrake, ControlSettings.PadSlot));
        AssertNoKeyDoubled();
        Assert.False(ControlSettings.ToggleHandBrake);
        Assert.Equal(Input.DefaultStickDeadZone, ControlSettings.DeadZone);
    }

    // Each row: the slot given a key, and where that key was before (which then holds the slot's old key).
    [Theory]
    [InlineData(DriveAction.Throttle, 0, KeyCode.I, null, -1, KeyCode.None)]                                     // a free key: nothing else moves
    [InlineData(DriveAction.Throttle, 0, KeyCode.S, DriveAction.Brake, 1, KeyCode.Up)]                          // brake's second key: swapped
    [InlineData(DriveAction.Horn, 1, KeyCode.R, DriveAction.Recover, 0, KeyCode.None)]                          // an empty slot takes it: recover loses it
    [InlineData(DriveAction.Throttle, 1, KeyCode.Up, DriveAction.Throttle, 0, KeyCode.W)]                       // within one action: its two keys change places
    [InlineData(DriveAction.SteerLeft, 2, KeyCode.GamepadY, DriveAction.Recover, 2, KeyCode.GamepadDpadLeft)]  // the pad's buttons swap the same way
    public void A_key_in_use_is_swapped_never_doubled(DriveAction action, int slot, KeyCode key, DriveAction? had, int hadSlot, KeyCode hadGets)
    {
        using var g = new GameHost();
        // Taken before the assignment, to compare every slot that should stay as it was.
        var before = Snapshot();
        var r = ControlSettings.Assign(action, slot, key);
        Assert.True(r.Done, r.Message);
        Assert.Equal(key, ControlSettings.Get(action, slot));
        // Null when the key was free: then no swap is reported and the block below is skipped.
        Assert.Equal(had, r.SwappedAction);
        if (had is { } h)
        {
            Assert.Equal(hadSlot, r.SwappedSlot);
            // The slot that had the key receives the old key of the slot just set. Giving S to the
            // throttle's first slot leaves Up on the brake; if the slot was empty, the other one
            // ends up with None.
            Assert.Equal(hadGets, ControlSettings.Get(h, hadSlot));
            Assert.Contains("swapped", r.Message);
        }
        // Leaves out the slot that was set and, if there was a swap, its partner; every other slot
        // must hold its earlier key.
        foreach (var (where, k) in Snapshot())
            if (where != (action, slot) && (had == null || where != (had.Value, hadSlot))) Assert.Equal(before[where], k);
        AssertNoKeyDoubled();
    }

    [Theory]
    [InlineData(DriveAction.Pause, 0, KeyCode.Escape)]          // Esc cancels a capture and always goes back
    [InlineData(DriveAction.Horn, 0, KeyCode.F11)]              // full screen
    [InlineData(DriveAction.Horn, 2, KeyCode.GamepadB)]         // the pad's back
    [InlineData(DriveAction.Horn, 2, KeyCode.GamepadStart)]
    [InlineData(DriveAction.Horn, 0, KeyCode.GamepadX)]         // a button is not a key
    [InlineData(DriveAction.Horn, 2, KeyCode.H)]                // nor a key a button
    public void A_fixed_key_or_one_of_the_wrong_device_is_refused_and_nothing_changes(DriveAction action, int slot, KeyCode key)
    {
        using var g = new GameHost();
        var before = Snapshot();
        var r = ControlSettings.Assign(action, slot, key);
        Assert.False(r.Done);
        // Compares the whole table by content, so a refusal that had already moved some other key
        // would show.
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void No_sequence_of_assignments_doubles_a_key_and_reset_puts_every_default_back()
    {
        using var g = new GameHost();
        var defaults = Snapshot();
        // The fixed seed gives the same 300 assignments on every run, so a failure can be
        // repeated.
        var rng = new Random(30);
        KeyCode[] keys = [KeyCode.W, KeyCode.S, KeyCode.Up, KeyCode.Space, KeyCode.R, KeyCode.H, KeyCode.J, KeyCode.K, KeyCode.C, KeyCode.P, KeyCode.LeftShift];
        KeyCode[] pads = [KeyCode.GamepadA, KeyCode.GamepadX, KeyCode.GamepadY, KeyCode.GamepadDpadLeft, KeyCode.GamepadLeftShoulder, KeyCode.GamepadSelect];
        for (int i = 0; i < 300; i++)
        {
            var a = ControlSettings.Actions[rng.Next(ControlSettings.Actions.Length)];
            int s = rng.Next(ControlSettings.Slots);
            // The key is drawn from the pool of the slot's own device, because Assign refuses a
            // pad button in a key slot and the reverse.
            var k = s == ControlSettings.PadSlot ? pads[rng.Next(pads.Length)] : keys[rng.Next(keys.Length)];
            Assert.True(ControlSettings.Assign(a, s, k).Done);
            // Checked after each step and not just at the end, as a later swap could hide a key
            // that was doubled for a while.
            AssertNoKeyDoubled();
        }
        ControlSettings.KeySteering.Set(0.5f); ControlSettings.StickDeadZone.Set(0.4f); ControlSettings.HandBrakeToggle.Set(1);
        // Carries the stored dead zone over to Input, which is where the next line reads it.
        ControlSettings.Apply();
        Assert.Equal(0.4f, Input.stickDeadZone);

        ControlSettings.ResetToDefaults();
        Assert.Equal(defaults, Snapshot());
        Assert.Equal((1f, Input.DefaultStickDeadZone, false), (ControlSettings.KeySensitivity, ControlSettings.DeadZone, ControlSettings.ToggleHandBrake));
        // The reset has to reach the running input too; no Apply is called after it here.
        Assert.Equal(Input.DefaultStickDeadZone, Input.stickDeadZone);
    }

    // A save edited by hand or by an older game: what cannot be a key of that slot reads as its default.
    [Theory]
    [InlineData("Banana")]
    [InlineData("Escape")]
    [InlineData("GamepadA")]   // a button in a key slot
    [InlineData("9999")]
    public void A_damaged_binding_reads_as_the_slots_default(string saved)
    {
        using var g = new GameHost();
        // Goes past Assign, which would refuse such a key, so the check has to happen when the
        // binding is read.
        PlayerPrefs.SetString(ControlSettings.KeyOf(DriveAction.Throttle, 0).Name, saved);
        Assert.Equal(KeyCode.Up, ControlSettings.Get(DriveAction.Throttle, 0));
        // NaN compares false with every limit, so a plain range check could let it through; it
        // must read as the default.
        PlayerPrefs.SetFloat(ControlSettings.StickDeadZone.Name, float.NaN);
        Assert.Equal(Input.DefaultStickDeadZone, ControlSettings.DeadZone);
    }

    /// <summary>
    /// A push inside the dead zone gives 0; beyond it the push is multiplied by the sensitivity and
    /// limited to -1 to 1. It is not rescaled from the edge of the zone: 0.5 with a zone of 0.2
    /// stays 0.5, and -0.8 × 2 = -1.6 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.15f, 0f)]     // inside the dead zone
    [InlineData(0.2f, 1f, 0.5f, 0.5f)]
    [InlineData(0.05f, 1f, 0.1f, 0.1f)]   // a small dead zone lets a small push steer
    [InlineData(0.2f, 1.5f, 0.5f, 0.75f)]
    [InlineData(0.2f, 2f, -0.8f, -1f)]    // never past full lock
    public void The_stick_steers_past_its_dead_zone_times_its_sensitivity(float deadZone, float sensitivity, float x, float steer)
    {
        using var g = new GameHost();
        ControlSettings.StickDeadZone.Set(deadZone);
        ControlSettings.StickSteering.Set(sensitivity);
        Assert.Equal(steer, ControlSettings.StickSteer(x), 4);
    }

    [Fact]
    public void A_ride_drives_on_the_remapped_keys_and_no_longer_on_the_old_ones()
    {
        using var ride = new RideScene("bikegamplay", 1);
        var seat = PlayerSeat.Current!;
        var h = ride.Game.Host;
        // Made while the ride is already loaded, so the new keys must work without loading the
        // scene again.
        ControlSettings.Assign(DriveAction.Throttle, 1, KeyCode.I);   // W → I
        ControlSettings.Assign(DriveAction.SteerLeft, 0, KeyCode.J);  // ← → J
        ControlSettings.KeySteering.Set(0.5f);
        h.Key(KeyCode.W, true); h.Frames(1);
        // W was the throttle's second key until now and must have no effect.
        Assert.Equal(0f, seat.Input.Throttle);
        h.Key(KeyCode.W, false); h.Key(KeyCode.I, true); h.Frames(1);
        Assert.Equal(1f, seat.Input.Throttle);
        h.Key(KeyCode.I, false); h.Frames(1);
        Assert.Equal(0f, seat.Input.Throttle);
        h.Key(KeyCode.J, true); h.Frames(1);
        // A key steers to full lock at once; the key sensitivity is not in Steer but in SteerRate.
        Assert.Equal((-1f, 0.5f), (seat.Input.Steer, seat.Input.SteerRate));
        h.Key(KeyCode.J, false); h.Frames(1);
        // With no steering key down the rate returns to 1, so the setting slows the turn in and
        // not the return to the middle.
        Assert.Equal((0f, 1f), (seat.Input.Steer, seat.Input.SteerRate));
        h.Key(KeyCode.H, true); h.Frames(1);
        Assert.True(seat.Input.Horn);
        h.Key(KeyCode.H, false); h.Frames(1);
        Assert.False(seat.Input.Horn);
        // The camera key steps the chase view (close, far, back as built).
        h.Key(KeyCode.C, true); h.Frames(1); h.Key(KeyCode.C, false); h.Frames(1);
        // One press moves on one view from the starting view 0.
        Assert.Equal(1, ChaseCamera.View);
        // The pause panel's help line shows the keys as they are now.
        h.Click("pausegame");
        var line = ride.Obj("driving keys").GetComponent<UiText>()!.text;
        // Both keys of an action are listed, first slot before second: the arrow was kept and W
        // became I. For the left turn J replaced the arrow and A stayed.
        Assert.Contains("↑/I throttle", line);
        Assert.Contains("J/A left", line);
        // A key changed in the settings opened from the pause shows once they close.
        h.Click("settingon");
        ControlSettings.Assign(DriveAction.Horn, 0, KeyCode.K);
        h.Click("settingclose");
        Assert.Contains("K horn", ride.Obj("driving keys").GetComponent<UiText>()!.text);
        ride.Game.AssertNoFaults();
    }

    /// <summary>
    /// The key goes down, up, down, up. Toggled, only the two presses change the brake and letting
    /// go does nothing, which gives on, on, off, off.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, true, false })]  // held: on while the key is down
    [InlineData(true, new[] { true, true, false, false })]   // toggled: the first press puts it on, the second off
    public void The_hand_brake_is_held_or_toggled(bool toggle, bool[] onAfter)
    {
        using var ride = new RideScene("bikegamplay", 1);
        // Set after the scene is built, so the choice must take effect in a ride already under
        // way.
        ControlSettings.HandBrakeToggle.Set(toggle ? 1 : 0);
        var seat = PlayerSeat.Current!;
        var h = ride.Game.Host;
        bool[] keyDown = [true, false, true, false];
        for (int i = 0; i < keyDown.Length; i++)
        {
            // The frame between changes lets the seat see each press and release; two changes in
            // one frame could pass unnoticed.
            h.Key(KeyCode.Space, keyDown[i]); h.Frames(1);
            Assert.Equal(onAfter[i], seat.Input.HandBrake);
        }
    }

    [Fact]
    public void The_controls_page_captures_the_next_key_swaps_a_used_one_and_esc_cancels()
    {
        using var m = new MenuFixture();
        var h = m.Host;
        h.Click("show_setting");
        h.Click("control settings");
        Assert.True(m.Active("setting_panel controls"));
        var status = m.Obj("controls status").GetComponent<UiText>()!;

        // Clicking a slot's button starts a capture, and the next key pressed becomes that slot's
        // key.
        h.Click(Kickstand.Game.UiKit.ControlsPage.SlotName(DriveAction.Horn, 0));
        Assert.True(Input.Capturing);
        h.Key(KeyCode.R, true); h.Frames(1); h.Key(KeyCode.R, false); h.Frames(1);
        Assert.False(Input.Capturing);
        Assert.Equal(KeyCode.R, ControlSettings.Get(DriveAction.Horn, 0));
        // Horn held H and recover held R, so choosing R for the horn hands H to recover.
        Assert.Equal(KeyCode.H, ControlSettings.Get(DriveAction.Recover, 0));
        Assert.Contains("swapped", status.text);
        // The other row's label must be redrawn too, not only that of the slot that was clicked.
        Assert.Equal("H", Label(m, DriveAction.Recover, 0));

        // Esc while waiting: nothing changes and the page stays open (Esc did not also go back).
        h.Click(Kickstand.Game.UiKit.ControlsPage.SlotName(DriveAction.Throttle, 0));
        // Two frames after the release leave time for a late step back to show before the page is
        // checked.
        h.Key(KeyCode.Escape, true); h.Frames(1); h.Key(KeyCode.Escape, false); h.Frames(2);
        Assert.False(Input.Capturing);
        Assert.Equal(KeyCode.Up, ControlSettings.Get(DriveAction.Throttle, 0));
        Assert.True(m.Active("setting_panel controls"));
        Assert.Equal("↑", Label(m, DriveAction.Throttle, 0));

        // A key pressed while waiting is the answer, not a move of the highlight nor a press.
        h.Click(Kickstand.Game.UiKit.ControlsPage.SlotName(DriveAction.Camera, 1));
        h.Key(KeyCode.Enter, true); h.Frames(1); h.Key(KeyCode.Enter, false); h.Frames(1);
        // Enter would normally press the highlighted button; here it has to end up as the camera's
        // second key.
        Assert.Equal(KeyCode.Enter, ControlSettings.Get(DriveAction.Camera, 1));
        Assert.False(Input.Capturing);

        h.Click("reset controls");
        // The reset undoes the horn and recover swap in the bindings, and the label below shows
        // that the open page follows.
        Assert.Equal(KeyCode.H, ControlSettings.Get(DriveAction.Horn, 0));
        Assert.Equal("R", Label(m, DriveAction.Recover, 0));
        h.Click("back from controls");
        Assert.True(m.Active("setting_panel"));
        m.Game.AssertNoFaults();
    }

    /// <summary>
    /// The text on a slot's button, which is what the player sees; checked beside the stored
    /// binding because one can change without the other.
    /// </summary>
    static string Label(MenuFixture m, DriveAction a, int slot) =>
        m.Obj(Kickstand.Game.UiKit.ControlsPage.SlotName(a, slot)).GetComponentInChildren<UiText>()!.text;
}
