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
        var sun = UiFactory.Element(canvas.transform, "sun", new Vector2(0.5f, 0.8f), new Vector2(460, 460), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var sunImg = sun.AddComponent<UiImage>();
        sunImg.shape = ImageShape.Circle;
        sunImg.color = Color.Hex(0xFFD66B);
        sunImg.gradientBottom = Color.Hex(0xFF7A3A);
        sunImg.raycastTarget = false;
        Hill(canvas.transform, 0.08f, 1.18f, 760, Hills);
        Hill(canvas.transform, 0.5f, 1.33f, 900, Hills);
        Hill(canvas.transform, 0.92f, 1.2f, 780, Hills);
        Hill(canvas.transform, 0.25f, 1.45f, 900, HillsNear);
        Hill(canvas.transform, 0.8f, 1.5f, 1000, HillsNear);
        Bike(canvas.transform);

        UiFactory.Label(canvas.transform, "title", "KICKSTAND", new Vector2(0.5f, 0.24f), new Vector2(1100, 150), Vector2.Zero,
            fontSize: 128, bold: true);
        UiFactory.Label(canvas.transform, "subtitle", "Ride. Drive. Deliver.", new Vector2(0.5f, 0.24f), new Vector2(900, 50), new Vector2(0, 92),
            fontSize: 34, color: Theme.Gold, bold: true);

        // Loading bar along the bottom, filled over the 5 s before the menu.
        var track = UiFactory.Element(canvas.transform, "loadingbar", new Vector2(0.5f, 1f), new Vector2(560, 16), new Vector2(0, -46));
        var ti = track.AddComponent<UiImage>();
        ti.color = new Color(0f, 0f, 0f, 0.45f);
        ti.shape = ImageShape.Rounded;
        ti.cornerRadius = 8;
        ti.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        ti.outlineWidth = 1.5f;
        ti.raycastTarget = false;
        var fillGo = UiFactory.Fill(track.transform, "fill", Theme.Primary, catchesPointer: false);
        var fill = fillGo.GetComponent<UiImage>()!;
        fill.shape = ImageShape.Rounded;
        fill.cornerRadius = 8;
        fill.gradientBottom = Theme.Gold;
        fill.fillAmount = 0f;
        var label = UiFactory.Label(canvas.transform, "loadinglabel", "Loading", new Vector2(0.5f, 1f), new Vector2(560, 30), new Vector2(0, -70),
            fontSize: 20, color: Theme.TextDim);
        canvas.AddComponent<SplashLoadingBar>(b => { b.fill = fill; b.label = label; b.duration = splashhandler.MenuDelay; });
    }

    static void Hill(Transform parent, float x, float y, float size, Color c)
    {
        var h = UiFactory.Element(parent, "hill", new Vector2(x, y), new Vector2(size * 1.6f, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var img = h.AddComponent<UiImage>();
        img.shape = ImageShape.Circle;
        img.color = c;
        img.raycastTarget = false;
    }

    /// <summary>A rider's motorbike in silhouette against the sun.</summary>
    static void Bike(Transform parent)
    {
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
        Part("rearwheel", new Vector2(0.2f, 0.72f), new Vector2(88, 88), ImageShape.Circle, 44, ink);
        Part("frontwheel", new Vector2(0.82f, 0.72f), new Vector2(88, 88), ImageShape.Circle, 44, ink);
        Part("rearhub", new Vector2(0.2f, 0.72f), new Vector2(30, 30), ImageShape.Circle, 15, Color.Hex(0xFF9A4A));
        Part("fronthub", new Vector2(0.82f, 0.72f), new Vector2(30, 30), ImageShape.Circle, 15, Color.Hex(0xFF9A4A));
        Part("body", new Vector2(0.5f, 0.5f), new Vector2(170, 46), ImageShape.Rounded, 22, ink);
        Part("tank", new Vector2(0.56f, 0.36f), new Vector2(80, 34), ImageShape.Rounded, 16, ink);
        Part("fork", new Vector2(0.76f, 0.5f), new Vector2(14, 96), ImageShape.Rounded, 7, ink);
        Part("rider", new Vector2(0.44f, 0.12f), new Vector2(56, 70), ImageShape.Rounded, 24, ink);
        Part("helmet", new Vector2(0.55f, -0.12f), new Vector2(44, 44), ImageShape.Circle, 22, ink);
    }

    static void BuildConsent()
    {
        var canvas = UiFactory.Canvas("ConsentCanvas", 10);
        var panel = UiFactory.Fill(canvas.transform, "privacypolicy", Theme.Backdrop);
        var box = UiFactory.Panel(panel.transform, "consentbox", new Vector2(0.5f, 0.5f), new Vector2(780, 440), new Vector2(0, 10));
        var badge = UiFactory.Element(box.transform, "icon", new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(0, 26), new Vector2(0.5f, 0f));
        var bi = badge.AddComponent<UiImage>();
        bi.shape = ImageShape.Circle;
        bi.color = Theme.Secondary;
        bi.icon = UiIcon.Person;
        bi.iconColor = Theme.Text;
        bi.raycastTarget = false;
        UiFactory.Label(box.transform, "heading", "Your privacy", new Vector2(0.5f, 0f), new Vector2(700, 56), new Vector2(0, 96),
            fontSize: Theme.HeadingSize, bold: true);
        string[] lines =
        {
            "Kickstand shows adverts and keeps basic usage statistics",
            "so the game can stay free to play.",
            "Your progress and settings are saved only on this device.",
            "You can read the full privacy policy from the main menu.",
        };
        for (int i = 0; i < lines.Length; i++)
            UiFactory.Label(box.transform, "text", lines[i], new Vector2(0.5f, 0f), new Vector2(700, 34), new Vector2(0, 166 + i * 36),
                fontSize: 24, color: Theme.TextDim);
        var policy = panel.AddComponent<privacypolicy>();
        UiFactory.Button(box.transform, "Accept 0", "Decline", new Vector2(0.5f, 1f), new Vector2(250, 70), new Vector2(-150, -34),
            () => policy.Accept(0), Theme.Neutral);
        UiFactory.Button(box.transform, "Accept 1", "Accept", new Vector2(0.5f, 1f), new Vector2(250, 70), new Vector2(150, -34),
            () => policy.Accept(1), Theme.Positive, UiIcon.Check);
    }
}

/// <summary>Fills the splash's loading bar over the time until the main menu loads.</summary>
public sealed class SplashLoadingBar : Component
{
    public UiImage fill = null!;
    public UiText label = null!;
    public float duration = 5f;
    float startedAt;
    int shownPercent = -1;

    public override void Start() => startedAt = Time.time;

    public override void Update()
    {
        float t = Mathf.Clamp01((Time.time - startedAt) / duration);
        fill.fillAmount = t;
        int percent = (int)(t * 100f);
        if (percent == shownPercent) return;
        shownPercent = percent;
        label.text = percent >= 100 ? "Ready" : "Loading  " + percent + "%";
    }
}
