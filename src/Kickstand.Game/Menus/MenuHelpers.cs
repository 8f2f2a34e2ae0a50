using Kickstand.Game.Ads;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Menus;

/// <summary>Fills a bar over a number of seconds of game time from the moment its panel shows.</summary>
public sealed class PanelProgressBar : Component
{
    public UiImage? bar;
    public float seconds = 6f;
    float t;

    public override void OnEnable() { t = 0f; if (bar != null) bar.fillAmount = 0f; }

    public override void Update()
    {
        t += Time.deltaTime;
        if (bar != null) bar.fillAmount = Mathf.Clamp01(t / MathF.Max(0.01f, seconds));
    }
}

/// <summary>Turns the carousel's vehicles slowly on their turntable.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 18f;
    float angle;

    public override void Update()
    {
        angle = Euler.Wrap360(angle + degreesPerSecond * Time.deltaTime);
        transform.localRotation = Euler.ToQuaternion(0f, angle, 0f);
    }
}

/// <summary>
/// Keeps the turntable on the vehicle the player rides: the menu shows it, and the carousel opens on it.
/// Browsing the carousel and backing out shows the ridden one again.
/// </summary>
public sealed class RiddenVehicleShowcase : Component
{
    public BusSelection? shop;
    public Canvas? shopLayer;
    bool started, wasOpen;

    bool Open => shop?.BusSelectionPanel is { activeInHierarchy: true } && (shopLayer == null || shopLayer.enabled);

    // In Update, after every Start of the frame, so the carousel's own first step (vehicle 0) has run.
    public override void Update()
    {
        if (shop == null || shop.Bus.Count == 0) return;
        bool open = Open;
        if (!started || open != wasOpen)
        {
            int i = Math.Min(CarouselVehicles.ChosenIndex(), shop.Bus.Count - 1);
            if (open) shop.ShowAt(i);
            else for (int k = 0; k < shop.Bus.Count; k++) shop.Bus[k].SetActive(k == i);
        }
        started = true;
        wasOpen = open;
    }
}

/// <summary>Shows the name and ride figures of the vehicle the carousel shows.</summary>
public sealed class VehicleInfoPanel : Component
{
    public UiText? nameLabel;
    public UiText? ownedLabel;
    /// <summary>Bars for speed, power, grip and weight.</summary>
    public UiImage?[] bars = new UiImage?[4];
    int shown = -1, shownOwned = -1;

    public override void OnEnable() => shown = -1;

    public override void Update()
    {
        int i = BusSelection.busCounter;
        var keys = BusSelection.Instance?.item_data;
        int owned = keys != null && i < keys.Count ? PlayerPrefs.GetInt(keys[i]) : 0;
        if (i == shown && owned == shownOwned) return;
        shown = i; shownOwned = owned;
        if (nameLabel != null) nameLabel.text = CarouselVehicles.NameOf(i);
        if (ownedLabel != null) ownedLabel.text = owned != 0 ? "Owned" : "Locked";
        if (Vehicles.Car.CarChoice.AtCarouselIndex(i) is { } car)
        {
            // A car's figures against the starter hatchback's, on the same span as the bikes' factors.
            var t = car.Tuning();
            var h = Vehicles.Car.CarModels.HatchbackTuning();
            SetBar(0, t.topSpeed / h.topSpeed); SetBar(1, MathF.Sqrt(t.maxTorque / t.mass / (h.maxTorque / h.mass)));
            SetBar(2, t.rearGrip.peak / h.rearGrip.peak); SetBar(3, MathF.Sqrt(MathF.Sqrt(t.mass / h.mass)));
            return;
        }
        var v = VehicleCatalog.Get(i);
        SetBar(0, v.TopSpeed); SetBar(1, v.Power); SetBar(2, v.Grip); SetBar(3, v.Weight);
    }

    // The catalogue's factors run from about 0.9 to 1.4; the bars show that span.
    void SetBar(int k, float factor)
    {
        if (bars[k] is { } b) b.fillAmount = Mathf.Clamp01(0.15f + (factor - 0.9f) / 0.5f * 0.85f);
    }
}

/// <summary>The scene's own wiring between the mode panel and the environment panel.</summary>
public sealed class MenuWiring : Component
{
    public GameObject? modePanel;
    public GameObject? environmentPanel;
    public AudioSource? click;
    /// <summary>The menu's title label: no panel of the title rule is open here, so the wiring names the screen.</summary>
    public UiText? title;

    public void ShowTextureSelection()
    {
        click?.Play(); modePanel?.SetActive(false); environmentPanel?.SetActive(true);
        if (title != null) title.text = "Environment";
    }

    public void BackFromTextureSelection() { click?.Play(); environmentPanel?.SetActive(false); modePanel?.SetActive(true); }
}

/// <summary>The player's profile: cash, progress in each mode and vehicles owned, read when the panel opens.</summary>
public sealed class ProfileStats : Component
{
    public UiText? body;

    public override void OnEnable()
    {
        if (body == null) return;
        int owned = 0;
        for (int k = 0; k < CarouselVehicles.Count; k++) if (CarouselVehicles.IsOwned(k)) owned++;
        body.text =
            $"Coins: {Keys.TotalCash.GetInt()}\n" +
            $"Bike time trial: {Levels(Keys.M1HighestLevel.GetInt())}\n" +
            $"City checkpoints: {Levels(Keys.M2Highestlevel.GetInt())}\n" +
            $"Bicycle: {Levels(Keys.M3HighestLevel.GetInt())}\n" +
            $"Open world: {Keys.M4Highestlevel.GetInt()} levels finished\n" +
            $"Vehicles owned: {owned} of {CarouselVehicles.Count}";
    }

