using Kickstand.Game.State;
using System.Globalization;
using Kickstand.Game.UiEffects;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// The ride player's contacts: checkpoints chime and vanish, the finish hands the run to the level-result step
/// (pay, progress, best time, stars, ghost) and presents the result panel 7 s later, water shows the fail panel.
/// </summary>
public abstract class RideContactHandler : Component, Vehicles.ISeatFollower
{
    protected int levelbike;
    public GameObject? levelcomplete;
    public GameObject? cutsceneend;
    public GameObject? player;
    public GameObject? camera;
    public int OTLevelReward;
    public UiText? rewardtext;
    public CoinAnimation? reward;
    public CoinAnimation? disance;
    public CoinAnimation? time;
    public GameObject? levelfail;
    /// <summary>The level's timing and ghost, which hand the finish its time; set by the records themselves.</summary>
    internal RideRecords? records;

    /// <summary>The mode whose levels this handler finishes: its progress key and reward table.</summary>
    public abstract GameMode Mode { get; }

    public int Level => levelbike;

    public override void Start()
    {
        RideServices.Play(RideSound.mainsound);
        levelbike = Keys.SelectLevel.GetInt();
        if (levelbike >= 1 && levelbike <= Mode.Rewards.Count) OTLevelReward = Mode.RewardFor(levelbike);
    }

    // The vehicle the player sits in brings its contacts here: this object's own while the player rides the bike it is
    // on, else through a relay on the other vehicle's body. A vehicle left parked passes nothing on.
    bool seatedHere = true;
    readonly List<ContactRelay> relays = new();

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    public void Follow(Vehicles.SeatedVehicle vehicle)
    {
        seatedHere = vehicle.Body == gameObject;
        bool relayed = false;
        foreach (var r in relays)
        {
            if (!r.IsAlive) continue;
            r.enabled = r.gameObject == vehicle.Body;
            relayed |= r.enabled;
        }
        if (!seatedHere && !relayed) relays.Add(vehicle.Body.AddComponent<ContactRelay>(r => r.handler = this));
    }

    public override void OnTriggerEnter(Collider other) { if (seatedHere) Trigger(other); }

    public override void OnCollisionEnter(Collision collision) { if (seatedHere) Collide(collision); }

    internal void Trigger(Collider other)
    {
        var go = other.gameObject;
        // Two of the player's colliders can enter in one step; the object is already on its way out then.
        if (!go.IsAlive) return;
        if (go.CompareTag(Tags.CheckPoint))
        {
            RideServices.Play(RideSound.CheckpointSound);
            Destroy(go);
        }
        if (go.CompareTag(Tags.Finish)) Finish(go);
    }

    /// <summary>Raised once the finish line has paid and recorded the level, with what it came to.</summary>
    public event Action<LevelOutcome>? Finished;

    void Finish(GameObject finish)
    {
        player?.SetActive(false);
        Destroy(finish);
        var (run, ghost) = records != null ? records.EndRun(levelbike, OTLevelReward) : (new LevelRun(levelbike, OTLevelReward, 0f, 0f, 0f), null);
        var outcome = LevelResult.Finish(Mode, run, ghost);
        cutsceneend?.SetActive(true);
        if (rewardtext != null) rewardtext.text = OTLevelReward.ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(levelcompleteshow), 7f);
        records?.Show(outcome);
        Finished?.Invoke(outcome);
    }

    internal void Collide(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Water)) levelfail?.SetActive(true);
    }

    /// <summary>The end cut-scene's Skip: straight to the result panel.</summary>
    public void skipcutscene()
    {
        if (!HideEndCutscene()) return;
        if (levelcomplete != null)
        {
            levelcomplete.SetActive(true);
            WinSounds();
        }
    }

    /// <summary>Result presentation, run 7 s after the finish (also after a skip).</summary>
    public void levelcompleteshow()
    {
        StartCounting();
        CountMore();
        WinSounds();
        RideServices.ShowInterstitial();
        levelcomplete?.SetActive(true);
    }

    /// <summary>Figures of this handler's own that count up with the reward on the result panel.</summary>
    protected virtual void CountMore() { }

    protected void StartCounting()
    {
        if (reward != null) { reward.targetValue = OTLevelReward; reward.startAnimation = true; }
        if (disance != null) disance.startAnimation = true;
        if (time != null) time.startAnimation = true;
    }

    protected static void WinSounds()
    {
        RideServices.Play(RideSound.WinSound);
        RideServices.Play(RideSound.clapsound);
        RideServices.Stop(RideSound.mainsound);
    }

    protected bool HideEndCutscene()
    {
        if (cutsceneend == null || !cutsceneend.activeSelf) return false;
        cutsceneend.SetActive(false);
        camera?.SetActive(true);
        return true;
    }
}

/// <summary>Hands the contacts of the vehicle the player sits in to the ride's contact handler on another vehicle.</summary>
public sealed class ContactRelay : Component
{
    public RideContactHandler? handler;

    public override void OnTriggerEnter(Collider other) => handler?.Trigger(other);

    public override void OnCollisionEnter(Collision collision) => handler?.Collide(collision);
}
