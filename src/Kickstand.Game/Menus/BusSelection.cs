using Kickstand.Game.Ads;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>
/// The vehicle carousel with its unlock step, the mode cards with their highlight frame, the environment
/// buttons and the steps on to the level selection (or, in the open world, straight to its intro scene).
/// </summary>
public sealed class BusSelection : Component
{
    public static BusSelection? Instance;
    /// <summary>Index of the vehicle shown; 0 whenever the vehicle panel starts.</summary>
    public static int busCounter;

    /// <summary>The row last picked on the mode panel: "Mode" holds only a number, which two rows may share.</summary>
    static GameMode? picked;

    static BusSelection() => GameSetup.ResetStatics += () => { Instance = null; busCounter = 0; picked = null; };

    /// <summary>The mode being chosen: the row picked on the mode panel while "Mode" still holds its number, else the row of "Mode".</summary>
    public static GameMode? ChosenMode => picked is { } m && m.Number == Keys.Mode.GetInt() ? m : GameModes.Current;

    /// <summary>
    /// Ownership keys by zero-based index while BuyItem counts from 1: index 0 holds BuyItem(1).
    /// The constructor fills it, so it is ready before any handler runs.
    /// </summary>
    public readonly List<string> item_data = new();
    public List<GameObject> Bus = new();
    public List<int> TankerPrice = new();
    public UiText? buyText;
    public GameObject? SelectBtn;
    public GameObject? BusSelectionPanel;
    public GameObject? MianMenuPannel;
    public GameObject? modeSelection;
    public GameObject? textureSelection;
    public GameObject? LevelSelection;
    public GameObject? nextbutton;
    public GameObject? nextbutton2;
    public GameObject? SelectionImage;
    public GameObject? CurrentObj;
    public AudioSource? click;

    public BusSelection()
    {
        for (int k = 1; k <= Keys.VehicleCount; k++) item_data.Add(Keys.BuyItem(k));
    }

    public override void Awake() => Instance = this;

    public override void Start()
    {
        nextbutton?.SetActive(false);
        busCounter = 0;
        foreach (var b in Bus) b.SetActive(false);
        if (Bus.Count > 0) Bus[0].SetActive(true);
        SelectBtn?.SetActive(true);
        // The first vehicle is marked as owned at every start, which is why the select button
        // above can be shown without checking ownership.
        Keys.BuyItem(1).Set(1);
    }

    public void Next_Tanker()
    {
        click?.Play();
        // Stops at the last vehicle instead of wrapping: with 5 vehicles, index 4 stays 4.
        if (busCounter < Bus.Count - 1) busCounter++;
        ShowVehicle();
    }

    public void back_gun()
    {
        click?.Play();
        if (busCounter > 0) busCounter--;
        ShowVehicle();
    }

    void ShowVehicle()
    {
        foreach (var b in Bus) b.SetActive(false);
        if (busCounter < Bus.Count) Bus[busCounter].SetActive(true);
        // Stored for any vehicle shown, owned or not; RideBus changes only in ShowNextPanel,
        // behind an ownership check.
        Keys.SelectBus.Set(busCounter);
        if (PlayerPrefs.GetInt(item_data[busCounter]) != 0)
        {
            SelectBtn?.SetActive(true);
            return;
        }
        SelectBtn?.SetActive(false);
        if (buyText != null) buyText.text = Price(busCounter).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A vehicle beyond the end of the price list costs 0 instead of causing an index error.
    /// </summary>
    int Price(int i) => i < TankerPrice.Count ? TankerPrice[i] : 0;

    public void UnlockBus()
    {
        var wallet = RewardedAds.Instance;
        if (wallet == null) { Log.Warn("no coin wallet in the scene: cannot unlock"); return; }
        int coins = wallet.GetCoins();
        int price = Price(busCounter);
        // A balance equal to the price is enough; only a smaller one opens the rewarded ad pop-up
        // and leaves everything unchanged.
        if (coins < price)
        {
            wallet.ShowRewardedAdPopUp();
            return;
        }
        PlayerPrefs.SetInt(item_data[busCounter], 1);
        SelectBtn?.SetActive(true);
        // UpdateCoins takes a change, not a new balance, hence the minus sign.
        wallet.UpdateCoins(-price);
    }

    public void ShowNextPanel()
    {
        click?.Play();
        modeSelection?.SetActive(true);
        BusSelectionPanel?.SetActive(false);
        Keys.SelectBus.Set(busCounter);
        // Select is only offered on an owned vehicle: this is the one the rides build from now on.
        if (PlayerPrefs.GetInt(item_data[busCounter]) != 0) Keys.RideBus.Set(busCounter);
    }

    /// <summary>Turns the carousel to vehicle <paramref name="index"/> (the garage opens on the vehicle being ridden).</summary>
    public void ShowAt(int index)
    {
        // An index outside the list is ignored, leaving the current vehicle shown.
        if (index < 0 || index >= Bus.Count) return;
        busCounter = index;
        ShowVehicle();
    }

    public void ShowPrevPanel()
    {
        click?.Play();
        MianMenuPannel?.SetActive(true);
        BusSelectionPanel?.SetActive(false);
    }

    public void ModeTimeLimit() => PickMode(GameModes.TimeLimitBike);
    public void ModeCheckPoint() => PickMode(GameModes.CityCheckpoint);
    public void Modetanker() => PickMode(GameModes.Bicycle);
    public void openworld() => PickMode(GameModes.OpenWorld);

    /// <summary>What a mode card does: stores the mode, frames the card pressed and offers Next.</summary>
    public void PickMode(GameMode mode)
    {
        click?.Play();
        picked = mode;
        Keys.Mode.Set(mode.Number);
        CurrentObj = EventSystem.current?.currentSelectedGameObject;
        if (SelectionImage != null)
        {
            SelectionImage.SetActive(true);
            if (CurrentObj != null)
            {
                SelectionImage.transform.SetParent(CurrentObj.transform, false);
                SelectionImage.GetComponent<RectTransform>()?.Stretch();
            }
        }
        nextbutton?.SetActive(true);
    }

    public void TextureGrass() => PickTexture(0);
    public void TextureOffRoad() => PickTexture(1);
    public void TextureSnow() => PickTexture(2);

    void PickTexture(int v)
    {
        click?.Play();
        Keys.ChangeTexture.Set(v);
        nextbutton2?.SetActive(true);
    }

    public void next()
    {
        if (ToModeWithoutLevels()) return;
        click?.Play();
        LevelSelection?.SetActive(true);
        modeSelection?.SetActive(false);
        level_selection.Instance?.set_btn();
    }

    public void got_to_next()
    {
        // By way of the environment panel too: its level list would play the fallback mode's level instead.
        if (ToModeWithoutLevels()) return;
        click?.Play();
        LevelSelection?.SetActive(true);
        BusSelectionPanel?.SetActive(false);
        modeSelection?.SetActive(false);
        textureSelection?.SetActive(false);
        level_selection.Instance?.set_btn();
    }

    /// <summary>A mode without levels to pick (the open world) goes from the mode panel straight to its first scene.</summary>
    bool ToModeWithoutLevels()
    {
        if (ChosenMode is not { HasLevelSelection: false } mode) return false;
        SceneManager.LoadScene(mode.FirstScene);
        return true;
    }
}
