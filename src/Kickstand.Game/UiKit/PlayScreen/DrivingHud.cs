using Kickstand.Game.Menus;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Scenes;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Minimap;

namespace Kickstand.Game.UiKit;

/// <summary>How a scene's minimap looks: its size in the top-left corner, how far it sees and which layers it draws.</summary>
public sealed record MapLook(float Size = 200f, float ViewRadius = 70f, int? CullingMask = null, int MarkerLayer = Layers.MapOnly, float? MarkerSize = null);

/// <summary>
/// The driving screen of every mode, built slot by slot: the interface canvas (keys drive, so it is not in the menu
/// navigation) and the overlay with the minimap, then whichever of the slots the mode uses: the level clock or counter,
/// the speed (and gear), fuel, the checkpoint count, the next-gate arrow, the radio, the chosen vehicle's controls,
/// pause, settings and recover. Each slot has one place on screen, the same in every mode.
/// </summary>
public sealed class DrivingHud
{
    public GameObject Canvas { get; }
    public Transform Root => Canvas.transform;
    /// <summary>The overlay canvas the minimap is drawn in (above the interface).</summary>
    public GameObject Overlay { get; }
    public Minimap Map { get; }

    readonly PlayerSeat seat;
    CarControls? carControls;
    UiImage[]? bikeHolds;
    CarHud? carReadout;
    UiText? speedometer;

    DrivingHud(GameObject canvas, GameObject overlay, Minimap map, PlayerSeat seat)
    {
        Canvas = canvas; Overlay = overlay; Map = map; this.seat = seat;
        // The controls are the seated vehicle's: after a swap the other kind's show (built the first time they are needed).
        seat.Seated += ShowControlsFor;
    }

    /// <summary>The canvas (named <paramref name="name"/>), the overlay and the minimap, which the seat points at its vehicle.</summary>
    public static DrivingHud Build(string name, PlayerSeat seat, MapLook map, Transform? parent = null)
    {
        var canvas = UiFactory.Canvas(name, 0);
        // While driving the keys and the stick drive; menu navigation only takes them for the panels on top.
        canvas.GetComponent<Canvas>()!.navigation = false;
        if (parent != null) canvas.transform.SetParent(parent, false);
        var overlay = UiFactory.Canvas("overlay", 1);
        var m = Minimap.Create(overlay.transform, size: map.Size);
        if (map.CullingMask is { } mask) m.mapCamera!.cullingMask = mask;
        m.viewRadius = map.ViewRadius;
        m.markerLayer = map.MarkerLayer;
        if (map.MarkerSize is { } ms) m.markerSize = ms;
        seat.minimap = m;
        return new DrivingHud(canvas, overlay, m, seat) { mapSize = map.Size };
    }

    float mapSize;

    /// <summary>The level clock or counter at the top centre ("text").</summary>
    public UiText Clock()
    {
        var clock = UiFactory.Label(Root, "text", "", new Vector2(0.5f, 0), new Vector2(240, 70), new Vector2(0, 14), 52f, Theme.Text, bold: true);
        clock.shadow = true;
        var back = clock.gameObject.AddComponent<UiImage>();
        back.color = new Color(0, 0, 0, 0.35f);
        back.shape = ImageShape.Rounded;
        back.raycastTarget = false;
        return clock;
    }

    /// <summary>The radio's buttons and station, under the minimap.</summary>
    public GameObject Radio(radiomanager radio) => RadioBar.Build(Root, radio, Vector2.Zero, new Vector2(300, 64), new Vector2(20, mapSize + 34), null);

    /// <summary>Pause, at the top right.</summary>
    public UiButton Pause(Action click) => Corner("pausegame", 0, click, Theme.Secondary, UiIcon.Pause);

    /// <summary>Settings, beside pause.</summary>
    public UiButton Settings(Action click) => Corner("settingon", 1, click, Theme.Neutral, UiIcon.Gear);

