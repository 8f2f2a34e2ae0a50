using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>
/// What a collision entry reports: the other collider, its object and the contact. The physics layer reuses
/// these records from one entry to the next (riding allocates nothing): read them in the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    Collider colliderValue = null!;
    Vector3 pointValue, normalValue, relativeValue;

    public Collider collider { get => colliderValue; init => colliderValue = value; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get => pointValue; init => pointValue = value; }
    public Vector3 normal { get => normalValue; init => normalValue = value; }
    public Vector3 relativeVelocity { get => relativeValue; init => relativeValue = value; }

    internal Collision Set(Collider other, Vector3 p, Vector3 n, Vector3 rel)
    {
        colliderValue = other; pointValue = p; normalValue = n; relativeValue = rel;
        return this;
    }
}
