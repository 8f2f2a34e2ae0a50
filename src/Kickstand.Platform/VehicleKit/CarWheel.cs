using System.Numerics;
using Kickstand.Engine.Physics;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// One wheel of a <see cref="CarController"/>: where it hangs on the body, what it does, and what it found this
/// physics step. The controller owns and updates these; visuals and sound read them.
/// </summary>
public sealed class CarWheel
{
    /// <summary>Top of the spring's reach in the body's space.</summary>
    public Vector3 Mount { get; }
    public bool Front { get; }
    /// <summary>−1 on the left side, +1 on the right.</summary>
    public int Side { get; }
    public bool Steered { get; }
    public bool Driven { get; internal set; }
    internal float springRate;
    internal float bumpDamper, reboundDamper;
    internal float brakeShare;
    internal float previousLength;

    /// <summary>Whether the tyre touches the ground.</summary>
    public bool IsGrounded { get; internal set; }
    /// <summary>How far the spring hangs below its mount now (0 at the bump stop, the full travel when hanging free).</summary>
    public float Length { get; internal set; }
    /// <summary>Squeeze of the spring, 0 hanging free to 1 at the bump stop.</summary>
    public float Compression { get; internal set; }
    /// <summary>Force the spring and damper push with (newtons), the tyre's load.</summary>
    public float Load { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? Ground { get; internal set; }
    public SurfaceGrip Surface { get; internal set; }
    /// <summary>Front wheels' turn about the body's up axis, degrees (positive is right).</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Roll of the wheel about its axle, radians, for the wheel's visual.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>Roll rate, radians a second (wheelspin turns faster than the ground, a locked wheel not at all).</summary>
    public float SpinRate { get; internal set; }
    /// <summary>Sideways slip, degrees between where the wheel points and where it goes.</summary>
    public float SlipAngle { get; internal set; }
    /// <summary>Lengthwise slip: how much faster (positive) or slower the tread moves than the ground, as a share.</summary>
    public float SlipRatio { get; internal set; }
    /// <summary>Whether the tyre is past its grip (sliding, spinning or locked).</summary>
    public bool IsSliding { get; internal set; }
    /// <summary>How hard it slides, 0 to 1 (skid marks and squeal follow it).</summary>
    public float SlideAmount { get; internal set; }

    internal CarWheel(Vector3 mount, bool front, int side, bool steered)
    {
        Mount = mount; Front = front; Side = side; Steered = steered;
    }
}
