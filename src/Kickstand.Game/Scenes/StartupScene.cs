/*
 * Builds the opening scene as layers: the splash picture, a consent canvas at order 10 and a
 * loading bar canvas at order 20. Build first creates the shared sound and advert objects and the
 * splashhandler, then the two drawn parts. The bar only displays time: it takes its duration from
 * splashhandler.MenuDelay and loads nothing itself, so that constant keeps the two in step. The
 * consent buttons report to a privacypolicy component on the panel, passing 0 for decline and 1
 * for accept.
 */
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>
/// The first scene: the splash with the game's name and a loading bar, the privacy-consent panel, the sound
/// bank and the advert service. The start-up controller moves on to the main menu after 5 s.
/// </summary>
public sealed class StartupScene : ISceneBuilder
{
    public string Name => SceneNames.Startup;
    public int BuildIndex => SceneNames.StartupIndex;

    static readonly Color SkyTop = Color.Hex(0x0B1433);
    static readonly Color SkyBottom = Color.Hex(0xD9602B);
    static readonly Color Hills = Color.Hex(0x1A1030);
    static readonly Color HillsNear = Color.Hex(0x0E0A1C);

    public void Build(Scene scene)
    {
        SharedObjects.SoundBank();
        SharedObjects.AdServiceObject();
        new GameObject("splashhandler").AddComponent<splashhandler>();
        BuildSplash();
        BuildConsent();
    }

