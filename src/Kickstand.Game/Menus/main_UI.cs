using Kickstand.Platform.Device;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Game.Menus;

/// <summary>
/// Controller of the main menu: hides the menu behind the loading panel while the intro camera flies, restores
/// the saved volumes, keeps the title and cash labels current, switches panels and opens the store pages.
/// </summary>
public sealed class main_UI : Component
{
    public AudioSource? click;
    public GameObject? loading_panel;
    public GameObject? main_menu_panel;
    public GameObject? exit_panel;
    public GameObject? level_selection;
    public GameObject? setting_panel;
    public GameObject? modeSelection;
    public GameObject? quitpannel;
    public int i_cash;
    public UiSlider? sound;
    public UiSlider? music;
    public GameObject? OTMap;
    public GameObject? profilepannel;
    public UiText? text;
    public GameObject? cash_text;
    public IntroCamera? cinecamera;
    public GameObject? steeringpannel;
    public GameObject? gyropannel;
    public GameObject? buttonpannel;

    /// <summary>Set at the first main-menu start of the run.</summary>
    public static bool is_music;

    static main_UI() => GameSetup.ResetStatics += () => is_music = false;

    UiText? cashLabel;

    public override void Awake()
    {
        OTMap?.SetActive(true);
    }

    /// <summary>The menu camera's switch, run at once when the intro is skipped.</summary>
    public startcam2mainmenue? cameraSwitch;
    Coroutine? reveal;
    bool firstLaunch;

    /// <summary>True while the intro flight runs behind the loading panel.</summary>
    public bool IntroRunning => reveal != null;

    public override void Start()
    {
        firstLaunch = Keys.ControlSelection.GetInt() == 0;
        Invoke(nameof(disablecinecamera), 6f);
        Invoke(nameof(disableanimator), 8f);

        // The sliders keep their scene values; only the sound bank's sources change.
        if (SoundManager.Instance == null) Log.Warn("main menu started without the sound bank: volumes not restored");
        SetMusicVolume(Keys.MusicSound.GetFloat());
        SetEffectsVolume(Keys.Sound.GetFloat());

        i_cash = Keys.TotalCash.GetInt();
        if (Keys.ControlSelection.GetInt() == 0)
        {
            Keys.ControlSelection.Set(1);
            Keys.ControlSelect.Set(1);
        }
        if (!is_music)
        {
            is_music = true;
            Keys.ControlSelect.Set(1);
        }
        Time.timeScale = 1f;

        modeSelection?.SetActive(false);
        main_menu_panel?.SetActive(false);
        loading_panel?.SetActive(false);
        loading_panel?.SetActive(true);
        reveal = StartCoroutine(Reveal());

        cashLabel = cash_text?.GetComponent<UiText>();
        ShowCash();
    }

