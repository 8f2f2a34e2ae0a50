/*
 * Builds the open world's intro from the stored progress: the number of deliveries made picks the
 * delivery to announce, the truck's place and the wording. Build loads the world and its
 * deliveries first, since everything after reads them, then lays out the sky, the world, a display
 * truck and the title and dialogue boxes. It ends by handing the camera path to IntroFlight, whose
 * flight or Skip button shows the object that loads the play scene.
 */
using Kickstand.Game.Modes.City;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Scenes.OpenWorld;
using Kickstand.Game.State;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// "Mode4cutscene": a flight down the valley to the depot road and the waiting truck while the delivery request types
/// itself out. At its end (or on Skip) its end object shows, which loads "mode 4".
/// </summary>
public sealed class OpenWorldIntroScene : ISceneBuilder
{
    public string Name => SceneNames.Mode4Cutscene;
    public int BuildIndex => SceneNames.Mode4CutsceneIndex;
    public const float FlightSeconds = 11f;

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        // On false the error panel with Home has already been built, so the scene stops here with
        // nothing else in it.
        if (!DeliveryFile.TryLoadForScene(out var world, out var deliveries)) return;
        // Set before IntroFlight.Begin, which derives the camera's far plane from FogEnd: 900 + 60
        // = 960.
        var sky = LevelSky.Preset(world.Sky) with { FogStart = 260f, FogEnd = 900f };
        sky.ApplyWithSun();
        WorldBuilder.Build(world, new WorldOptions());

        int done = Keys.M4Highestlevel.GetInt();
        bool allDone = done >= deliveries.Length;
        // The count made is also the index of the next delivery. With 5 deliveries, 2 made gives
        // index 2, and 5 made is clamped to 4, the last one. The file holds at least one delivery,
        // so the upper bound is never below 0.
        var next = deliveries[Math.Clamp(done, 0, deliveries.Length - 1)];
        // With all made, the truck stands at the last stop, the final drop-off, rather than back
        // where that delivery began.
        var (at, yaw) = allDone ? (next.Stops[^1].Position, next.Stops[^1].Yaw) : (next.Start, next.StartYaw);
        var truck = CarFactory.BuildDisplayModel(CarModels.Truck, null);
        truck.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0f, yaw, 0f));

        var intro = IntroFlight.Begin(sky);
        // Yaw 0 faces +Z and yaw 90 faces +X; at yaw 0 the right vector below comes out as (1, 0,
        // 0).
        var fwd = new Vector3(MathF.Sin(yaw * Mathf.Deg2Rad), 0, MathF.Cos(yaw * Mathf.Deg2Rad));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float h = world.Data.Half;
        // The first two points scale with the world's half size; the last two hang on the truck's
        // place and heading, ending 13 m behind it, 3 m to its right and 5.5 m up.
        var path = new[]
        {
            new Vector3(h * 0.45f, 150f, h * 0.55f),
            new Vector3(0f, 110f, -h * 0.1f),
            at - fwd * 90f + right * 40f + new Vector3(0, 45f, 0),
            at - fwd * 13f + right * 3f + new Vector3(0, 5.5f, 0),
        };
        var look = new[]
        {
            new Vector3(h * 0.1f, 0f, 0f),
            at + new Vector3(0, 10f, 0),
            at + fwd * 10f,
            at + fwd * 12f + new Vector3(0, 1.5f, 0),
        };

        var ui = intro.Ui;
        var band = UiFactory.Panel(ui.transform, "title band", new Vector2(0.5f, 0f), new Vector2(1000, 130), new Vector2(0, 24), new Color(0f, 0f, 0f, 0.55f));
        UiFactory.Label(band.transform, "title", allDone ? world.Name : $"Delivery {next.Index + 1}: {next.Data.Name}", new Vector2(0.5f, 0f), new Vector2(960, 64),
            new Vector2(0, 14), Theme.HeadingSize, Theme.Text, bold: true);
        UiFactory.Label(band.transform, "goal", allDone ? "Every delivery is made: roam the valley" : next.Data.Goal, new Vector2(0.5f, 0f), new Vector2(960, 44),
            new Vector2(0, 76), Theme.BodySize + 2, Theme.Gold);
        var box = UiFactory.Panel(ui.transform, "dialogue", new Vector2(0, 1), new Vector2(760, 170), new Vector2(30, -40));
        box.GetComponent<UiImage>()!.raycastTarget = false;
        var label = UiFactory.Label(box.transform, "lettering", "", new Vector2(0.5f, 0.5f), new Vector2(720, 150), Vector2.Zero, 25f, Theme.Text, TextAnchor.UpperLeft);
        // The label starts empty because this component types the text into it.
        box.AddComponent<TextTypingAnimation>(t => { t.lettering = label; t.fullText = Request(next, allDone); t.typingSpeed = 0.035f; });

        // What the intro ends with: its end object loads the next scene as soon as it shows.
        IntroFlight.Fly<Mode4cutscene>(intro, path, look, FlightSeconds);
    }

    /// <summary>The request for the next delivery, as the depot and the driver say it.</summary>
    static string Request(DeliveryPlan next, bool allDone)
    {
        if (allDone)
            return string.Join(TextTypingAnimation.Separator, "Depot: That was the last of them. Every delivery made!", "You: Then I'll take the truck for a spin.");
        var d = next.Data;
        // Starts with a space because it is appended straight after the drop-off's full stop.
        string bike = d.Swaps.Length > 0 ? " The road runs out on the way: the bike will be waiting where it ends." : "";
        return string.Join(TextTypingAnimation.Separator,
            "Depot: Morning! A job for you: " + d.Name + ".",
            "Depot: Load up at " + d.Pickup + " and take it to " + d.Dropoff + "." + bike,
            "You: On my way.");
    }
}
