using System.Globalization;
using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// Runs a traffic-run level: reads the menu's choices, wakes the vehicle and the level, counts the timed run's clock
/// down in whole seconds and, when it runs out, holds the vehicle and offers an advert for more time; serves the
/// settings panel and the opening cut-scene's Skip.
/// </summary>
public sealed class GameManager : Component, IRideManager
{
    public static GameManager? Instance;
    /// <summary>Time left in the timed run.</summary>
    public static float i_time;
    static GameManager() => GameSetup.ResetStatics += () => { Instance = null; i_time = 0f; };

    public GameObject[] OilTanker = Array.Empty<GameObject>();
    public GameObject[] CPM1Levels = Array.Empty<GameObject>();
    public GameObject? setting_panel;
    int i_level;
    public bool is_complete;
    public bool is_time;
    float i_val;
    bool is_stop;
    // 0 and changed by nothing: the first vehicle is always the one driven.
    readonly int currentbus = 0;
    public GameObject? WatchVidoePopUp;
    public GameObject? timePanel;
    public GameObject? LevelComplete;
    public GameObject? LevelFail;
    public GameObject? miniMap;
    public GameObject? Map;
    public int OTLevelReward;
    public GameObject? cutscenestart;
    public GameObject? camera;
    public GameObject? canvas;

    int mode;
    UiText? clockText;
    readonly NumberText clockDigits = new();

    public int Level => i_level;
    /// <summary>The whole seconds the clock shows.</summary>
    public float Shown => i_val;
    /// <summary>The clock has run out and the vehicle is held until more time is given.</summary>
    public bool OutOfTime => is_stop;
    /// <summary>The vehicle being driven.</summary>
    public GameObject? Vehicle => currentbus < OilTanker.Length ? OilTanker[currentbus] : null;

    float IRideManager.Clock { get => i_time; set => i_time = value; }
    int IRideManager.Level => i_level;
    // The run is on (for the keys' pause): from the start until the finish, and not while the time-up offer stands.
    bool IRideManager.RunsClock => is_time && !is_stop;
    void IRideManager.SkipIntro() => skipcutscene();

    public override void Awake()
    {
        Instance = this;
        Map?.SetActive(true);
    }

    public override void Start()
    {
        i_level = Keys.SelectLevel.GetInt();
        is_complete = false;
        is_time = true;
        is_stop = false;
        Time.timeScale = 1f;
        i_time = TrafficRunRules.StartTime;
        mode = Keys.Mode.GetInt();

        if (Vehicle is { } vehicle)
        {
            vehicle.SetActive(true);
            miniMap?.GetComponent<Minimap>()?.SetTarget(vehicle.transform);
        }
        Log.Info("Level : " + i_level.ToString(CultureInfo.InvariantCulture));
        Log.Info("Mode  : " + mode.ToString(CultureInfo.InvariantCulture));
        Log.Info("Texture  : " + Keys.ChangeTexture.GetInt().ToString(CultureInfo.InvariantCulture));

        if (mode == 2)
        {
            timePanel?.SetActive(false);
            // Every level number plays a level: one outside the built ones plays the nearest.
            if (CPM1Levels.Length > 0) CPM1Levels[Math.Clamp(i_level, 1, CPM1Levels.Length) - 1].SetActive(true);
            i_time = TrafficRunRules.CheckpointClock;
            if (TrafficRunRules.CheckpointReward(i_level) is { } reward) OTLevelReward = reward;
        }
        clockText = GameObject.Find("t_time")?.GetComponent<UiText>();
        i_val = MathF.Truncate(i_time);
        if (clockText != null) clockText.text = clockDigits.Of((int)i_val);
    }

    public override void Update()
    {
        if (!is_time || mode != 1) return;
        if (!is_stop && i_time >= 0f)
        {
            i_time -= Time.deltaTime;
            i_val = MathF.Truncate(i_time);
            clockText ??= GameObject.Find("t_time")?.GetComponent<UiText>();
            if (clockText != null) clockText.text = clockDigits.Of((int)i_val);
        }
        else
        {
            // Every frame until more time is given: the offer cannot be put away and the vehicle stays held.
            is_stop = true;
            SetHeld(true);
            WatchVidoePopUp?.SetActive(true);
        }
    }

    void SetHeld(bool held)
    {
        if (Vehicle?.GetComponent<Rigidbody>() is { } rb && rb.isKinematic != held) rb.isKinematic = held;
    }

    public void settingbtn() => setting_panel?.SetActive(true);

    public void backbtn() => setting_panel?.SetActive(false);

    /// <summary>1 the on-screen buttons, 2 the steering wheel; the choice lasts this visit only.</summary>
    public void contrel_set(int control)
    {
        setting_panel?.SetActive(false);
        if (control == 1) VehicleKitSettings.mobileController = MobileControllerType.TouchButtons;
        else if (control == 2) VehicleKitSettings.mobileController = MobileControllerType.SteeringWheel;
    }

    public void ShowVideoAd() => RideServices.ShowRewarded(CompleteMethod);

    /// <summary>A watched advert: 1000 cash, then everything <see cref="getTime"/> gives (2000 in all).</summary>
    public void CompleteMethod()
    {
        Keys.TotalCash.Add(TrafficRunRules.TimeBonus);
        getTime();
    }

    public void getTime()
    {
        is_stop = false;
        Time.timeScale = 1f;
        i_time = TrafficRunRules.ExtraTime;
        WatchVidoePopUp?.SetActive(false);
        SetHeld(false);
        Keys.TotalCash.Add(TrafficRunRules.TimeBonus);
    }

    public void skipcutscene()
    {
        Log.Info("cutscene");
        if (cutscenestart == null || !cutscenestart.activeSelf) return;
        cutscenestart.SetActive(false);
        camera?.SetActive(true);
        canvas?.SetActive(true);
    }
}