    System.Collections.IEnumerator Reveal()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(2f);
        yield return new WaitForSeconds(3f);
        RevealMenu();
    }

    void RevealMenu()
    {
        reveal = null;
        main_menu_panel?.SetActive(true);
        loading_panel?.SetActive(false);
    }

    /// <summary>
    /// A click, Enter or Esc during the intro: the reveal steps run at once, in their order. The very first
    /// launch plays the intro through, as a welcome.
    /// </summary>
    public bool SkipIntro()
    {
        if (reveal == null || firstLaunch) return false;
        StopCoroutine(reveal);
        CancelInvoke(nameof(disablecinecamera));
        CancelInvoke(nameof(disableanimator));
        disablecinecamera();
        cameraSwitch?.SkipWait();
        disableanimator();
        RevealMenu();
        return true;
    }

    public void disablecinecamera() => cinecamera?.SetBool("startanimation", true);

    public void disableanimator() { if (cinecamera != null) cinecamera.enabled = false; }

    public override void Update()
    {
        if (text != null)
        {
            if (Active(main_menu_panel)) text.text = "Main menu";
            if (Active(modeSelection)) text.text = "Mode Selection";
            if (Active(level_selection)) text.text = "Level Selection";
        }
        i_cash = Keys.TotalCash.GetInt();
        ShowCash();
    }

    readonly UiKit.NumberText cashText = new();

    static bool Active(GameObject? go) => go != null && go.activeInHierarchy;

    void ShowCash()
    {
        cashLabel ??= cash_text?.GetComponent<UiText>();
        if (cashLabel != null) cashLabel.text = cashText.Of(i_cash);
    }

    void Click() => click?.Play();

    public void play() { Click(); main_menu_panel?.SetActive(false); modeSelection?.SetActive(true); }

    public void back_from_modeSelection() { Click(); main_menu_panel?.SetActive(true); modeSelection?.SetActive(false); }

    public void back_from_level_selection() { Click(); level_selection?.SetActive(false); modeSelection?.SetActive(true); }

    public void goToShop()
    {
        Click();
        main_menu_panel?.SetActive(false);
        var shop = GameObject.Find("GunSelection");
        if (shop?.GetComponent<Canvas>() is { } layer) layer.enabled = true;
        // The vehicle panel is left hidden after a visit that went on to the mode panel; opening the shop shows it again.
        BusSelection.Instance?.BusSelectionPanel?.SetActive(true);
    }

    public void back_from_Shop()
    {
        Click();
        main_menu_panel?.SetActive(true);
        var shop = GameObject.Find("GunSelection");
        if (shop?.GetComponent<Canvas>() is { } layer) layer.enabled = false;
    }

    public void show_setting() { Click(); setting_panel?.SetActive(true); }

    public void BackFromSettomg() { Click(); setting_panel?.SetActive(false); main_menu_panel?.SetActive(true); }

    public void profileon() { profilepannel?.SetActive(true); main_menu_panel?.SetActive(false); }

    public void profileoff() { profilepannel?.SetActive(false); main_menu_panel?.SetActive(true); }

    public void quitpannelactive() { main_menu_panel?.SetActive(false); quitpannel?.SetActive(true); }

    public void exit() { main_menu_panel?.SetActive(false); exit_panel?.SetActive(true); Click(); }

    public void yes() { Device.Quit(); Click(); }

    public void no() { main_menu_panel?.SetActive(true); exit_panel?.SetActive(false); Click(); }

    public void musicchange()
    {
        if (music == null) return;
        SetMusicVolume(music.value);
        Keys.MusicSound.Set(music.value);
    }

    public void soundchange()
    {
        if (sound == null) return;
        SetEffectsVolume(sound.value);
        Keys.Sound.Set(sound.value);
    }

    /// <summary>Volume of the sound bank's music source.</summary>
    public static void SetMusicVolume(float v)
    {
        if (SoundManager.Instance is { } bank) bank.mainsound.volume = v;
    }

    /// <summary>Volume of the sound bank's five effect sources, and of every scene's own sounds (engines, tyres, clicks).</summary>
    public static void SetEffectsVolume(float v)
    {
        AudioListener.effectsVolume = v;
        if (SoundManager.Instance is not { } bank) return;
        bank.clapsound.volume = v;
        bank.WinSound.volume = v;
        bank.LossSound.volume = v;
        bank.HornSound.volume = v;
        bank.CheckpointSound.volume = v;
    }

    /// <summary>1 steering wheel, 2 touch buttons, 3 gyroscope; other values do nothing.</summary>
    public void changecontrol(int n)
    {
        if (ControllerChoices.OfMenuNumber(n) is not { } choice) return;
        VehicleKitSettings.mobileController = choice.Type;
        var marker = choice.Type switch
        {
            MobileControllerType.SteeringWheel => steeringpannel,
            MobileControllerType.TouchButtons => buttonpannel,
            _ => gyropannel,
        };
        marker?.SetActive(true);
    }

    /// <summary>Whether the last page asked for reached the browser (the menu tells the player either way).</summary>
    public bool lastLinkOpened { get; private set; }

    public void rate_us() { Click(); lastLinkOpened = Device.OpenURL(LinkSettings.AppPage(Device.identifier)); }

    public void more_game() { Click(); lastLinkOpened = Device.OpenURL(LinkSettings.DeveloperPage); }

    public void privacy_policy() { Click(); lastLinkOpened = Device.OpenURL(LinkSettings.PrivacyPage); }

    public void click_sound() => Click();
}
