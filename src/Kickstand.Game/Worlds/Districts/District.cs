using Kickstand.Game.Scenes.City;
using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Worlds.Districts;

/// <summary>How a raised road off the street network ends.</summary>
public enum SpurKind
{
    /// <summary>A bridge left unbuilt: barriers on both sides, the deck stops in mid-air.</summary>
    Unfinished,
    /// <summary>A road along a rock cliff out to a lookout: the drop side is open, the end is walled.</summary>
    Cliff,
}

/// <summary>
/// A raised road that leaves the street network at <see cref="From"/> (a point on a street), runs straight out in
/// <see cref="Heading"/>, climbs to <see cref="Height"/> and runs on at that height to its end.
/// </summary>
public sealed record Spur(string Name, SpurKind Kind, GridPoint From, Heading Heading, float Length, float Height, float Width, bool OpenLeft);

/// <summary>A district of the traffic run: a city plan and the drops built on it (quays come with its river).</summary>
public sealed record RunDistrict(string File, CityData City, Spur[] Spurs)
{
    public Spur? SpurNamed(string name)
    {
        foreach (var s in Spurs) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>The two kinds of traffic-run level.</summary>
public enum RunKind { Timed, Checkpoints }

/// <summary>
/// One traffic-run level: its district, start, the street points the drive passes (gates in the checkpoint run), the
/// finish on a street or at the end of a spur, how busy the traffic is and (timed runs) the cash it pays.
/// </summary>
public sealed record RunLevel(
    string File, RunKind Kind, string Name, string Goal, string District,
    GridPoint Start, Heading StartHeading, GridPoint[] Via, GridPoint? Finish, string? FinishSpur,
    float Traffic, int Reward, SkyLook? Sky);
