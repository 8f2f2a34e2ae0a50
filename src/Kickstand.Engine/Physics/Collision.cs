using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>What a collision entry reports: the other collider, its object and the contact.</summary>
public sealed class Collision
{
    public Collider collider { get; init; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; init; }
    public Vector3 normal { get; init; }
    public Vector3 relativeVelocity { get; init; }
}
