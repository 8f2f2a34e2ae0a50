using Kickstand.Game.State;

namespace Kickstand.Game.Ads;

/// <summary>
/// The menu's coin wallet: reads and changes "TotalCash", keeps its cash label current and holds the popup
/// that offers a rewarded advert for 1000 coins.
/// </summary>
public sealed class RewardedAds : Component
{
    public static RewardedAds? Instance;
    static RewardedAds() => GameSetup.ResetStatics += () => Instance = null;

    public const int AdReward = 1000;

    public GameObject? RewardedVideoPopUp;
    public GameObject? cash_text;
    int i_cash;

    public override void Awake()
    {
        Instance = this;
        i_cash = Keys.TotalCash.GetInt();
        ShowCash();
    }

    public int GetCoins() => Keys.TotalCash.GetInt();

    public void UpdateCoins(int val)
    {
        RewardedVideoPopUp?.SetActive(false);
        // Starts from the stored total, not i_cash, so coins changed elsewhere since the last read
        // are kept; 500 stored and a val of -200 give 300.
        i_cash = Keys.TotalCash.GetInt() + val;
        Keys.TotalCash.Set(i_cash);
        ShowCash();
    }

    public void ShowRewardedAdPopUp()
    {
        // Cash paid in since the wallet was made (the first day's reward, a level) is in the store, not in i_cash:
        // the offer says what the player has now.
        i_cash = Keys.TotalCash.GetInt();
        ShowCash();
        RewardedVideoPopUp?.SetActive(true);
    }

    public void HideRewardedAdPopUp() => RewardedVideoPopUp?.SetActive(false);

    public void ShowAd()
    {
        if (AdService.instance == null) { Log.Warn("no advert service: the coin offer cannot show an advert"); return; }
        AdService.instance.ShowRewarded(CompleteMethod);
    }

    void CompleteMethod()
    {
        Keys.TotalCash.Add(AdReward);
        i_cash = Keys.TotalCash.GetInt();
        ShowCash();
    }

    void onekreward() => UpdateCoins(AdReward);

    void ShowCash()
    {
        // With no label object, or no UiText on it, the stored total still changes and only the
        // display is skipped.
        if (cash_text?.GetComponent<UiText>() is { } label) label.text = i_cash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