    static string Levels(int progress) => progress <= 0 ? "level 1 open" : $"levels 1 to {System.Math.Min(progress + 1, 10)} open";
}

/// <summary>
/// Esc (gamepad B or Start) goes back one panel: the top-most open panel closes the way its own back button would;
/// on the main panel it asks whether to quit.
/// </summary>
public sealed class MenuBackKey : Component
{
    public main_UI? ui;
    public BusSelection? shop;
    public MenuWiring? wiring;
    public RewardedAds? wallet;
    public GameObject? levelLoading;
    /// <summary>The daily reward panel: back leaves it for later, even over the loading screen it can open on.</summary>
    public GameObject? dailyReward;

    public override void Update()
    {
        // The daily reward can open over the intro: while it shows, clicks are its own and back leaves it.
        if (On(dailyReward))
        {
            if (BackInput.Pressed()) Back();
            return;
        }
        // During the intro a click, Enter or the back control skips it and does nothing else.
        if (ui != null && ui.IntroRunning)
        {
            if (BackInput.Pressed() || Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.GamepadA) || Input.GetMouseButtonDown(0))
                ui.SkipIntro();
            return;
        }
        if (BackInput.Pressed()) Back();
    }

    static bool On(GameObject? go) => go != null && go.activeInHierarchy;

    public void Back()
    {
        if (On(dailyReward)) { dailyReward!.SetActive(false); return; }
        if (ui == null) return;
        if (On(ui.loading_panel) || On(levelLoading)) return; // nothing to go back to while loading
        if (On(wallet?.RewardedVideoPopUp)) { wallet!.HideRewardedAdPopUp(); return; }
        if (On(ui.exit_panel)) { ui.no(); return; }
        if (On(ui.setting_panel)) { ui.BackFromSettomg(); return; }
        if (On(ui.profilepannel)) { ui.profileoff(); return; }
        if (On(ui.level_selection)) { ui.back_from_level_selection(); return; }
        if (wiring != null && On(wiring.environmentPanel)) { wiring.BackFromTextureSelection(); return; }
        if (On(ui.modeSelection)) { ui.back_from_modeSelection(); return; }
        var shopCanvas = shop?.GetComponent<Canvas>();
        if (shopCanvas != null && shopCanvas.enabled && On(shop!.BusSelectionPanel)) { ui.back_from_Shop(); return; }
        if (On(ui.main_menu_panel)) ui.exit();
    }
}

/// <summary>Shows the frame of the choice saved under <see cref="key"/> (the environment the player picked).</summary>
public sealed class ChoiceFrame : Component
{
    public SaveKey key = Keys.ChangeTexture;
    public GameObject[] frames = Array.Empty<GameObject>();
    int shown = int.MinValue;

    public override void OnEnable() => shown = int.MinValue;

    public override void Update()
    {
        int v = key.Exists ? key.GetInt() : -1;
        if (v == shown) return;
        shown = v;
        for (int i = 0; i < frames.Length; i++) frames[i].SetActive(i == v);
    }
}

/// <summary>Names the level being loaded ("Level 3") when the loading panel shows.</summary>
public sealed class LevelCaption : Component
{
    public UiText? label;

    public override void OnEnable()
    {
        if (label != null) label.text = "Level " + Keys.SelectLevel.GetInt().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The mouse wheel scrolls the level list by one level per notch while the list is open.</summary>
public sealed class WheelScroll : Component
{
    public ScrollRect? view;
    /// <summary>Normalised distance of one notch (one level).</summary>
    public float step = 0.1f;

    public override void Update()
    {
        float d = Input.mouseScrollDelta;
        if (d != 0f) Scroll(d);
    }

    /// <summary>Scrolls by <paramref name="d"/> wheel notches (negative: toward the later levels).</summary>
    public void Scroll(float d)
    {
        if (view == null) return;
        var running = view.GetComponent<Kickstand.Engine.Ui.ScrollTween>();
        float from = running != null && running.IsRunning ? running.To : view.horizontalNormalizedPosition;
        // Wheel down (negative) moves on to the later levels on the right.
        Kickstand.Engine.Ui.ScrollTween.HorizontalTo(view, Mathf.Clamp01(from - d * step), 0.15f);
    }
}

/// <summary>
/// Fades the carousel's arrow that leads nowhere (previous on the first vehicle, next on the last). The arrow
/// stays pressable, as the carousel answers a press at its ends too.
/// </summary>
public sealed class CarouselArrows : Component
{
    public UiImage? previous;
    public UiImage? next;
    public int count;
    int shown = -1;

    public override void OnEnable() => shown = -1;

    public override void Update()
    {
        int i = BusSelection.busCounter;
        if (i == shown) return;
        shown = i;
        Fade(previous, i <= 0);
        Fade(next, i >= count - 1);
    }

    static void Fade(UiImage? img, bool atEnd)
    {
        if (img == null) return;
        img.color = img.color.WithAlpha(atEnd ? 0.4f : 1f);
        if (img.gradientBottom is { } g) img.gradientBottom = g.WithAlpha(atEnd ? 0.4f : 1f);
    }
}