    static void BuildSplash()
    {
        var canvas = UiFactory.Canvas("SplashCanvas");
        var sky = UiFactory.Fill(canvas.transform, "backdrop", SkyTop);
        sky.GetComponent<UiImage>()!.gradientBottom = SkyBottom;

        // A low sun behind rolling hills, and the road leading into them.
        var rng = new System.Random(7);
        for (int i = 0; i < 26; i++)
        {
            // Each star takes four random numbers in a fixed order: x, y, size, then opacity. With
            // the constant seed the sky is the same on each start, and an extra draw here would
            // move the stars that follow. The factor 0.32 keeps them in the top third, and sizes
            // run from 3 up to 6.
            var star = UiFactory.Element(canvas.transform, "star", new Vector2((float)rng.NextDouble(), (float)rng.NextDouble() * 0.32f),
                new Vector2(3, 3) * (1 + (float)rng.NextDouble()), Vector2.Zero, new Vector2(0.5f, 0.5f));
            var si = star.AddComponent<UiImage>();
            si.shape = ImageShape.Circle;
            si.color = new Color(1f, 1f, 1f, 0.35f + 0.4f * (float)rng.NextDouble());
            si.raycastTarget = false;
        }
        // The glow is added before the sun so that the smaller disc covers its middle; 600 against
        // 460 leaves a faint ring 70 wide.
        var halo = UiFactory.Element(canvas.transform, "sunglow", new Vector2(0.5f, 0.8f), new Vector2(600, 600), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var haloImg = halo.AddComponent<UiImage>();
        haloImg.shape = ImageShape.Circle;
        haloImg.color = Color.Hex(0xFFB36B).WithAlpha(0.08f);
        haloImg.raycastTarget = false;
        var sun = UiFactory.Element(canvas.transform, "sun", new Vector2(0.5f, 0.8f), new Vector2(460, 460), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var sunImg = sun.AddComponent<UiImage>();
        sunImg.shape = ImageShape.Circle;
        sunImg.color = Color.Hex(0xFFD66B);
        sunImg.gradientBottom = Color.Hex(0xFF7A3A);
        sunImg.raycastTarget = false;
        // Hill centres lie below the bottom edge, as y is above 1, so just their tops rise into
        // view. The order matters: hills come after the sun to hide its lower part, and the darker
        // near hills come after the far ones.
        Hill(canvas.transform, 0.08f, 1.18f, 760, Hills);
        Hill(canvas.transform, 0.5f, 1.33f, 900, Hills);
        Hill(canvas.transform, 0.92f, 1.2f, 780, Hills);
        Hill(canvas.transform, 0.25f, 1.45f, 900, HillsNear);
        Hill(canvas.transform, 0.8f, 1.5f, 1000, HillsNear);
        Bike(canvas.transform);

        // Title and subtitle share the anchor height 0.24, and the subtitle is set 92 lower by its
        // offset, so both anchors must change together if the heading moves.
        UiFactory.Label(canvas.transform, "title", "KICKSTAND", new Vector2(0.5f, 0.24f), new Vector2(1100, 150), Vector2.Zero,
            fontSize: 128, bold: true);
        UiFactory.Label(canvas.transform, "subtitle", "Ride. Drive. Deliver.", new Vector2(0.5f, 0.24f), new Vector2(900, 50), new Vector2(0, 92),
            fontSize: 34, color: Theme.Gold, bold: true);

        // Loading bar along the bottom, filled over the 5 s before the menu; drawn above the consent panel.
        var barCanvas = UiFactory.Canvas("LoadingCanvas", 20);
        var track = UiFactory.Element(barCanvas.transform, "loadingbar", new Vector2(0.5f, 1f), new Vector2(560, 16), new Vector2(0, -86));
        var ti = track.AddComponent<UiImage>();
        ti.color = new Color(0f, 0f, 0f, 0.45f);
        ti.shape = ImageShape.Rounded;
        ti.cornerRadius = 8;
        ti.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        ti.outlineWidth = 1.5f;
        // This canvas lies above the consent panel, so neither the track nor its fill may take
        // pointer input meant for what is below.
        ti.raycastTarget = false;
        var fillGo = UiFactory.Fill(track.transform, "fill", Theme.Primary, catchesPointer: false);
        var fill = fillGo.GetComponent<UiImage>()!;
        fill.shape = ImageShape.Rounded;
        fill.cornerRadius = 8;
        fill.gradientBottom = Theme.Gold;
        fill.fillAmount = 0f;
        var label = UiFactory.Label(barCanvas.transform, "loadinglabel", "Loading", new Vector2(0.5f, 1f), new Vector2(560, 30), new Vector2(0, -110),
            fontSize: 20, color: Theme.TextDim);
        // The bar starts empty and SplashLoadingBar drives both references, which it uses without
        // null checks, so they are set here.
        barCanvas.AddComponent<SplashLoadingBar>(b => { b.fill = fill; b.label = label; b.duration = splashhandler.MenuDelay; });
    }

    static void Hill(Transform parent, float x, float y, float size, Color c)
    {
        // Width is 1.6 times the height, which flattens the hill: a size of 900 gives 1440 by 900.
        var h = UiFactory.Element(parent, "hill", new Vector2(x, y), new Vector2(size * 1.6f, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var img = h.AddComponent<UiImage>();
        img.shape = ImageShape.Circle;
        img.color = c;
        img.raycastTarget = false;
    }

    /// <summary>A rider's motorbike in silhouette against the sun.</summary>
    static void Bike(Transform parent)
    {
        // Parts are placed by fractions of this 300 by 160 box but sized in fixed units. The rear
        // wheel at (0.2, 0.72) is centred 60 across and 115.2 down. Resizing the box would
        // therefore spread the parts without scaling them.
        var box = UiFactory.Element(parent, "bike", new Vector2(0.5f, 0f), new Vector2(300, 160), new Vector2(0, 431), new Vector2(0.5f, 0.5f));
        void Part(string name, Vector2 at, Vector2 size, ImageShape shape, float radius, Color c)
        {
            var go = UiFactory.Element(box.transform, name, at, size, Vector2.Zero, new Vector2(0.5f, 0.5f));
            var img = go.AddComponent<UiImage>();
            img.shape = shape;
            img.cornerRadius = radius;
            img.color = c;
            img.raycastTarget = false;
        }
        var ink = HillsNear;
        var rim = Color.Hex(0x2C2046);
        var glow = Color.Hex(0xFF9A4A);
        // Each wheel is three discs on one centre, added from largest to smallest so that the
        // later ones stay visible. Each radius is half the disc's size.
        foreach (var x in new[] { 0.2f, 0.8f })
        {
            Part("wheel", new Vector2(x, 0.72f), new Vector2(86, 86), ImageShape.Circle, 43, ink);
            Part("rim", new Vector2(x, 0.72f), new Vector2(58, 58), ImageShape.Circle, 29, rim);
            Part("hub", new Vector2(x, 0.72f), new Vector2(18, 18), ImageShape.Circle, 9, glow);
        }
        Part("swingarm", new Vector2(0.33f, 0.66f), new Vector2(90, 12), ImageShape.Rounded, 6, ink);
        Part("fork", new Vector2(0.77f, 0.47f), new Vector2(12, 92), ImageShape.Rounded, 6, ink);
        Part("body", new Vector2(0.5f, 0.52f), new Vector2(150, 36), ImageShape.Rounded, 18, ink);
        Part("tank", new Vector2(0.6f, 0.4f), new Vector2(76, 30), ImageShape.Rounded, 15, ink);
        Part("seat", new Vector2(0.38f, 0.41f), new Vector2(84, 16), ImageShape.Rounded, 8, ink);
        Part("exhaust", new Vector2(0.24f, 0.58f), new Vector2(56, 10), ImageShape.Rounded, 5, ink);
        Part("handlebar", new Vector2(0.74f, 0.18f), new Vector2(40, 10), ImageShape.Rounded, 5, ink);
        Part("lamp", new Vector2(0.84f, 0.3f), new Vector2(18, 18), ImageShape.Circle, 9, Color.Hex(0xFFE9A0));
        Part("leg", new Vector2(0.5f, 0.36f), new Vector2(60, 18), ImageShape.Rounded, 9, ink);
        Part("torso", new Vector2(0.47f, 0.12f), new Vector2(40, 62), ImageShape.Rounded, 18, ink);
        Part("arm", new Vector2(0.61f, 0.1f), new Vector2(62, 13), ImageShape.Rounded, 6, ink);
        // A negative y puts the helmet's centre 16 above the top of the box, so the rider is
        // taller than the box itself. The visor follows so that it is drawn over the helmet.
        Part("helmet", new Vector2(0.55f, -0.1f), new Vector2(40, 40), ImageShape.Circle, 20, ink);
        Part("visor", new Vector2(0.6f, -0.1f), new Vector2(16, 10), ImageShape.Rounded, 5, glow);
    }

    static void BuildConsent()
    {
        // Below the title, so the splash stays recognisable behind it; the dimmed backdrop still takes the pointer.
        var canvas = UiFactory.Canvas("ConsentCanvas", 10);
        var panel = UiFactory.Fill(canvas.transform, "privacypolicy", new Color(0.02f, 0.03f, 0.08f, 0.5f));
        var box = UiFactory.Panel(panel.transform, "consentbox", new Vector2(0.5f, 0f), new Vector2(800, 280), new Vector2(0, 300));
        var badge = UiFactory.Element(box.transform, "icon", new Vector2(0.5f, 0f), new Vector2(44, 44), new Vector2(-128, 16), new Vector2(0.5f, 0f));
        var bi = badge.AddComponent<UiImage>();
        bi.shape = ImageShape.Circle;
        bi.color = Theme.Secondary;
        bi.icon = UiIcon.Person;
        bi.iconColor = Theme.Text;
        bi.raycastTarget = false;
        UiFactory.Label(box.transform, "heading", "Your privacy", new Vector2(0.5f, 0f), new Vector2(300, 50), new Vector2(30, 13),
            fontSize: 36, bold: true);
        string[] lines =
        {
            "Kickstand shows adverts and keeps basic usage statistics",
            "so the game can stay free to play.",
            "Your progress and settings are saved only on this device.",
            "The full privacy policy is linked from the main menu.",
        };
        // After the loop this holds the fourth line, which the decline handler rewrites; a line
        // appended to the array would become the one replaced.
        UiText last = null!;
        for (int i = 0; i < lines.Length; i++)
            last = UiFactory.Label(box.transform, "text", lines[i], new Vector2(0.5f, 0f), new Vector2(740, 28), new Vector2(0, 74 + i * 28),
                fontSize: 21, color: Theme.TextDim);
        // Created before the buttons because both click handlers capture it.
        var policy = panel.AddComponent<privacypolicy>();
        // Declining has two handlers: this one records the choice through Accept(0), and the
        // listener added below changes the text.
        var decline = UiFactory.Button(box.transform, "Accept 0", "Decline", new Vector2(0.5f, 1f), new Vector2(230, 56), new Vector2(-140, -18),
            () => policy.Accept(0), Theme.Neutral);
        // The panel stays after a decline; its last line says so, so the press is not met with silence.
        decline.onClick.AddListener(() => { last.text = "Declined. The game starts anyway; you will be asked again next time."; last.color = Theme.Gold; });
        UiFactory.Button(box.transform, "Accept 1", "Accept", new Vector2(0.5f, 1f), new Vector2(230, 56), new Vector2(140, -18),
            () => policy.Accept(1), Theme.Positive, UiIcon.Check);
        // Repeats the object name given to the accept button above, so the two strings must be
        // renamed together.
        FocusHint.On(panel, first: "Accept 1");
    }
}

/// <summary>Fills the splash's loading bar over the time until the main menu loads.</summary>
public sealed class SplashLoadingBar : Component
{
    public UiImage fill = null!;
    public UiText label = null!;
    /// <summary>
    /// Must be above zero, since Update divides by it; StartupScene replaces this default.
    /// </summary>
    public float duration = 5f;
    float startedAt;
    /// <summary>
    /// No percentage is -1, so the first Update always writes the label, even at 0.
    /// </summary>
    int shownPercent = -1;

    /// <summary>
    /// Counting from this component's own start keeps time that passed earlier from giving the bar
    /// a head start.
    /// </summary>
    public override void Start() => startedAt = Time.time;

    public override void Update()
    {
        // The clamp holds the bar at full if the menu is late. With a duration of 5, 2.5 s gives
        // 0.5, which is shown as 50%.
        float t = Mathf.Clamp01((Time.time - startedAt) / duration);
        fill.fillAmount = t;
        // The cast rounds down, so 99.9 still reads 99% and "Ready" waits until the time has run
        // out.
        int percent = (int)(t * 100f);
        // The fill moves on each update, but the label's string is built only when the whole
        // percentage changes.
        if (percent == shownPercent) return;
        shownPercent = percent;
        label.text = percent >= 100 ? "Ready" : "Loading  " + percent + "%";
    }
}
