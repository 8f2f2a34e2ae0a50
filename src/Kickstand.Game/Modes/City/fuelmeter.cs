using System.Globalization;
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Modes.City;

/// <summary>The fuel gauge: its fill image shows the car's tank, 0 empty to 1 full.</summary>
public sealed class fuelmeter : Component
{
    public UiImage? image;
    public CarController? player;

    public override void Start()
    {
        if (player != null) Log.Debug(player.fuelInput.ToString(CultureInfo.InvariantCulture));
    }

    public override void Update()
    {
        if (image != null && player != null) image.fillAmount = Math.Clamp(player.fuel, 0f, 1f);
    }
}
