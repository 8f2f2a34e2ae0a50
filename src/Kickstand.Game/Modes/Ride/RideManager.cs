using System.Globalization;
using Kickstand.Platform.Minimap;
using Kickstand.Game.State;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Modes.Ride;

/// <summary>What tools and tests read of either ride manager.</summary>
public interface IRideManager
{
    float Clock { get; set; }
    int Level { get; }
    bool RunsClock { get; }
    /// <summary>Ends the start cut-scene if it is still running (the autopilot rides at once).</summary>
    void SkipIntro();
}

/// <summary>
/// Runs a time-limit level: activates the chosen level, counts its clock down, shows the loss panel when it
/// runs out, and serves the pause, skip, advert and next / restart / home buttons.
/// </summary>
public abstract class RideManager<THandler> : Component, IRideManager where THandler : RideContactHandler
{
    protected int levelbike;
    public GameObject[] levelvalue = Array.Empty<GameObject>();
    public GameObject? miniMap;
    public GameObject? player;
    public GameObject? losspannel;
    public GameObject? winpannel;
    public GameObject? cutscenestart;
    public GameObject? cutsceneend;
    public GameObject? players;
    public GameObject? camera;
    public float[] timeforlevel = Array.Empty<float>();
    public UiText? text;
    public THandler? bikeplayer;
    public UiText? rewardtext;
    public GameObject? pausepannel;

    /// <summary>Set while the loss steps have run and no more time was bought, so they run once per loss.</summary>
    bool lossShown;

    /// <summary>The mode whose levels this manager runs: next and restart reload its play scene.</summary>
    public abstract GameMode Mode { get; }

    public int Level => levelbike;
    /// <summary>The live clock of the level being played.</summary>
    public float Clock
    {
        get => timeforlevel.Length == 0 ? 0f : timeforlevel[Slot];
        set { if (timeforlevel.Length > 0) timeforlevel[Slot] = value; }
    }

    /// <summary>Array slot of the level; a number outside the levels (a scene opened on its own) plays the first one.</summary>
    int Slot => Math.Clamp(levelbike, 1, Math.Max(1, timeforlevel.Length)) - 1;

    public override void Start()
    {
        levelbike = Keys.SelectLevel.GetInt();
        startlevel();
        if (text != null) text.text = Clock.ToString(CultureInfo.InvariantCulture);
    }

    public void startlevel()
    {
        if (levelvalue.Length == 0) return;
        int i = Math.Clamp(levelbike, 1, levelvalue.Length) - 1;
        levelvalue[i].SetActive(true);
    }

    /// <summary>False while the pause panel or a cut-scene shows: the rider is not riding then, so the clock holds.</summary>
    public bool RunsClock => !(pausepannel != null && pausepannel.activeSelf)
        && !(cutscenestart != null && cutscenestart.activeSelf) && !(cutsceneend != null && cutsceneend.activeSelf);

    readonly UiKit.NumberText clockText = new();

    public override void Update()
    {
        if (!RunsClock) return;
        float clock = Clock - Time.deltaTime;
        Clock = clock;
        if (text != null) text.text = clockText.Of((int)MathF.Floor(clock));
        if (clock <= 0f && !(winpannel != null && winpannel.activeSelf) && !lossShown)
        {
            lossShown = true;
            RideServices.Play(RideSound.LossSound);
            player?.SetActive(false);
            RideServices.ShowInterstitial();
            losspannel?.SetActive(true);
        }
    }

    public void SkipIntro()
    {
        if (cutscenestart != null && cutscenestart.activeSelf) skipcutscene();
    }

    // The clock holds while the panel shows, so the vehicle must too: a bike riding on behind the panel would reach
    // checkpoints in time that never counts. It is held where it stands and rides on as it was on resume.
    readonly Vehicles.VehicleHold hold = new();

    public void pausegame()
    {
        pausepannel?.SetActive(true);
        hold.Hold(Vehicles.PlayerSeat.Current?.Body);
    }

    public void resumegame()
    {
        pausepannel?.SetActive(false);
        hold.Release();
    }

    public void skipcutscene()
    {
        if (cutscenestart != null && cutscenestart.activeSelf)
        {
            cutscenestart.SetActive(false);
            players?.SetActive(true);
            camera?.SetActive(true);
        }
        if (cutsceneend != null && cutsceneend.activeSelf)
        {
            cutsceneend.SetActive(false);
            camera?.SetActive(true);
        }
    }

    public void nextlevel()
    {
        LevelResult.Next(Mode, levelbike);
        // After the last level there is no level to reload; the main menu comes next.
        if (Mode.IsLastLevel(levelbike))
        {
            Home.Go();
            return;
        }
        Keys.SelectLevel.Set(levelbike + 1);
        SceneManager.LoadScene(Mode.PlayScene);
    }

    public void restartlevel()
    {
        Keys.SelectLevel.Set(levelbike);
        SceneManager.LoadScene(Mode.PlayScene);
    }

    public abstract void home();

    public void twotimereward() => RideServices.ShowRewarded(twotimes);

    public void twotimes()
    {
        int r = bikeplayer != null ? bikeplayer.OTLevelReward : 0;
        Keys.TotalCash.Add(2 * r);
        if (rewardtext != null) rewardtext.text = (2 * r).ToString(CultureInfo.InvariantCulture);
    }

    public void rewardedadwatch() => RideServices.ShowRewarded(addtime);

    public void addtime()
    {
        losspannel?.SetActive(false);
        player?.SetActive(true);
        Clock += 60f;
        lossShown = false;
    }
}
