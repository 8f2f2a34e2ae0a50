using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>What a ride scene hands over for its assists: where the pieces go and what they watch.</summary>
public sealed record RideAssistParts(
    GameObject Manager, DrivingHud Hud, UiImage[] HoldButtons, GameObject PausePannel, ResultPanel Result,
    GameObject Player, GameObject Vehicle,
    BuiltLevel Level, GameMode Mode, int LevelNo, RideContactHandler Handler, IRideManager RideManager, bool Bicycle);

/// <summary>
/// Builds the riding assists of a ride scene: the recover action with its fade, the grass that holds the bike back, the speedometer and checkpoint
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
        p.Hud.Recover(recovery.recover);
        p.Manager.AddComponent<RideVerge>(v => { v.bike = bike?.Controller; v.terrain = p.Level.Terrain; v.roadHalfWidth = p.Level.Data.RoadWidth / 2f; });

        // Readouts: speed at the bottom centre, just above the banner advert there; the checkpoint count under the clock.
        var speed = p.Hud.Speedometer();
        var count = p.Hud.CheckpointCount();
        p.Manager.AddComponent<RideHudReadouts>(h =>
        {
            h.body = p.Vehicle.GetComponent<Rigidbody>(); h.speed = speed; h.checkpoints = count; h.gates = p.Level.Checkpoints.ToArray();
        });
        p.Hud.Root.gameObject.AddComponent<DriveButtonsFade>(f => f.buttons = p.HoldButtons);

        // Records: the best time and stars on the result panel, a ghost switch on the pause panel.
        RideRecords? records = null;
        var ghostSwitch = UiFactory.Button(p.PausePannel.transform.Find("panel")!, "toggleghost", "Ghost: on", new Vector2(1f, 0), new Vector2(200, 50), new Vector2(-20, 20),
            () => records?.toggleghost(), Theme.Neutral, UiIcon.Person, 22f);
        records = p.Manager.AddComponent<RideRecords>(r =>
        {
            r.mode = p.Mode.RecordsNumber; r.level = p.LevelNo; r.levelTime = p.Level.Data.TimeForLevel;
            r.handler = p.Handler; r.manager = p.RideManager; r.vehicle = p.Vehicle.transform; r.player = p.Player; r.pausepannel = p.PausePannel;
            r.vehicleName = p.Bicycle ? BikeFactory.BicycleLook.Name : VehicleCatalog.Chosen().Name; r.bicycle = p.Bicycle;
            r.bestText = p.Result.BestText; r.newBest = p.Result.NewBest; r.stars = p.Result.Stars;
            r.ghostSwitchLabel = ghostSwitch.transform.Find("label")?.gameObject.GetComponent<UiText>();
        });
    }
}
