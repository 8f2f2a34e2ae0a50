namespace Kickstand.Game.Worlds;

/// <summary>What a named place of a world is for.</summary>
public enum PlaceKind
{
    /// <summary>A spot a vehicle can start from, facing along the road (one point and a heading).</summary>
    Spawn,
    /// <summary>A line to drive along, in driving order (traffic lanes, the road of a ride).</summary>
    Route,
    /// <summary>The line of a kerb: where a passenger waits or a vehicle pulls in.</summary>
    Kerb,
    /// <summary>The line where the ground meets water: a vehicle beyond it is in the water.</summary>
    WaterEdge,
    /// <summary>A quay: a kerb along water, where boats would tie up and a run may finish.</summary>
    Quay,
    /// <summary>A road that climbs, from its foot to its top (ramps, unfinished bridges).</summary>
    Ramp,
    /// <summary>A road over water, from one bank to the other.</summary>
    Bridge,
}

/// <summary>
/// A named place of a world: a spot (one point and a heading) or a line (points in order; <see cref="Closed"/> when it
/// comes back to its start). Modes put their gates, finishes and change points on these.
/// </summary>
public sealed record Place(string Name, PlaceKind Kind, Vector3[] Points, float Yaw = 0f, bool Closed = false)
{
    public Vector3 Position => Points[0];
    /// <summary>The way the place faces: the heading of a spot, the direction of a line's first stretch.</summary>
    public Vector3 Forward => Points.Length > 1
        ? Vector3.Normalize(new Vector3(Points[1].X - Points[0].X, 0, Points[1].Z - Points[0].Z))
        : new Vector3(MathF.Sin(Yaw * MathF.PI / 180f), 0, MathF.Cos(Yaw * MathF.PI / 180f));
}

/// <summary>The named places a built world hands to the mode that plays on it. Names are unique within a world.</summary>
public sealed class WorldPlaces
{
    readonly Dictionary<string, Place> byName = new(StringComparer.Ordinal);
    readonly List<Place> all = new();

    public IReadOnlyList<Place> All => all;

    /// <summary>Adds a place; a second place of the same name is a fault of the world's builders, not of its file.</summary>
    public Place Add(Place place)
    {
        if (place.Points.Length == 0) throw new ArgumentException($"place '{place.Name}' has no points");
        if (!byName.TryAdd(place.Name, place)) throw new InvalidOperationException($"the world already has a place named '{place.Name}'");
        all.Add(place);
        return place;
    }

    public Place Spot(string name, PlaceKind kind, Vector3 at, float yaw) => Add(new Place(name, kind, new[] { at }, yaw));

    public Place Line(string name, PlaceKind kind, IReadOnlyList<Vector3> points, bool closed = false) => Add(new Place(name, kind, points.ToArray(), 0f, closed));

    public bool TryGet(string name, out Place place) => byName.TryGetValue(name, out place!);

    /// <summary>The place of that name; a mode asking for one its world lacks is a fault, said with the names there are.</summary>
    public Place Get(string name) => byName.TryGetValue(name, out var p) ? p
        : throw new KeyNotFoundException($"the world has no place named '{name}' (it has {all.Count} places)");

    /// <summary>The places of one kind, in the order they were named.</summary>
    public List<Place> OfKind(PlaceKind kind)
    {
        var list = new List<Place>();
        foreach (var p in all) if (p.Kind == kind) list.Add(p);
        return list;
    }
}
