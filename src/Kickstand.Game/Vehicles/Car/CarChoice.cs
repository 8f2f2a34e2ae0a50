using Kickstand.Game.State;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>
/// Which car a car scene builds. The cars follow the bikes in the carousel (carousel index 6 is "BuyItem7"); the one
/// last chosen with Select is driven when it is a car the player owns, otherwise the starter hatchback, as the bike
/// scenes fall back to the first bike.
/// </summary>
public static class CarChoice
{
    /// <summary>Carousel index of the first car.</summary>
    public static int FirstIndex => VehicleCatalog.All.Length;

    /// <summary>The car model at a carousel index, or null when that index is not a car.</summary>
    public static CarModel? AtCarouselIndex(int index)
    {
        int k = index - FirstIndex;
        return k >= 0 && k < CarModels.All.Length ? CarModels.All[k] : null;
    }

    public static CarModel Chosen()
    {
        int i = Keys.RideBus.GetInt();
        var m = AtCarouselIndex(i);
        return m != null && Keys.BuyItem(i + 1).GetInt() == 1 ? m : CarModels.Hatchback;
    }
}
