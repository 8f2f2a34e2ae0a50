namespace Kickstand.Engine.Core;

/// <summary>
/// The order in which the engine's systems run their hooks within each phase of a frame, lowest first. Every
/// system takes its own slot here, so no two share a value and the order never depends on which was added first.
/// </summary>
public static class SystemOrder
{
    /// <summary>The interface's pointer events: buttons and sliders react before anything reads what they set.</summary>
    public const int InterfaceEvents = -110;
    /// <summary>Navigation: plans paths and sets the agents' kinematic moves before physics steps them.</summary>
    public const int Navigation = -105;
    /// <summary>Physics: syncs moved bodies, steps, delivers contacts, interpolates.</summary>
    public const int Physics = -100;
    /// <summary>Full-window overlays over the game: after the interface events, so a click that closes one is not seen below it.</summary>
    public const int Overlays = -90;
    /// <summary>Systems that turn this frame's input into controls, before the physics steps read them.</summary>
    public const int Controls = -50;
    /// <summary>What a system that names no slot gets.</summary>
    public const int Unordered = 0;
    /// <summary>Animation and IK, after LateUpdate.</summary>
    public const int Animation = 100;
}
