/*
 * Shows the seated car's speed, gear, revs and fuel on one panel. Build lays out the panel and
 * attaches this component with its labels and bars filled in. Awake joins the player seat, and
 * Follow then turns a seated vehicle into a car to read, or hides the panel when it is not one.
 * Update polls that car each frame, rewriting a label only when its value changes.
 */
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>The driving readouts: speed, gear, a rev counter and the fuel gauge. Labels are made once per value.</summary>
public sealed class CarHud : Component, ISeatFollower
{
    public UiText speed = null!, gear = null!, carName = null!;
    public UiImage revs = null!, fuel = null!;
    public CarController? car;
    /// <summary>
    /// The gear marker cannot be -1, because that is a real gear value, reverse.
    /// </summary>
    int shownKmh = -1, shownGear = int.MinValue;

    /// <summary>
    /// Indexed by gear + 1, so gear -1 reads "R", 0 reads "N" and 3 reads "3".
    /// </summary>
    static readonly string[] gears = { "R", "N", "1", "2", "3", "4", "5", "6", "7", "8" };

    public static CarHud Build(Transform parent)
    {
        var panel = UiFactory.Panel(parent, "car hud", new Vector2(0.5f, 0f), new Vector2(420, 84), new Vector2(0, 54), Theme.Panel.WithAlpha(0.7f));
        panel.GetComponent<UiImage>()!.cornerRadius = 16f;
        var speed = UiFactory.Label(panel.transform, "speed", "0 km/h", new Vector2(0f, 0.5f), new Vector2(190, 50), new Vector2(14, -6), Theme.HeadingSize, bold: true);
        var gear = UiFactory.Label(panel.transform, "gear", "1", new Vector2(0.5f, 0.5f), new Vector2(60, 50), new Vector2(22, -6), Theme.HeadingSize, Theme.Gold, bold: true);
        var name = UiFactory.Label(panel.transform, "car name", "", new Vector2(1f, 0.5f), new Vector2(150, 26), new Vector2(-16, -18), 17f, Theme.TextDim);
        var revBack = UiFactory.Panel(panel.transform, "rev back", new Vector2(1f, 0.5f), new Vector2(140, 12), new Vector2(-20, 8), new Color(0f, 0f, 0f, 0.45f));
        var revs = UiFactory.Panel(revBack.transform, "revs", new Vector2(0.5f, 0.5f), new Vector2(140, 12), Vector2.Zero, Theme.Primary).GetComponent<UiImage>()!;
        revs.fillMethod = FillMethod.Horizontal;
        var fuelBack = UiFactory.Panel(panel.transform, "fuel back", new Vector2(0.5f, 1f), new Vector2(380, 8), new Vector2(0, -9), new Color(0f, 0f, 0f, 0.45f));
        var fuel = UiFactory.Panel(fuelBack.transform, "fuel", new Vector2(0.5f, 0.5f), new Vector2(380, 8), Vector2.Zero, Theme.Positive).GetComponent<UiImage>()!;
        fuel.fillMethod = FillMethod.Horizontal;
        return panel.AddComponent<CarHud>(h => { h.speed = speed; h.gear = gear; h.carName = name; h.revs = revs; h.fuel = fuel; });
    }

    public override void Awake() => PlayerSeat.Join(this);

    /// <summary>Reads the car the player sits in; hidden while the player is on a bike.</summary>
    public void Follow(SeatedVehicle vehicle)
    {
        var refs = CarReferences.Of(vehicle.Body);
        // Clearing the car makes Update return early instead of reading the one just left.
        if (refs != null) Show(refs.Controller, refs.Model.Name);
        else car = null;
        if (gameObject.activeSelf != (refs != null)) gameObject.SetActive(refs != null);
    }

    public void Show(CarController c, string name)
    {
        car = c;
        carName.text = name;
        // Forgetting the shown values makes the next Update write both labels, even if the new
        // car's match the old one's.
        shownKmh = -1; shownGear = int.MinValue;
    }

    public override void Update()
    {
        // A swap destroys the old car, so a reference held here can outlive it.
        if (car == null || !car.IsAlive) return;
        int kmh = (int)MathF.Round(car.SpeedKmh);
        if (kmh != shownKmh) { shownKmh = kmh; speed.text = SpeedText.Kmh(kmh); }
        int g = car.Gear;
        // Out-of-range gears stick to the ends: gear 9 gives index 10, clamped to 9, and shows
        // "8".
        if (g != shownGear) { shownGear = g; gear.text = gears[System.Math.Clamp(g + 1, 0, gears.Length - 1)]; }
        revs.fillAmount = Mathf.Clamp01(car.Rpm / car.tuning.redlineRpm);
        fuel.fillAmount = Mathf.Clamp01(car.fuel);
        // At exactly 0.15 the bar still has its normal colour.
        fuel.color = car.fuel < 0.15f ? Theme.Negative : Theme.Positive;
    }
}
