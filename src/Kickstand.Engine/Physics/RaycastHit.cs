using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>What a ray or sphere cast found: the point, the surface normal (pointing out of the hit collider), the distance along the cast and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public Transform? transform => collider?.transform;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the current step (mass-dependent).</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the current step (mass-independent).</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity.</summary>
    VelocityChange = 2,
}

/// <summary>Axes a body may not move or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body's drawn pose relates to its simulated one between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The object shows the pose of the last physics step.</summary>
    None = 0,
    /// <summary>The object shows the pose blended between the last two steps by the frame's place between them.</summary>
    Interpolate = 1,
}
