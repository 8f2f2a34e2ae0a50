using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The road of the level being played, for the cut-scene camera, the autopilot and the distance figure.</summary>
public sealed class RideRoute : Component
{
    static RideRoute? active;
    public static RideRoute? Active => active != null && active.isActiveAndEnabled ? active : null;
    static RideRoute() => GameSetup.ResetStatics += () => active = null;

    public RoutePath? path;
    /// <summary>What the road leads to, where a mode reveals its points one at a time (the autopilot drives to it).</summary>
    public GameObject? target;

    public override void OnEnable() => active = this;
    public override void OnDisable() { if (active == this) active = null; }
}
