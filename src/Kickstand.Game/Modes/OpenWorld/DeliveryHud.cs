using System.Globalization;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// The delivery readout: which delivery is running, what the next point asks, how far it is along the road from the
/// vehicle driven, with an arrow toward it; and, for a few seconds after a drop-off, the prize it paid. Texts are made
/// only when they change (the distance in 10 m steps from a table made once).
/// </summary>
public sealed class DeliveryHud : Component
{
    public UiText? title, task, distance, prize;
    public RectTransform? arrow;
    /// <summary>The arrow's icon, turned by the bearing to the point (degrees, right positive).</summary>
    public UiImage? arrowIcon;
    public GameObject? prizeBox;
    public PlayerSeat? seat;
    /// <summary>The deliveries' names and prizes, by index.</summary>
    public string[] names = Array.Empty<string>();
    public int[] prizes = Array.Empty<int>();
    public const float PrizeSeconds = 4f;

    GameObject? shownTarget;
    RoutePath? path;
    int hint = -1, shownSteps = -1, count = -1;
    bool shownOnce;
    float prizeFor;

    const int Steps = 1000;
    static string[]? metres;

    static string Metres(int steps)
    {
        metres ??= MakeMetres();
        return steps < Steps ? metres[steps] : (steps * 10).ToString(CultureInfo.InvariantCulture) + " m";
    }

    static string[] MakeMetres()
    {
        var m = new string[Steps];
        for (int i = 0; i < Steps; i++) m[i] = (i * 10).ToString(CultureInfo.InvariantCulture) + " m";
        return m;
    }

    public override void Start()
    {
        count = Keys.M4Highestlevel.GetInt();
        prizeBox?.SetActive(false);
        _ = Metres(0);
    }

    public override void Update()
    {
        int now = Keys.M4Highestlevel.GetInt();
        if (now != count)
        {
            // A drop-off was reached: say what it paid.
            if (now == count + 1 && count >= 0 && count < prizes.Length && prize != null)
            {
                prize.text = "Delivered! +" + prizes[count].ToString(CultureInfo.InvariantCulture);
                prizeBox?.SetActive(true);
                prizeFor = PrizeSeconds;
            }
            count = now;
        }
        if (prizeFor > 0f && (prizeFor -= Time.deltaTime) <= 0f) prizeBox?.SetActive(false);

        var route = RideRoute.Active;
        var target = route != null && route.target != null && route.target.activeInHierarchy ? route.target : null;
        // Also on the first frame, so free roaming (no point at all) says so from the start.
        if (target != shownTarget || !shownOnce)
        {
            shownOnce = true;
            shownTarget = target;
            path = route?.path;
            hint = -1;
            shownSteps = -1;
            var info = target?.GetComponent<StopInfo>();
            if (title != null) title.text = info != null && info.delivery < names.Length ? names[info.delivery] : "Free roam";
            if (task != null) task.text = info?.text ?? "Every delivery is made: the valley is yours";
            if (distance != null && target == null) distance.text = "";
            if (arrow != null) arrow.gameObject.SetActive(target != null);
        }
        if (target == null || path == null || seat?.Body is not { IsAlive: true } body) return;
        var p = body.transform.position;
        float left = MathF.Max(0f, path.Length - path.Project(p, ref hint));
        int steps = (int)(left / 10f);
        if (steps != shownSteps && distance != null) { shownSteps = steps; distance.text = Metres(steps); }
        // The icon turns, not the element: the interface draws elements upright.
        if (arrowIcon != null) arrowIcon.iconAngle = City.GateArrow.Bearing(body.transform.forward, target.transform.position - p);
    }
}
