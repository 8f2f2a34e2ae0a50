using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Scenes.City;

/// <summary>What fills one block of the grid.</summary>
public enum BlockKind { Residential, Downtown, Shops, Park, Landmark, River }

/// <summary>The one-off buildings a city can place on a block of its own.</summary>
public enum LandmarkKind { Spire, Dome, Stadium, Clock }

/// <summary>A rectangle of blocks (columns and rows counted from 0, both ends included) of one kind.</summary>
public sealed record District(BlockKind Kind, int Column0, int Row0, int Column1, int Row1);

public sealed record Landmark(LandmarkKind Kind, int Column, int Row);

/// <summary>The river takes one row of blocks; only the listed column streets cross it on bridges.</summary>
public sealed record RiverSpec(int Row, int[] Bridges)
{
    /// <summary>Blocks of the river's row whose bank on one side is an open quay: no railing between the promenade and the water.</summary>
    public QuaySpec[] Quays { get; init; } = Array.Empty<QuaySpec>();
}

/// <summary>An open quay along the river: the block column it runs along and the bank (north or south of the water).</summary>
public sealed record QuaySpec(int Column, bool North);

/// <summary>The ring road around the grid: its distance from the edge streets, its width and which lines link to it.</summary>
public sealed record RingSpec(float Gap, float Width, int LinkEvery);

/// <summary>The south side of the ring raised on pillars between ramps.</summary>
public sealed record HighwaySpec(float Height);

/// <summary>The city description: the grid, its districts, landmarks, river, ring road and street furniture.</summary>
public sealed record CityData(
    string File, string Name, int Seed,
    int Columns, int Rows, float Block, float Street, float Sidewalk,
    RiverSpec? River, RingSpec Ring, HighwaySpec? Highway,
    District[] Districts, Landmark[] Landmarks,
    float ParkedCars, float LampSpacing, SkyLook Sky)
{
    /// <summary>Distance between two neighbouring street lines.</summary>
    public float Pitch => Block + Street;
}

/// <summary>
/// A place on the street network in grid units: street lines are whole numbers from 0 to the column (x) or row (z)
/// count; -1 and count + 1 are the ring road. A point on a street has one whole coordinate.
/// </summary>
public readonly record struct GridPoint(float X, float Z)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{X}, {Z}]");
}

public enum Heading { North, East, South, West }

/// <summary>One city level: where the car starts, its chain of checkpoints, the finish, its fuel and its traffic.</summary>
public sealed record CityLevel(
    string File, string Name, string Goal, GridPoint Start, Heading StartHeading,
    GridPoint[] Checkpoints, GridPoint Finish,
    float FuelStart, float FuelPerKm, float Traffic, SkyLook? Sky);
