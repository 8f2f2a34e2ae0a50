namespace Kickstand.Game.Scenes.City;

/// <summary>How far from the camera the city's moving things are drawn (<see cref="DrawDistance"/>), set by its fog.</summary>
public static class CityDrawDistance
{
    /// <summary>Past this, a walker's largest part (the chest) covers less than the renderer's smallest drawn size in the city's fog.</summary>
    public const float Person = 85f;
    /// <summary>The same for a car or a bus: it has faded into the fog near its end.</summary>
    public const float Vehicle = 190f;
}
