using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Worlds;

/// <summary>
/// A world worked out from its description, before anything is built: what a world kind's reader returns. It names
/// the feature builders that make it, in the order they run; the builders read the rest of the plan themselves.
/// </summary>
public interface IWorldPlan
{
    /// <summary>The description's file as messages name it ("city/city.json").</summary>
    string File { get; }
    string Name { get; }
    /// <summary>Seed of the one random sequence every feature draws from, in feature order.</summary>
    int Seed { get; }
    /// <summary>The world's time of day; a level may bring its own.</summary>
    SkyLook Sky { get; }
    /// <summary>The builders of this world in the order they run (later ones may use what earlier ones shared).</summary>
    IReadOnlyList<IWorldFeature> Features { get; }
}

/// <summary>
/// One part of building a world: the ground, the blocks, the streets and their lights, the traffic. It adds its objects
/// under <see cref="WorldBuild.Root"/>, names what a mode can use in <see cref="WorldBuild.Places"/> and leaves what a
/// later feature needs in <see cref="WorldBuild.Share{T}"/>.
/// </summary>
public interface IWorldFeature
{
    void Build(WorldBuild world);
}

/// <summary>A feature of one kind of world: handed that kind's plan.</summary>
public abstract class WorldFeature<TPlan> : IWorldFeature where TPlan : IWorldPlan
{
    public void Build(WorldBuild world) => Build(world, (TPlan)world.Plan);
    protected abstract void Build(WorldBuild world, TPlan plan);
}
