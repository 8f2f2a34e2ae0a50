using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// Runs the open world: starts the first delivery not yet made (the count of finished deliveries is the index of the
/// next), and serves the pause and settings panels, the control choice, the volumes, undo, restart and home. There is
/// no clock, no next button and no advert. Once every delivery is made the world is free to roam.
/// </summary>
public sealed class managergame : Component
{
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
    public UiSlider? music;
    public UiSlider? sound;
    public GameObject? Steeringmode;
    public GameObject? gyromode;
    public GameObject? buttonmode;
    /// <summary>Shown instead of a level once every delivery is made: the completion panel and free roaming.</summary>
    public GameObject? freeroam;
    /// <summary>The seat: a panel holds whichever vehicle is driven, the bike as well as the truck.</summary>
    public PlayerSeat? seat;

    /// <summary>Whether every delivery has been made (no level is active then).</summary>
    public bool AllDelivered => currentlevel >= levels.Length;

    public override void Start()
    {
        currentlevel = Keys.M4Highestlevel.GetInt();
        if (miniMap != null && player != null) miniMap.GetComponent<Minimap>()?.SetTarget(player.transform);
        foreach (var l in levels) l.SetActive(false);
        // A count below zero (a save edited by hand) starts the first delivery; one at or past the number of
        // deliveries has nothing left to start, so the world opens for free roaming instead.
        if (currentlevel < 0) currentlevel = 0;
        if (currentlevel < levels.Length) levels[currentlevel].SetActive(true);
        else freeroam?.SetActive(true);
    }

    void Hold(bool on)
    {
        DriveManagerSteps.Hold(brake, on);
        // The bike has no brake button: its own input is held instead (the truck's is the button's).
        if (seat?.Vehicle is { } v && v.Body != player)
        {
            if (on) { v.Input.Clear(); v.Input.PressBrake(); }
            else v.Input.ReleasePedals();
        }
    }

    public void pausegame() { Hold(true); pausepannel?.SetActive(true); }
    public void resumegame() { Hold(false); pausepannel?.SetActive(false); }
    public void settingon() { Hold(true); settingpannel?.SetActive(true); }
    public void settingclose() { Hold(false); settingpannel?.SetActive(false); }

    public void control(int n)
        => DriveManagerSteps.Control(n, brake, steeringwheel, buton, mobilebutton, Steeringmode, gyromode, buttonmode, settingpannel);

    public void musicchange() => DriveManagerSteps.Music(music);
    public void soundchange() => DriveManagerSteps.Sound(sound);

    /// <summary>Turns and lifts the truck (also while the bike is driven).</summary>
    public void undo() => DriveManagerSteps.Undo(player, undobtn);

    public void restartgame() => SceneManager.LoadScene(SceneManager.activeScene!.buildIndex);

    public void home() => Scenes.Home.Go();
}
