using Kickstand.Game.State;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// Everything the vehicle carousel offers, in its order: the bikes first (ownership keys "BuyItem1" up), then the
/// cars and the truck ("BuyItem7" up). Index i is owned when "BuyItem{i+1}" is 1.
/// </summary>
public static class CarouselVehicles
{
    public static int Count => VehicleCatalog.All.Length + CarModels.All.Length;

    public static string NameOf(int index) => CarChoice.AtCarouselIndex(index)?.Name ?? VehicleCatalog.Get(index).Name;

    public static int PriceOf(int index) => CarChoice.AtCarouselIndex(index)?.Price ?? VehicleCatalog.Get(index).Price;

    public static bool IsOwned(int index) => index >= 0 && index < Count && Keys.BuyItem(index + 1).GetInt() == 1;

    /// <summary>The vehicle last chosen with Select when it is owned, else the first (bike or car alike).</summary>
    public static int ChosenIndex()
    {
        int i = Keys.RideBus.GetInt();
        return i > 0 && IsOwned(i) ? i : 0;
    }
}
