using System.Globalization;
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Modes.City;

/// <summary>The fuel gauge: its fill image shows the car's tank, 0 empty to 1 full.</summary>
public sealed class fuelmeter : Component, Vehicles.ISeatFollower
{
    public UiImage? image;
    public CarController? player;

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    /// <summary>The tank of the car the player sits in; the gauge hides while there is none (on a bike).</summary>
    public void Follow(Vehicles.SeatedVehicle vehicle)
    {
        player = Vehicles.Car.CarReferences.Of(vehicle.Body)?.Controller;
        var gauge = image?.transform.parent;
        if (gauge != null && gauge != transform && gauge.gameObject.activeSelf != (player != null)) gauge.gameObject.SetActive(player != null);
    }

    public override void Start()
    {
        if (player != null) Log.Debug(player.fuelInput.ToString(CultureInfo.InvariantCulture));
    }

    public override void Update()
    {
        if (image != null && player != null) image.fillAmount = Math.Clamp(player.fuel, 0f, 1f);
    }
}
