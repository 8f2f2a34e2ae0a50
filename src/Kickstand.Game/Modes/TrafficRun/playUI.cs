/*
 * Drives the player's buttons during a traffic run. Pausing works through two global values, the
 * time scale and the listener volume, and resume, retry and menu each put both back to 1. Retry
 * and next show the loading panel and wait in a coroutine before loading, while menu loads at
 * once. The level to play passes to the next scene through the stored SelectLevel, and advert
 * rewards go straight into the stored TotalCash.
 */
using System.Collections;
using System.Globalization;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.State;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// The traffic run's play screen: pause at one millionth of time with the sound muted, resume, retry, next level,
/// menu, the coins advert and the horn; picks the on-screen controls at start.
/// </summary>
public sealed class playUI : Component
{
    public static playUI? Instance;
    static playUI() => GameSetup.ResetStatics += () => Instance = null;

    /// <summary>Time runs this fast while paused: nearly stopped, never quite 0.</summary>
    public const float PausedScale = 0.000001f;
    public const float RetryDelay = 3f, NextDelay = 1f, NextDelayMore = 5f;
    /// <summary>What a watched coins advert pays.</summary>
    public const int CoinReward = 1000;
    public const int VideoCompleteReward = 500;

    public GameObject? pause_panel;
    public GameObject? loading;
    public UiText? CashText;
    public GameObject? RewardedVideoBtn;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        AudioListener.volume = 1f;
        loading?.SetActive(false);
        pause_panel?.SetActive(false);
        int control = Keys.ControlSelect.GetInt();
        // Any stored value but 1 or 2 leaves the controller as it is, which keeps a tilt choice
        // the settings panel set directly.
        if (control == 1) VehicleKitSettings.mobileController = MobileControllerType.TouchButtons;
        else if (control == 2) VehicleKitSettings.mobileController = MobileControllerType.SteeringWheel;
    }

    /// <summary>
    /// Read from the panel, not from the time scale, so without a panel it is false even after
    /// pause.
    /// </summary>
    public bool Paused => pause_panel != null && pause_panel.activeSelf;

    public void pause()
    {
        AudioListener.volume = 0f;
        pause_panel?.SetActive(true);
        Time.timeScale = PausedScale;
    }

    public void resume()
    {
        pause_panel?.SetActive(false);
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
    }

    public void retry()
    {
        AudioListener.volume = 1f;
        // Must come before the coroutine starts: a wait counted in game time would hardly advance
        // at the paused scale.
        Time.timeScale = 1f;
        loading?.SetActive(true);
        StartCoroutine(Retry());
    }

    IEnumerator Retry()
    {
        yield return new WaitForSeconds(RetryDelay);
        SceneManager.LoadScene(SceneNames.TrafficRun);
    }

    public void next()
    {
        // Stored before the wait, because Next and the scene's Build read it: from level 8 it
        // becomes 9 and that level loads, from 9 it becomes 10 and the menu loads.
        Keys.SelectLevel.Set(Keys.SelectLevel.GetInt() + 1);
        loading?.SetActive(true);
        StartCoroutine(Next());
    }

    IEnumerator Next()
    {
        yield return new WaitForSeconds(NextDelay);
        yield return new WaitForSeconds(NextDelayMore);
        // Level 10 is not reached through next: after level 9 it is the menu.
        if (Keys.SelectLevel.GetInt() <= 9) SceneManager.LoadScene(SceneNames.TrafficRun);
        else SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void menu()
    {
        AudioListener.volume = 1f;
        loading?.SetActive(true);
        loadNext();
        Time.timeScale = 1f;
    }

    void loadNext() => SceneManager.LoadScene(SceneNames.MainMenu);

    /// <summary>
    /// Pays 1000 despite its name, and only when the advert service calls CompleteMethod back.
    /// </summary>
    public void Get500Coin() => RideServices.ShowRewarded(CompleteMethod);

    public void CompleteMethod() => Keys.TotalCash.Add(CoinReward);

    public void OnVideoComplete()
    {
        RewardedVideoBtn?.SetActive(false);
        Keys.TotalCash.Add(VideoCompleteReward);
        if (CashText != null) CashText.text = (2 * (GameManager.Instance?.OTLevelReward ?? 0)).ToString(CultureInfo.InvariantCulture);
    }

    public void PlayHorn() => RideServices.Play(RideSound.HornSound);

    public void StopHorn() => RideServices.Stop(RideSound.HornSound);
}
