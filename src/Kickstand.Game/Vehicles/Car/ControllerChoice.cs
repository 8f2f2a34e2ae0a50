using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>
/// One on-screen controller the player can choose for the car and truck: the kit's type, how the settings show it,
/// and the number each settings operation takes for it (the menu's and the city's count them differently).
/// </summary>
public sealed record ControllerChoice(MobileControllerType Type, string Label, UiIcon Icon, int MenuNumber, int CityNumber);

/// <summary>The controllers to choose from: the only place their numbers are translated to the kit's type.</summary>
public static class ControllerChoices
{
    public static readonly ControllerChoice Wheel = new(MobileControllerType.SteeringWheel, "Steering wheel", UiIcon.Steering, 1, 3);
    public static readonly ControllerChoice Buttons = new(MobileControllerType.TouchButtons, "Buttons", UiIcon.Pedal, 2, 1);
    public static readonly ControllerChoice Tilt = new(MobileControllerType.Gyro, "Tilt", UiIcon.Restart, 3, 2);

    /// <summary>In the order the menu's settings show them.</summary>
    public static readonly IReadOnlyList<ControllerChoice> All = new[] { Wheel, Buttons, Tilt };

    /// <summary>The choice the menu's settings operation names by <paramref name="n"/> (1 wheel, 2 buttons, 3 tilt), or null.</summary>
    public static ControllerChoice? OfMenuNumber(int n)
    {
        foreach (var c in All) if (c.MenuNumber == n) return c;
        return null;
    }

    /// <summary>The choice the city's settings operation names by <paramref name="n"/> (1 buttons, 2 tilt, 3 wheel), or null.</summary>
    public static ControllerChoice? OfCityNumber(int n)
    {
        foreach (var c in All) if (c.CityNumber == n) return c;
        return null;
    }

    /// <summary>The controller after <paramref name="type"/> in turn: buttons, wheel, tilt, and round again.</summary>
    public static MobileControllerType Next(MobileControllerType type) => type switch
    {
        MobileControllerType.TouchButtons => MobileControllerType.SteeringWheel,
        MobileControllerType.SteeringWheel => MobileControllerType.Gyro,
        _ => MobileControllerType.TouchButtons,
    };
}
