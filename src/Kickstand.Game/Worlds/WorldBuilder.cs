using Kickstand.Game.Traffic;

namespace Kickstand.Game.Worlds;

/// <summary>What the mode asks of the world it plays on.</summary>
public sealed class WorldOptions
{
    /// <summary>Where the world's root goes (the scene's top level when null).</summary>
    public Transform? Parent;
    /// <summary>Spots the mode will use (its start, gates, finish): no lamp, parked car or traffic is put on them.</summary>
    public IReadOnlyList<Vector3> KeepClear = Array.Empty<Vector3>();
    /// <summary>Further spots where no car is parked (the mouth of a street the mode's route turns into); traffic still runs there.</summary>
    public IReadOnlyList<Vector3> NoParking = Array.Empty<Vector3>();
    /// <summary>How busy the roads are, 0 to 1; null builds the world without traffic and people (a fly-over, say).</summary>
    public float? Traffic;
    /// <summary>Features of the place being played that its world kind lacks (a district's drops), run after the world's own.</summary>
    public IReadOnlyList<IWorldFeature> Extra = Array.Empty<IWorldFeature>();
}

/// <summary>
/// A world while its features build it: the plan, the root they build under, the one random sequence they share, the
/// places they name and what one feature leaves for the next (meshes, batches, signals).
/// </summary>
public sealed class WorldBuild
{
    internal WorldBuild(IWorldPlan plan, WorldOptions options, GameObject root)
    {
        Plan = plan; Options = options; Root = root.transform; Random = new Random(plan.Seed);
    }

    public IWorldPlan Plan { get; }
    public WorldOptions Options { get; }
    public Transform Root { get; }
    public Random Random { get; }
    public WorldPlaces Places { get; } = new();
    /// <summary>The traffic and people, once a feature has put them on the roads.</summary>
    public TrafficPopulation? Traffic { get; set; }

    internal readonly Dictionary<Type, object> shared = new();

    /// <summary>The one <typeparamref name="T"/> of this build, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T Share<T>(Func<T> make) where T : class
    {
        if (shared.TryGetValue(typeof(T), out var o)) return (T)o;
        var v = make();
        shared[typeof(T)] = v;
        return v;
    }
}

/// <summary>A world as built: its plan, its root, its named places, its traffic and what its features shared.</summary>
public sealed class BuiltWorld
{
    readonly Dictionary<Type, object> shared;

    internal BuiltWorld(WorldBuild build, GameObject root)
    {
        Plan = build.Plan; Root = root; Places = build.Places; Traffic = build.Traffic; shared = build.shared;
    }

    public IWorldPlan Plan { get; }
    public GameObject Root { get; }
    public WorldPlaces Places { get; }
    public TrafficPopulation? Traffic { get; }

    /// <summary>What a feature left for others (a city's signals, say); null when this world has none.</summary>
    public T? Get<T>() where T : class => shared.TryGetValue(typeof(T), out var o) ? (T)o : null;
}

/// <summary>
/// Turns a world's plan into the scene: runs its features in order under one root named after the world's file folder
/// ("city"), then hands back the named places a mode puts its gates, finishes and change points on.
/// </summary>
public static class WorldBuilder
{
    public static BuiltWorld Build(IWorldPlan plan, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        var root = new GameObject(RootName(plan), options.Parent);
        var build = new WorldBuild(plan, options, root);
        foreach (var f in plan.Features) f.Build(build);
        foreach (var f in options.Extra) f.Build(build);
        return new BuiltWorld(build, root);
    }

    /// <summary>"city" for "city/city.json": the folder the description lives in.</summary>
    static string RootName(IWorldPlan plan)
    {
        string dir = Path.GetDirectoryName(plan.File) ?? "";
        return dir.Length > 0 ? Path.GetFileName(dir) : Path.GetFileNameWithoutExtension(plan.File);
    }
}
