using System.Collections;
using System.Globalization;
using Kickstand.Engine.Navigation;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.State;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// On the player's vehicle in a traffic run: the finish pays the level's reward, records progress and brings up the
/// level-complete panel; a fall (once per level) stops the game behind the failed panel; water shows its fail panel.
/// </summary>
public sealed class Player : Component
{
    /// <summary>The vehicle has already fallen in this level.</summary>
    public static bool isFallinWater;
    static Player() => GameSetup.ResetStatics += () => isFallinWater = false;

    public const float PanelDelay = 0.1f;

    public GameObject? cash_text;
    public GameObject? particles;
    public GameObject? Loading;
    public UiText? OTLCScore;
    public GameObject[] L01Traffic = Array.Empty<GameObject>();
    public GameObject[] L02Traffic = Array.Empty<GameObject>();
    public GameObject[] L03Traffic = Array.Empty<GameObject>();
    public GameObject[] L04Traffic = Array.Empty<GameObject>();
    public GameObject[] L05Traffic = Array.Empty<GameObject>();
    public GameObject[] L06Traffic = Array.Empty<GameObject>();
    public GameObject[] L07Traffic = Array.Empty<GameObject>();
    public GameObject[] L08Traffic = Array.Empty<GameObject>();
    public GameObject[] L09Traffic = Array.Empty<GameObject>();
    public GameObject[] L10Traffic = Array.Empty<GameObject>();
    public GameObject[] L11Traffic = Array.Empty<GameObject>();
    public GameObject[] L12Traffic = Array.Empty<GameObject>();
    public GameObject[] L13Traffic = Array.Empty<GameObject>();
    public GameObject[] L14Traffic = Array.Empty<GameObject>();
    public GameObject[] L15Traffic = Array.Empty<GameObject>();
    int i_cash;
    int i_level;
    public GameObject? levelfail;

    /// <summary>Raised at the finish, after the reward is paid: the level's records listen.</summary>
    public event Action? Finished;

    public int Cash => i_cash;

    public override void Start()
    {
        isFallinWater = false;
        SetCashText("0");
        i_cash = 0;
        i_level = Keys.SelectLevel.GetInt();
    }

    void SetCashText(string s)
    {
        if (cash_text?.GetComponent<UiText>() is { } t) t.text = s;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Water)) levelfail?.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Tags.Finish))
        {
            // The trigger is removed at the end of the frame; a second collider of the car entering it in the same step
            // must not pay again.
            if (!go.IsAlive) return;
            Finish(go);
        }
        else if (go.CompareTag(Tags.Falling) && !isFallinWater) Fall();
    }

    void Finish(GameObject trigger)
    {
        var gm = GameManager.Instance;
        RideServices.Play(RideSound.WinSound);
        Destroy(trigger);
        if (gm != null) gm.is_complete = true;
        GetComponent<CarController>()?.StopEngine();
        SetKinematic(GetComponent<Rigidbody>());
        particles?.SetActive(true);
        int reward = gm?.OTLevelReward ?? 0;
        if (OTLCScore != null) OTLCScore.text = reward.ToString(CultureInfo.InvariantCulture);
        Keys.TotalCash.Add(reward);
        StartCoroutine(LoadNextScene());
        StopTraffic();
        Finished?.Invoke();
    }

    void Fall()
    {
        isFallinWater = true;
        RideServices.Play(RideSound.LossSound);
        SetKinematic(GetComponent<Rigidbody>());
        GetComponent<CarController>()?.StopEngine();
        Loading?.SetActive(true);
        StartCoroutine(ShowAdOnFall());
    }

    static void SetKinematic(Rigidbody? rb)
    {
        if (rb != null) rb.isKinematic = true;
    }

    /// <summary>
    /// Level 1's traffic halts at the finish; the other levels' traffic drives on. Traffic bodies are already kinematic
    /// (their agents move them), so halting them also stops their agents.
    /// </summary>
    public void StopTraffic()
    {
        if (i_level != 1) return;
        foreach (var v in L01Traffic)
        {
            if (v == null || !v.IsAlive) continue;
            SetKinematic(v.GetComponent<Rigidbody>());
            if (v.GetComponent<NavAgent>() is { } agent) agent.isStopped = true;
        }
    }

    IEnumerator LoadNextScene()
    {
        RideServices.ShowInterstitial();
        yield return new WaitForSeconds(PanelDelay);
        Loading?.SetActive(false);
        Log.Info("arsvi 1");
        var gm = GameManager.Instance;
        gm?.LevelComplete?.SetActive(true);
        if (gm != null) gm.is_time = false;
        TrafficRunRules.RecordProgress(Keys.Mode.GetInt(), Keys.SelectLevel.GetInt());
    }

    IEnumerator ShowAdOnFall()
    {
        yield return new WaitForSeconds(PanelDelay);
        Loading?.SetActive(false);
        Time.timeScale = 0f;
        GameManager.Instance?.LevelFail?.SetActive(true);
        RideServices.ShowInterstitial();
    }

    /// <summary>Adds to the cash; the label shows twice the level's reward, as the double-reward offer reads.</summary>
    public void ADDCash(int cash)
    {
        Keys.TotalCash.Add(cash);
        i_cash = Keys.TotalCash.GetInt();
        SetCashText((2 * (GameManager.Instance?.OTLevelReward ?? 0)).ToString(CultureInfo.InvariantCulture));
    }

    public void InterstitialClosed(string advertiser) { }
}
