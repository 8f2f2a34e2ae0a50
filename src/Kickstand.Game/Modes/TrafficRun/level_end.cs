using System.Collections;
using System.Globalization;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// The traffic run's results: five seconds after it starts it shows the complete panel (the reward and the cash now)
/// or the failed panel, records progress, and its buttons load the next scene after a delay. The reward was paid at the
/// finish; this shows it and does not pay it again.
/// </summary>
public sealed class level_end : Component
{
    public static level_end? Instance;
    static level_end() => GameSetup.ResetStatics += () => Instance = null;

    public const float FirstWait = 2f, SecondWait = 3f, NextDelay = 6f, RetryDelay = 5f;
    public const int RewardedBonus = 300;

    public GameObject? level_complete;
    public GameObject? level_fail;
    public GameObject? score_text;
    public GameObject? total_cash;
    public GameObject? loading;
    public AudioSource? click;
    int sl;
    int i_total;

    /// <summary>Whether the results are showing yet.</summary>
    public bool Shown { get; private set; }

    public override void Start()
    {
        Instance = this;
        i_total = Keys.TotalCash.GetInt();
        SetText(total_cash, i_total.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(LevelComp());
    }

    static void SetText(GameObject? go, string s)
    {
        if (go?.GetComponent<UiText>() is { } t) t.text = s;
    }

    IEnumerator LevelComp()
    {
        yield return new WaitForSeconds(FirstWait);
        Log.Info("level Complete");
        yield return new WaitForSeconds(SecondWait);
        var gm = GameManager.Instance;
        if (gm != null && gm.is_complete)
        {
            level_complete?.SetActive(true);
            level_fail?.SetActive(false);
            unlock();
            SetText(score_text, "Score : " + gm.OTLevelReward.ToString(CultureInfo.InvariantCulture));
            // The finish has paid the reward already: the total shown is the cash as it stands.
            i_total = Keys.TotalCash.GetInt();
            SetText(total_cash, i_total.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            level_complete?.SetActive(false);
            level_fail?.SetActive(true);
        }
        Shown = true;
    }

    public void unlock()
    {
        sl = Keys.SelectLevel.GetInt();
        TrafficRunRules.RecordProgress(Keys.Mode.GetInt(), sl);
    }

    public void next()
    {
        loading?.SetActive(true);
        Invoke(nameof(loadMenu), NextDelay);
    }

    public void retry()
    {
        loading?.SetActive(true);
        Invoke(nameof(loadRetry), RetryDelay);
    }

    public void menu() => loadMenu();

    void loadRetry() => SceneManager.LoadScene(SceneNames.GamePlay);

    void loadMenu() => SceneManager.LoadScene(SceneNames.SimpleMainMenu);

    /// <summary>Plays the click while the effects are audible ("Sound" is a volume from 0 to 1).</summary>
    public void click_sound()
    {
        if (Keys.Sound.GetFloat() > 0f) click?.Play();
    }

    public void ShowAd() { }

    public void onRewardedVideoCompleted()
    {
        i_total = Keys.TotalCash.GetInt() + RewardedBonus;
        SetText(total_cash, i_total.ToString(CultureInfo.InvariantCulture));
        Keys.TotalCash.Set(i_total);
    }

    public void InterstitialClosed(string advertiser) { }
}
