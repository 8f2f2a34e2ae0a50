using Kickstand.Game.State;

namespace Kickstand.Game.Vehicles;

/// <summary>One vehicle of the carousel: its look, its price and how it rides (factors on the base bike tuning).</summary>
public sealed record VehicleInfo(
    int Index, string Name, int Price, Color Body, Color Accent,
    float TopSpeed, float Power, float Grip, float Weight, BikeStyle Style = BikeStyle.Street);

/// <summary>The build of a motorbike: what its body, bars, exhausts and wheels look like.</summary>
public enum BikeStyle { Street, Trail, Cruiser, Sport, Dirt, Superbike }

/// <summary>
/// The motorbikes the carousel offers, in carousel order. Index k is owned when "BuyItem{k+1}" is 1.
/// Ride scenes build the chosen one ("SelectBus") when it is owned, else vehicle 0.
/// </summary>
public static class VehicleCatalog
{
    public static readonly VehicleInfo[] All =
    {
        new(0, "Street 125", 0,     Color.Hex(0xD9362B), Color.Hex(0x222222), TopSpeed: 1.00f, Power: 1.00f, Grip: 1.00f, Weight: 1.00f),
        new(1, "Trail 250",  1500,  Color.Hex(0x2F7DE1), Color.Hex(0xF2F2F2), TopSpeed: 1.05f, Power: 1.08f, Grip: 1.06f, Weight: 0.96f, BikeStyle.Trail),
        new(2, "Cruiser 800", 3000, Color.Hex(0x3DAA4F), Color.Hex(0x1B1B1B), TopSpeed: 1.10f, Power: 1.12f, Grip: 1.10f, Weight: 1.00f, BikeStyle.Cruiser),
        new(3, "Sport 600",  5000,  Color.Hex(0xF2C230), Color.Hex(0x1E1E1E), TopSpeed: 1.18f, Power: 1.20f, Grip: 1.08f, Weight: 1.04f, BikeStyle.Sport),
        new(4, "Enduro X",   8000,  Color.Hex(0xF07A1A), Color.Hex(0x303030), TopSpeed: 1.22f, Power: 1.28f, Grip: 1.16f, Weight: 0.98f, BikeStyle.Dirt),
        new(5, "Hyper 1000", 12000, Color.Hex(0x8E44D9), Color.Hex(0xC0C0C0), TopSpeed: 1.30f, Power: 1.36f, Grip: 1.14f, Weight: 1.08f, BikeStyle.Superbike),
    };

    public static VehicleInfo Get(int index) => index >= 0 && index < All.Length ? All[index] : All[0];

    /// <summary>The vehicle a ride scene should build: the one last chosen with Select if it is owned, else the first.
    /// (Browsing the carousel onto a locked bike and backing out must not change the ride.)</summary>
    public static VehicleInfo Chosen() => All[ChosenIndex()];

    public static int ChosenIndex()
    {
        int i = Keys.RideBus.GetInt();
        if (i <= 0 || i >= All.Length) return 0;
        return Keys.BuyItem(i + 1).GetInt() == 1 ? i : 0;
    }
}
