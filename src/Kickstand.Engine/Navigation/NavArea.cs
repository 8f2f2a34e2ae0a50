namespace Kickstand.Engine.Navigation;

/// <summary>
/// What a walkable surface is for. Agents carry a mask of the areas they may use, so cars keep to roads
/// and crossings while people keep to sidewalks, squares and crossings.
/// </summary>
[Flags]
public enum NavArea
{
    None = 0,
    Road = 1,
    Sidewalk = 2,
    /// <summary>Marked crossings: part of the road that people may use too.</summary>
    Crossing = 4,
    /// <summary>What vehicles drive on.</summary>
    Vehicles = Road | Crossing,
    /// <summary>What people walk on.</summary>
    People = Sidewalk | Crossing,
    All = Road | Sidewalk | Crossing,
}
