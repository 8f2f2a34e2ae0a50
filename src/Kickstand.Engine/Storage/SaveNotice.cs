using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;

namespace Kickstand.Engine.Storage;

/// <summary>
/// Tells the player, once per reason, that progress is not being saved and why: a band at the top of the
/// window for a few seconds, over every scene, that the pointer passes through.
/// </summary>
static class SaveNotice
{
    public const string ObjectName = "savenotice";
    public const float Seconds = 8f;
    /// <summary>Above the adverts, so the message is seen whatever is up.</summary>
    const int SortingOrder = 31000;

    static PreferenceStore? shownFor;
    static int shownSerial;
    static GameObject? band;
    static UiText? label;
    static float hideAt;

    /// <summary>The text of the notice for a reason.</summary>
    public static string Text(string why) => $"Progress is not being saved: {why}.";

    /// <summary>Runs at the end of every frame, after the commit.</summary>
    public static void Update(PreferenceStore store)
    {
        // A new store comes with a new engine (hosts reset it), so the old band is gone with the old objects.
        if (!ReferenceEquals(store, shownFor)) { shownFor = store; shownSerial = 0; band = null; label = null; }
        if (store.SaveProblem is { } why && store.ProblemSerial != shownSerial)
        {
            shownSerial = store.ProblemSerial;
            Show(Text(why));
        }
        if (band != null && band.IsAlive && band.activeSelf && Time.unscaledTime >= hideAt) band.SetActive(false);
    }

    static void Show(string text)
    {
        if (band == null || !band.IsAlive) Build();
        label!.text = text;
        band!.SetActive(true);
        hideAt = Time.unscaledTime + Seconds;
    }

    static void Build()
    {
        band = new GameObject(ObjectName);
        band.AddComponent<Canvas>().sortingOrder = SortingOrder;
        GameObject.DontDestroyOnLoad(band);
        var pill = new GameObject("band", band.transform);
        pill.AddComponent<RectTransform>().At(new Vector2(0.5f, 0f), new Vector2(1000, 64), new Vector2(0, 18));
        var back = pill.AddComponent<UiImage>();
        back.color = new Color(0.55f, 0.08f, 0.08f, 0.92f);
        back.shape = ImageShape.Rounded;
        back.cornerRadius = 14f;
        back.raycastTarget = false;
        var textGo = new GameObject("label", pill.transform);
        textGo.AddComponent<RectTransform>().Stretch(20, 6, 20, 6);
        label = textGo.AddComponent<UiText>();
        label.fontSize = 24f;
        label.bold = true;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
    }
}