    /// <summary>Recover at any time ("recover", R), beside pause.</summary>
    public UiButton Recover(Action click)
    {
        var b = UiFactory.Button(Root, "recover", "R", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-120, 20), click, Theme.Secondary, UiIcon.ArrowUp);
        b.transform.Find("label")?.gameObject.SetActive(false);
        return b;
    }

    /// <summary>Recover once the vehicle lies on its back ("undo"): a larger button on the right, hidden until the fall detector shows it.</summary>
    public GameObject Undo(Action click)
    {
        var b = UiFactory.Button(Root, "undo", "Undo", new Vector2(1, 0.5f), new Vector2(170, 70), new Vector2(-30, -20), click, Theme.Primary, UiIcon.Restart).gameObject;
        b.SetActive(false);
        return b;
    }

    /// <summary>"Go!" with its beep as <paramref name="running"/> turns true (the clock or counter starts).</summary>
    public void GoCue(Func<bool> running) => UiKit.GoCue.Build(Root, running);

    /// <summary>A round button in the row along the top right: slot 0 is pause, 1 settings, 2 the next one in.</summary>
    public UiButton Corner(string name, int slot, Action click, Color color, UiIcon icon)
        => UiFactory.Button(Root, name, "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-20 - slot * 96, 20), click, color, icon);

    /// <summary>The bike's four hold buttons (steer left and right at the top left, brake and accelerate at the top right).</summary>
    public UiImage[] BikeControls(HoldOps ops)
    {
        return bikeHolds = new[]
        {
            Hold("Left", UiIcon.ArrowLeft, new Vector2(0, 1), new Vector2(40, -40), ops.Left, ops.notLeft),
            Hold("Right", UiIcon.ArrowRight, new Vector2(0, 1), new Vector2(200, -40), ops.Right, ops.notRight),
            Hold("Break", UiIcon.Brake, new Vector2(1, 1), new Vector2(-200, -40), ops.Break, ops.NotBreak),
            Hold("Accelerate", UiIcon.Accelerate, new Vector2(1, 1), new Vector2(-40, -40), ops.Accelerate, ops.NotAccelerate),
        };
    }

    UiImage Hold(string name, UiIcon icon, Vector2 anchor, Vector2 offset, Action down, Action up)
    {
        // A dark disc with a light rim reads on snow as well as on grass and road.
        var b = UiFactory.HoldButton(Root, name, icon, anchor, new Vector2(140, 140), offset, new Color(0.06f, 0.09f, 0.14f, 0.38f), down, up);
        var img = b.GetComponent<UiImage>()!;
        img.shape = ImageShape.Circle;
        img.gradientBottom = null;
        img.outlineColor = new Color(1f, 1f, 1f, 0.6f);
        img.outlineWidth = 3f;
        return img;
    }

    /// <summary>The car's on-screen controls for the chosen controller (wheel, buttons or tilt), driving the seat.</summary>
    public CarControls CarControls(PlayerSeat seat)
    {
        carControls = CarControlsUi.Build(Root, seat);
        // As in the rides: driving by keys or a gamepad fades the on-screen controls, a click brings them back.
        carControls.Root.AddComponent<DriveButtonsFade>(f => f.buttons = carControls.Root.GetComponentsInChildren<UiImage>(true).ToArray());
        if (seat.Vehicle is { } v) HoldWithThisBrake(v);
        return carControls;
    }

    // The pause and settings panels hold a car by the on-screen brake button: it must be the seated car's own.
    void HoldWithThisBrake(SeatedVehicle v)
    {
        if (carControls != null && CarReferences.Of(v.Body) is { } car) car.Controller.brakeButton = carControls.Brake;
    }

    /// <summary>A car's controls in a car or truck, the bike's hold buttons on a bike; a scene that has neither yet builds none.</summary>
    void ShowControlsFor(SeatedVehicle v)
    {
        bool car = v.Kind is VehicleKind.Car or VehicleKind.Truck;
        if (car && carControls == null && bikeHolds != null) CarControls(seat);
        if (!car && bikeHolds == null && carControls != null) BikeControls(seat.Hold);
        if (carControls != null && carControls.Root.activeSelf != car) carControls.Root.SetActive(car);
        HoldWithThisBrake(v);
        if (bikeHolds != null)
            foreach (var h in bikeHolds)
                if (h.gameObject.activeSelf == car) h.gameObject.SetActive(!car);
        // A car screen ridden on a bike shows the bike's speed where the car's readout was (which hides itself).
        if (!car && speedometer == null && carReadout != null)
        {
            var speed = Speedometer();
            Root.gameObject.AddComponent<RideHudReadouts>(r => r.speed = speed);
        }
        if (speedometer != null && carReadout != null && speedometer.gameObject.activeSelf == car)
        {
            speedometer.gameObject.SetActive(!car);
            speedometer.transform.parent!.Find("speed unit")?.gameObject.SetActive(!car);
        }
    }

    /// <summary>The bike's speed in km/h at the bottom centre, just above the banner advert there.</summary>
    public UiText Speedometer()
    {
        float overBanner = AdView.BannerSize.Y + 8f;
        var speed = speedometer = UiFactory.Label(Root, "speedometer", "0", new Vector2(0.5f, 1), new Vector2(200, 64), new Vector2(-30, -overBanner), 48f, Theme.Text, TextAnchor.MiddleRight, bold: true);
        speed.shadow = true;
        var unit = UiFactory.Label(Root, "speed unit", "km/h", new Vector2(0.5f, 1), new Vector2(100, 40), new Vector2(125, -overBanner - 4f), 24f, Theme.TextDim, TextAnchor.MiddleLeft);
        unit.shadow = true;
        return speed;
    }

    /// <summary>The car's speed, gear and revs at the bottom between the thumbs (its own fuel line hidden: <see cref="FuelGauge"/> shows the tank).</summary>
    public CarHud CarReadout()
    {
        var hud = carReadout = CarHud.Build(Root);
        hud.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), new Vector2(420, 84), new Vector2(0, -74));
        hud.fuel.transform.parent!.gameObject.SetActive(false);
        return hud;
    }

    /// <summary>The fuel gauge under the speed: a bar whose fill image the mode's fuel meter drives.</summary>
    public UiImage FuelGauge()
    {
        var back = UiFactory.Panel(Root, "fuel gauge", new Vector2(0.5f, 1f), new Vector2(420, 30), new Vector2(0, -24), new Color(0f, 0f, 0f, 0.55f));
        back.GetComponent<UiImage>()!.cornerRadius = 10f;
        UiFactory.Label(back.transform, "fuel caption", "FUEL", new Vector2(0f, 0.5f), new Vector2(70, 30), new Vector2(8, 0), 18f, Theme.TextDim, TextAnchor.MiddleLeft, bold: true);
        var fill = UiFactory.Panel(back.transform, "fuel fill", new Vector2(0f, 0.5f), new Vector2(330, 16), new Vector2(78, 0), Theme.Positive).GetComponent<UiImage>()!;
        fill.fillMethod = FillMethod.Horizontal;
        fill.cornerRadius = 6f;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>"Checkpoints n / total" under the clock.</summary>
    public UiText CheckpointCount()
    {
        var count = UiFactory.Label(Root, "checkpoint count", "", new Vector2(0.5f, 0), new Vector2(360, 40), new Vector2(0, 90), 26f, Theme.Text);
        count.shadow = true;
        return count;
    }

    /// <summary>The next-gate box at the top centre: an arrow that points at the gate, its name and the metres to go; and the out-of-fuel line.</summary>
    public GateArrowParts GateArrow()
    {
        var box = UiFactory.Panel(Root, "next gate", new Vector2(0.5f, 0f), new Vector2(330, 80), new Vector2(0, 16), new Color(0f, 0f, 0f, 0.5f));
        box.GetComponent<UiImage>()!.raycastTarget = false;
        var arrowGo = UiFactory.Element(box.transform, "gate arrow", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(46, 0), new Vector2(0.5f, 0.5f));
        arrowGo.AddComponent<UiImage>(i => { i.color = Color.clear; i.icon = UiIcon.ArrowUp; i.iconColor = State.AccessSettings.Arrow; i.raycastTarget = false; });
        var label = UiFactory.Label(box.transform, "gate name", "", new Vector2(0f, 0f), new Vector2(230, 32), new Vector2(90, 8), 22f, Theme.Text, TextAnchor.MiddleLeft, bold: true);
        var dist = UiFactory.Label(box.transform, "gate distance", "", new Vector2(0f, 0f), new Vector2(80, 32), new Vector2(90, 40), 22f, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        UiFactory.Label(box.transform, "gate unit", "m to go", new Vector2(0f, 0f), new Vector2(140, 32), new Vector2(176, 40), 20f, Theme.TextDim, TextAnchor.MiddleLeft);
        var dry = UiFactory.Panel(Root, "out of fuel", new Vector2(0.5f, 0.5f), new Vector2(620, 90), new Vector2(0, -120), Theme.Negative.WithAlpha(0.85f));
        UiFactory.Label(dry.transform, "message", "Out of fuel! Restart from the pause menu", new Vector2(0.5f, 0.5f), new Vector2(600, 60), Vector2.Zero, 26f, Color.white, bold: true);
        dry.SetActive(false);
        return new GateArrowParts(box, arrowGo.GetComponent<RectTransform>()!, label, dist, dry);
    }
}

/// <summary>The next-gate box's pieces, for the mode's gate arrow.</summary>
public sealed record GateArrowParts(GameObject Box, RectTransform Arrow, UiText Label, UiText Distance, GameObject OutOfFuel);
