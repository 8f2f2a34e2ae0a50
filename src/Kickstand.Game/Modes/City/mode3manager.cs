using System.Collections;
using System.Globalization;
using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Ads;
using Kickstand.Game.Startup;
using Kickstand.Game.Scenes;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// Runs a city checkpoint level: starts the chosen level, counts the time taken, and serves the pause and settings
/// panels (which hold the car by its brake, never by stopping time), the control choice, the volume sliders, undo,
/// next / restart / home and the double-coins advert.
/// </summary>
public sealed class mode3manager : Component, Vehicles.ISeatFollower
{
    public const float UndoLift = DriveManagerSteps.UndoLift, UndoHeading = DriveManagerSteps.UndoHeading;

    public BrakeButton? brake;
    public GameObject? pausepannel;
    public GameObject? settingpannel;
    public GameObject? steeringwheel;
    public GameObject? buton;
    public GameObject? player;
    public MobileButtons? mobilebutton;
    public GameObject? undobtn;
    public GameObject? miniMap;
    public GameObject[] levels = Array.Empty<GameObject>();
    public int currentlevel;
    public float timevalue;
    public UiText? rewardedtext;
    public GameObject? Steeringmode;
    public GameObject? gyromode;
    public GameObject? buttonmode;
    public UiSlider? music;
    public UiSlider? sound;

    static GameMode Mode => GameModes.CityCheckpoint;

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    /// <summary>Undo lifts the vehicle the player sits in.</summary>
    public void Follow(Vehicles.SeatedVehicle vehicle) => player = vehicle.Body;

    public override void Start()
    {
        currentlevel = Keys.SelectLevel.GetInt();
        if (miniMap != null && player != null) miniMap.GetComponent<Minimap>()?.SetTarget(player.transform);
        foreach (var l in levels) l.SetActive(false);
        // A number outside the levels (the scene opened on its own) plays the first level rather than none.
        if (levels.Length > 0) levels[Math.Clamp(currentlevel, 1, levels.Length) - 1].SetActive(true);
    }

    /// <summary>The counter holds while either panel is open: the car is held then, so that is no driving time.</summary>
    public bool Counting => !(pausepannel != null && pausepannel.activeSelf) && !(settingpannel != null && settingpannel.activeSelf);

    public override void Update()
    {
        if (Counting) timevalue += Time.deltaTime;
    }

    void Hold(bool on) => DriveManagerSteps.Hold(brake, on);

    public void pausegame() { Hold(true); pausepannel?.SetActive(true); }
    public void resumegame() { Hold(false); pausepannel?.SetActive(false); }
    public void settingon() { Hold(true); settingpannel?.SetActive(true); }
    public void settingclose() { Hold(false); settingpannel?.SetActive(false); }

    /// <summary>3 steering wheel, 2 tilt, 1 touch buttons; another value only closes the settings (the car stays held).</summary>
    public void control(int n)
        => DriveManagerSteps.Control(n, brake, steeringwheel, buton, mobilebutton, Steeringmode, gyromode, buttonmode, settingpannel);

    public void musicchange() => DriveManagerSteps.Music(music);
    public void soundchange() => DriveManagerSteps.Sound(sound);

    /// <summary>Puts the car back on its wheels: heading south, level, three metres up, where it was.</summary>
    public void undo() => DriveManagerSteps.Undo(player, undobtn);

    public void next()
    {
        int n = Keys.SelectLevel.GetInt() + 1;
        Keys.SelectLevel.Set(n);
        int best = LevelResult.Next(Mode, n - 1);
        Log.Debug("M2highest level " + best.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(LoadNext());
    }

    IEnumerator LoadNext()
    {
        yield return null;
        if (Keys.SelectLevel.GetInt() < Mode.LevelCount) SceneManager.LoadScene(SceneNames.MetroCity);
        else Home.Go();
    }

    public void restartgame() => SceneManager.LoadScene(SceneManager.activeScene!.buildIndex);

    public void home() => Home.Go();

    public void DOUBLECOINS() => AdService.instance?.ShowRewarded(rewardad);

    /// <summary>What the double-coins advert pays: twice the level's reward (600).</summary>
    public int DoubledReward => 2 * Mode.RewardFor(currentlevel);

    public void rewardad()
    {
        Keys.TotalCash.Add(DoubledReward);
        if (rewardedtext != null) rewardedtext.text = DoubledReward.ToString(CultureInfo.InvariantCulture);
    }
}
