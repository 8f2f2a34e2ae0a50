using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>What a ride scene hands over for its assists: where the pieces go and what they watch.</summary>
public sealed record RideAssistParts(
    GameObject Manager, Transform Hud, Transform PausePanel, Transform ResultPanel,
    GameObject Player, GameObject Vehicle, GameObject PausePannel,
    BuiltLevel Level, GameMode Mode, int LevelNo, RideContactHandler Handler, IRideManager RideManager, bool Bicycle);

/// <summary>
/// Builds the riding assists of a ride scene: the recover action with its fade, the speedometer and checkpoint
/// count, the fading driving buttons, and the records (best time, stars, ghost) with their lines on the result
/// and pause panels.
/// </summary>
public static class RideAssists
{
    public static void Build(RideAssistParts p)
    {
        var bike = p.Player.GetComponent<BikeReferences>();
        var fadeLayer = UiFactory.Canvas("fade", 9);
        fadeLayer.transform.SetParent(p.Player.transform.parent, false);
        var fade = UiFactory.Fill(fadeLayer.transform, "recover fade", new Color(0f, 0f, 0f, 0f), catchesPointer: false).GetComponent<UiImage>()!;
        fade.gameObject.SetActive(false);
        var recovery = p.Manager.AddComponent<RideRecovery>(r =>
        {
            r.bike = bike; r.route = p.Level.Route; r.terrain = p.Level.Terrain; r.player = p.Player; r.pausepannel = p.PausePannel;
            r.fade = fade; r.roadHalfWidth = p.Level.Data.RoadWidth / 2f;
            // A little slack past the walls: only a vehicle that got through them is brought back this way.
            var b = p.Level.Bounds;
            r.minX = b.MinX - 2f; r.minZ = b.MinZ - 2f; r.maxX = b.MaxX + 2f; r.maxZ = b.MaxZ + 2f;
        });
        var recover = UiFactory.Button(p.Hud, "recover", "R", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-120, 20), recovery.recover, Theme.Secondary, UiIcon.ArrowUp);
        recover.transform.Find("label")?.gameObject.SetActive(false);

        // Readouts: speed at the bottom centre, just above the banner advert there; the checkpoint count under the clock.
        float overBanner = Kickstand.Platform.Ads.AdView.BannerSize.Y + 8f;
        var speed = UiFactory.Label(p.Hud, "speedometer", "0", new Vector2(0.5f, 1), new Vector2(200, 64), new Vector2(-30, -overBanner), 48f, Theme.Text, TextAnchor.MiddleRight, bold: true);
        speed.shadow = true;
        var unit = UiFactory.Label(p.Hud, "speed unit", "km/h", new Vector2(0.5f, 1), new Vector2(100, 40), new Vector2(125, -overBanner - 4f), 24f, Theme.TextDim, TextAnchor.MiddleLeft);
        unit.shadow = true;
        var count = UiFactory.Label(p.Hud, "checkpoint count", "", new Vector2(0.5f, 0), new Vector2(360, 40), new Vector2(0, 90), 26f, Theme.Text);
        count.shadow = true;
        p.Manager.AddComponent<RideHudReadouts>(h =>
        {
            h.body = p.Vehicle.GetComponent<Rigidbody>(); h.speed = speed; h.checkpoints = count; h.gates = p.Level.Checkpoints.ToArray();
        });

        var held = new List<UiImage>();
        foreach (var name in new[] { "Left", "Right", "Break", "Accelerate" })
            if (p.Hud.Find(name)?.gameObject.GetComponent<UiImage>() is { } img) held.Add(img);
        p.Hud.gameObject.AddComponent<DriveButtonsFade>(f => f.buttons = held.ToArray());

        // Records: a line and three stars on the result panel, a ghost switch on the pause panel.
        var best = UiFactory.Label(p.ResultPanel, "best time", "", new Vector2(1f, 0), new Vector2(200, 40), new Vector2(-24, 110), 26f, Theme.TextDim, TextAnchor.MiddleRight);
        var newBest = UiFactory.Label(p.ResultPanel, "new best", "New best!", new Vector2(1f, 0), new Vector2(180, 40), new Vector2(-24, 40), 28f, Theme.Gold, TextAnchor.MiddleRight, bold: true).gameObject;
        newBest.SetActive(false);
        var stars = new UiImage?[3];
        for (int i = 0; i < 3; i++)
        {
            var s = UiFactory.Element(p.ResultPanel, "star " + (i + 1), new Vector2(0.5f, 0), new Vector2(46, 46), new Vector2(-310 + i * 50, 108));
            var si = s.AddComponent<UiImage>(); si.color = Color.clear; si.icon = UiIcon.Star; si.iconColor = new Color(1f, 1f, 1f, 0.18f); si.raycastTarget = false;
            stars[i] = si;
        }
        RideRecords? records = null;
        var ghostSwitch = UiFactory.Button(p.PausePanel, "toggleghost", "Ghost: on", new Vector2(1f, 0), new Vector2(200, 50), new Vector2(-20, 20),
            () => records?.toggleghost(), Theme.Neutral, UiIcon.Person, 22f);
        records = p.Manager.AddComponent<RideRecords>(r =>
        {
            r.mode = p.Mode.RecordsNumber; r.level = p.LevelNo; r.levelTime = p.Level.Data.TimeForLevel;
            r.handler = p.Handler; r.manager = p.RideManager; r.vehicle = p.Vehicle.transform; r.player = p.Player; r.pausepannel = p.PausePannel;
            r.vehicleName = p.Bicycle ? BikeFactory.BicycleLook.Name : VehicleCatalog.Chosen().Name; r.bicycle = p.Bicycle;
            r.bestText = best; r.newBest = newBest; r.stars = stars;
            r.ghostSwitchLabel = ghostSwitch.transform.Find("label")?.gameObject.GetComponent<UiText>();
        });
    }
}
