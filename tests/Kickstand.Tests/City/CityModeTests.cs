/*
 * Plays the city mode from start to result: gates, pay, records, pause, settings, undo and the
 * fuel gauge. Most tests open a CityScene at a level, act by clicks, keys or gate entries, let
 * frames pass and then read the shown objects, the manager or the saved keys. Finish is the shared
 * shortcut through a level. What must already be saved when the level starts goes in through
 * beforeLoad, since setting it later would miss the scene's start.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Physics;
using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.UiEffects;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Tests.City;

public class CityModeTests
{
    /// <summary>
    /// Enters gates rather than driving to them. A passed gate is removed about a second after
    /// entry, so 1.2 s lets the next search find the following one. The guard ends the loop after
    /// ten rounds if gates stop disappearing.
    /// </summary>
    static void Finish(CityScene city)
    {
        // Every gate in turn, as the car reaches them, then the finish and its three seconds.
        for (int guard = 0; guard < 10 && GameObject.FindWithTag(Tags.CheckPoint) is { } gate; guard++)
        {
            city.Enter(gate);
            city.Seconds(1.2f);
        }
        // With no checkpoint left, the next gate is the finish.
        city.Enter(city.NextGate);
        city.Seconds(mode3levelcomplete.ResultDelay + 0.2f);
    }

    [Fact]
    public void Level_start_plays_the_chosen_level_tracks_the_car_and_shows_only_the_first_gate()
    {
        using var city = new CityScene(4);
        var m = city.Manager;
        Assert.Equal(4, m.currentlevel);
        // Levels count from 1 and the array from 0, so level 4 is index 3.
        for (int i = 0; i < m.levels.Length; i++) Assert.Equal(i == 3, m.levels[i].activeSelf);
        Assert.Same(city.Car.transform, city.Obj("miniMap").GetComponent<Minimap>()!.Target);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.CheckPoint));
        Assert.Equal("check_point 1", city.NextGate.name);
        // The finish gate must not be found by its tag while checkpoints are still to come.
        Assert.Null(GameObject.FindWithTag(Tags.Finish));
    }

    /// <summary>
    /// The advert's 600 comes on top of the level's 300, giving 900. The reward counter still runs
    /// to 300 in both cases; the extra is shown only by the label.
    /// </summary>
    [Theory]
    [InlineData(false, 300, "")]
    [InlineData(true, 900, "600")]
    public void A_finished_level_pays_300_and_the_double_coins_advert_600_more(bool watchAdvert, int paid, string label)
    {
        using var city = new CityScene(1);
        Finish(city);
        Assert.True(city.Shown("levelcomplete"));
        if (watchAdvert) city.Click("DOUBLECOINS");
        Assert.Equal(paid, city.Cash);
        Assert.Equal(label, city.Obj("rewardedtext").GetComponent<UiText>()!.text);
        Assert.Equal(300, city.Obj("reward").GetComponent<CoinAnimation>()!.targetValue);
    }

    [Fact]
    public void A_finished_level_keeps_its_best_time_and_stars_and_a_slower_drive_keeps_the_old_best()
    {
        float first;
        using (var city = new CityScene(3))
        {
            Finish(city);
            first = PlayerPrefs.GetFloat("BestTime2_3");
            // The time taken when the result shows, well inside a good drive of the level: all three stars.
            Assert.InRange(first, 1f, city.Manager.timevalue);
            Assert.Equal(3, PlayerPrefs.GetInt("Stars2_3"));
        }
        // Half the first time is stored as the record before the scene loads, so the same scripted
        // drive is sure to be slower and must leave it untouched.
        using (var city = new CityScene(3, beforeLoad: () => PlayerPrefs.SetFloat("BestTime2_3", first / 2f)))
        {
            Finish(city);
            Assert.Equal(first / 2f, PlayerPrefs.GetFloat("BestTime2_3"));
        }
    }

    [Fact]
    public void The_time_shown_is_the_counter_three_seconds_after_the_finish_rounded_down()
    {
        using var city = new CityScene(1);
        for (int guard = 0; guard < 10 && GameObject.FindWithTag(Tags.CheckPoint) is { } gate; guard++) { city.Enter(gate); city.Seconds(1.2f); }
        // Set just before the finish so that the rounding can be foreseen: 41.7 plus the delay of
        // 3 s is a little over 44.7, which is shown as 44.
        city.Manager.timevalue = 41.7f;
        city.Enter(city.NextGate);
        city.Frames(1);
        // Read after the entry's frame, so it already includes that frame's time.
        float atFinish = city.Manager.timevalue;
        city.Seconds(mode3levelcomplete.ResultDelay + 0.5f);
        int shown = city.Obj("time").GetComponent<CoinAnimation>()!.targetValue;
        Assert.Equal((int)MathF.Floor(atFinish + mode3levelcomplete.ResultDelay), shown);
        // The plain number pins the result apart from the formula above, which would follow any
        // change of the delay.
        Assert.Equal(44, shown);
        // The counter runs on after the finish; the figure does not.
        Assert.True(city.Manager.timevalue > 45f);
    }

    /// <summary>
    /// Each entry adds 0.2 to both the fuel and the fuel factor, so two entries add 0.4. The second
    /// comes 0.4 s after the first, while the gate still stands; the further 0.8 s makes 1.2 s in
    /// all, by when it must be gone.
    /// </summary>
    [Fact]
    public void A_checkpoint_entered_twice_within_its_second_refuels_twice_and_is_then_removed()
    {
        using var city = new CityScene(2);
        var car = city.Controller;
        float fuel = car.fuel, factor = car.fuelInput;
        var gate = city.NextGate;
        city.Enter(gate);
        city.Seconds(0.4f);
        city.Enter(gate);
        Assert.Equal(fuel + 0.4f, car.fuel, 2);
        Assert.Equal(factor + 0.4f, car.fuelInput, 3);
        Assert.True(city.Shown("check_point 2"));
        Assert.True(city.Shown("check_point 1 fireworks"));
        city.Seconds(0.8f);
        Assert.False(gate.IsAlive);
    }

    [Fact]
    public void The_bike_rider_opens_the_next_gate_without_fuel_and_other_objects_do_nothing()
    {
        using var city = new CityScene(2);
        var gate = city.NextGate;
        float fuel = city.Controller.fuel;
        var stranger = new GameObject("stranger");
        var c = stranger.AddComponent<BoxCollider>();
        city.Frames(1);
        // The entry is sent by hand, so only the tag decides the outcome. The same object and
        // collider are sent again below once tagged as the bike's rider.
        Runtime.SendTriggerEnter(gate, c);
        Assert.False(city.Shown("check_point 2"));
        stranger.tag = Tags.BikePlayer;
        Runtime.SendTriggerEnter(gate, c);
        Assert.True(city.Shown("check_point 2"));
        // Unlike the car's entry, the rider's must leave the tank as it was.
        Assert.Equal(fuel, city.Controller.fuel, 3);
    }

    /// <summary>
    /// Moving on from level 9 still records 10 as chosen and reached, but leads to the main menu
    /// instead of back into the city.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 5, SceneNames.MetroCity)]
    [InlineData(9, 10, 10, SceneNames.MainMenu)]
    public void Next_moves_on_a_level_and_records_it(int level, int selectAfter, int progressAfter, string scene)
    {
        using var city = new CityScene(level);
        Finish(city);
        city.Click("next");
        city.Frames(3);
        Assert.Equal(selectAfter, Keys.SelectLevel.GetInt());
        Assert.Equal(progressAfter, Keys.M2Highestlevel.GetInt());
        Assert.Equal(scene, SceneManager.activeScene!.name);
    }

    [Fact]
    public void Replaying_an_earlier_level_never_lowers_the_progress()
    {
        // Progress of 6 is stored beforehand. Next after level 2 chooses level 3, yet the stored 6
        // is higher and must stay.
        using var city = new CityScene(2, beforeLoad: () => Keys.M2Highestlevel.Set(6));
        Finish(city);
        city.Click("next");
        Assert.Equal(3, Keys.SelectLevel.GetInt());
        Assert.Equal(6, Keys.M2Highestlevel.GetInt());
    }

    [Fact]
    public void Pause_and_settings_hold_the_car_by_its_brake_and_the_counter_but_never_the_clock_of_the_game()
    {
        using var city = new CityScene(1);
        var m = city.Manager;
        var brake = m.brake!;
        city.Click("pausegame");
        // Taken after the pause click, so the two seconds that follow must add nothing to it.
        float t0 = m.timevalue;
        Assert.True(brake.pressed);
        Assert.Equal(1f, brake.inputValue);
        city.Seconds(2f);
        Assert.Equal(t0, m.timevalue, 3);
        // Game time keeps its normal rate under the pause: the car is held by a fully pressed
        // brake and the counter by itself. Code that waits on game time therefore goes on running
        // behind the panel.
        Assert.Equal(1f, Time.timeScale);
        city.Click("resumegame");
        Assert.False(brake.pressed);
        Assert.Equal(0f, brake.inputValue);
        city.Seconds(1f);
        Assert.True(m.timevalue > t0 + 0.9f);

        city.Click("settingon");
        // The settings panel holds the counter in the same way, so the check is repeated from a
        // fresh reading.
        float t1 = m.timevalue;
        Assert.True(city.Shown("settingpannel"));
        city.Seconds(2f);
        Assert.Equal(t1, m.timevalue, 3);
        city.Click("settingclose");
        Assert.False(brake.pressed);
        Assert.False(city.Shown("settingpannel"));
    }

    [Theory]
    [InlineData(3, MobileControllerType.SteeringWheel, true, true, false, "Steeringmode")]
    [InlineData(2, MobileControllerType.Gyro, false, false, false, "gyromode")]
    [InlineData(1, MobileControllerType.TouchButtons, true, false, true, "buttonmode")]
    public void Control_choice_selects_the_controller_and_moves_the_brake_button_back_except_for_tilt(
        int n, MobileControllerType type, bool brakeBack, bool wheel, bool buttons, string marker)
    {
        using var city = new CityScene(1);
        var m = city.Manager;
        var rt = m.brake!.GetComponent<RectTransform>()!;
        var home = m.mobilebutton!.BrakeButtonStartPosition;
        m.settingon();
        // Moved away from home first, as otherwise the button would be found there whether or not
        // the choice had moved it back.
        rt.anchoredPosition = home + new Vector2(-300, 40);
        m.control(n);
        Assert.Equal(type, VehicleKitSettings.mobileController);
        Assert.Equal(wheel, m.steeringwheel!.activeSelf);
        Assert.Equal(buttons, m.buton!.activeSelf);
        // Tilt is the one choice that leaves the button where it was put; all three release the
        // brake and close the panel.
        if (brakeBack) Assert.Equal(home, rt.anchoredPosition);
        else Assert.NotEqual(home, rt.anchoredPosition);
        Assert.False(m.brake.pressed);
        Assert.True(Runtime.FindAnyByName(marker)!.activeSelf);
        Assert.False(m.settingpannel!.activeSelf);
    }

    [Fact]
    public void A_control_number_outside_the_choices_closes_the_settings_and_leaves_the_car_braked()
    {
        using var city = new CityScene(1);
        var m = city.Manager;
        var before = VehicleKitSettings.mobileController;
        m.settingon();
        // 7 matches none of the choices 1 to 3, so the panel closes but the brake pressed by
        // settingon is not released and the controller stays as it was.
        m.control(7);
        Assert.False(m.settingpannel!.activeSelf);
        Assert.True(m.brake!.pressed);
        Assert.Equal(1f, m.brake.inputValue);
        Assert.Equal(before, VehicleKitSettings.mobileController);
    }

    [Fact]
    public void The_sliders_set_the_volumes_and_save_them()
    {
        using var city = new CityScene(1);
        var m = city.Manager;
        m.music!.value = 0.25f;
        m.sound!.value = 0.6f;
        // The sliders' values are compared after a frame, which leaves time for them to reach the
        // sounds and the saved keys.
        city.Frames(1);
        var bank = SoundManager.Instance!;
        Assert.Equal(0.25f, bank.mainsound.volume);
        // One slider governs all five effect sounds, while the music has its own.
        foreach (var s in new[] { bank.clapsound, bank.WinSound, bank.LossSound, bank.HornSound, bank.CheckpointSound }) Assert.Equal(0.6f, s.volume);
        Assert.Equal(0.25f, Keys.MusicSound.GetFloat());
        Assert.Equal(0.6f, Keys.Sound.GetFloat());
    }

    [Fact]
    public void The_roof_touching_the_road_shows_undo_which_rights_the_car_facing_south_three_metres_up()
    {
        using var city = new CityScene(1);
        var roof = city.Obj("playerfall");
        var road = city.Obj("ground south").GetComponent<Collider>()!;
        Assert.False(city.Shown("undo"));
        // The touch is sent by hand from the roof's trigger to the road's collider, so the car
        // need not really be overturned.
        Runtime.SendTriggerEnter(roof, road);
        Assert.True(city.Shown("undo"));
        var before = city.Car.transform.position;
        city.Click("undo");
        var after = city.Car.transform;
        Assert.False(city.Shown("undo"));
        var fwd = after.forward;
        Assert.Equal(0f, fwd.X, 1);
        // South is negative Z, so a car facing it has a forward of about (0, 0, -1).
        Assert.Equal(-1f, fwd.Z, 1);
        Assert.Equal(1f, after.up.Y, 1);
        Assert.Equal(before.X, after.position.X, 0);
        // The lift is three metres; the lower bound leaves half a metre for falling before the
        // position is read.
        Assert.InRange(after.position.Y, before.Y + 2.5f, before.Y + 3.1f);
    }

    [Fact]
    public void Restart_reloads_the_city_by_its_build_position_and_home_goes_to_the_main_menu()
    {
        using var city = new CityScene(3);
        city.Click("pausegame");
        city.Click("restartgame");
        city.Frames(2);
        Assert.Equal(SceneNames.MetroCity, SceneManager.activeScene!.name);
        // The build index is checked beside the name, since the restart loads the scene by that
        // position.
        Assert.Equal(SceneNames.MetroCityIndex, SceneManager.activeScene.buildIndex);
        Assert.Equal(3, Keys.SelectLevel.GetInt());
        city.Click("pausegame");
        city.Click("home");
        city.Frames(2);
        Assert.Equal(SceneNames.MainMenu, SceneManager.activeScene!.name);
    }

    /// <summary>
    /// Each pass presses and releases the key with a frame for both, so the second pass counts as a
    /// new press. The same key must first pause, with the brake held, and then resume.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.GamepadB)]
    public void The_back_control_pauses_the_drive_and_resumes_it(KeyCode key)
    {
        using var city = new CityScene(1);
        foreach (bool paused in new[] { true, false })
        {
            city.Game.Host.Key(key, true);
            city.Frames(1);
            city.Game.Host.Key(key, false);
            city.Frames(1);
            Assert.Equal(paused, city.Shown("pausepannel"));
            Assert.Equal(paused, city.Manager.brake!.pressed);
        }
    }

    [Fact]
    public void The_fuel_gauge_shows_the_tank()
    {
        using var city = new CityScene(1);
        city.Controller.fuel = 0.3f;
        city.Frames(1);
        Assert.Equal(0.3f, city.Obj("fuel fill").GetComponent<UiImage>()!.fillAmount, 3);
        // More than a full tank is possible, as checkpoints add fuel, but the gauge must stop at
        // 1.
        city.Controller.fuel = 1.6f;
        city.Frames(1);
        Assert.Equal(1f, city.Obj("fuel fill").GetComponent<UiImage>()!.fillAmount, 3);
    }
}
