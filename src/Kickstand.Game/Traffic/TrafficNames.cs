using Kickstand.Game.State;

namespace Kickstand.Game.Traffic;

/// <summary>The names traffic and people are matched by: animation parameters and the taxi call's object.</summary>
public static class TrafficNames
{
    /// <summary>Animation parameters of people.</summary>
    public const string IsWalk = "is_walk", IsDeath = "is_death", IsWave = "is_wave";
    /// <summary>The object whose sound source a waving passenger plays.</summary>
    public const string TaxiSound = "taxi_sound";

    /// <summary>Whether a contact came from the player's vehicle: the collider's own object or the body it belongs to.</summary>
    public static bool IsPlayer(Collision c) =>
        c.gameObject.CompareTag(Tags.Player) || (c.rigidbody?.gameObject.CompareTag(Tags.Player) ?? false);
}
