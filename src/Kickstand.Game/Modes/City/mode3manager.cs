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
    public const float UndoLift = 3f, UndoHeading = 180f;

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

    void Hold(bool on)
    {
        if (brake == null) return;
        brake.pressed = on;
        brake.inputValue = on ? 1f : 0f;
    }

    public void pausegame() { Hold(true); pausepannel?.SetActive(true); }
    public void resumegame() { Hold(false); pausepannel?.SetActive(false); }
    public void settingon() { Hold(true); settingpannel?.SetActive(true); }
    public void settingclose() { Hold(false); settingpannel?.SetActive(false); }

    /// <summary>3 steering wheel, 2 tilt, 1 touch buttons; another value only closes the settings (the car stays held).</summary>
    public void control(int n)
    {
        Hold(true);
        if (ControllerChoices.OfCityNumber(n) is { } choice)
        {
            var type = choice.Type;
            VehicleKitSettings.mobileController = type;
            steeringwheel?.SetActive(type == MobileControllerType.SteeringWheel);
            buton?.SetActive(type == MobileControllerType.TouchButtons);
            // The wheel and the buttons have the brake button back where the buttons keep it.
            if (type != MobileControllerType.Gyro) mobilebutton?.RestoreBrakeButton();
            Hold(false);
            var marker = type switch
            {
                MobileControllerType.SteeringWheel => Steeringmode,
                MobileControllerType.TouchButtons => buttonmode,
                _ => gyromode,
            };
            marker?.SetActive(true);
        }
        settingpannel?.SetActive(false);
    }

    public void musicchange()
    {
        if (music == null) return;
        if (SoundManager.Instance is { } s) s.mainsound.volume = music.value;
        Keys.MusicSound.Set(music.value);
    }

    public void soundchange()
    {
        if (sound == null) return;
        if (SoundManager.Instance is { } s)
        {
            s.clapsound.volume = sound.value;
            s.WinSound.volume = sound.value;
            s.LossSound.volume = sound.value;
            s.HornSound.volume = sound.value;
            s.CheckpointSound.volume = sound.value;
        }
        Keys.Sound.Set(sound.value);
    }

    /// <summary>Puts the car back on its wheels: heading south, level, three metres up, where it was.</summary>
    public void undo()
    {
        if (player != null)
        {
            var rot = Euler.ToQuaternion(0f, UndoHeading, 0f);
            var pos = player.transform.position + new Vector3(0f, UndoLift, 0f);
            if (player.GetComponent<Rigidbody>() is { } rb)
            {
                rb.position = pos;
                rb.rotation = rot;
                // A car put back on its wheels should not keep tumbling from the roll that put it on its roof.
                rb.angularVelocity = Vector3.Zero;
            }
            player.transform.SetPositionAndRotation(pos, rot);
        }
        undobtn?.SetActive(false);
    }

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
