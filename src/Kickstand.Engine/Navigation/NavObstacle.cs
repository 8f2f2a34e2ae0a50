using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Navigation;

/// <summary>
/// Something agents keep clear of without it being an agent (the player's vehicle): a circle of <see cref="radius"/>
/// round the object, moving with it. Agents brake for it when it is in their way.
/// </summary>
public sealed class NavObstacle : Component
{
    public float radius = 1f;
    Rigidbody? body;
    Vector3 lastPos;
    bool hasLast;
    internal Vector3 velocity;

    public override void OnEnable()
    {
        body = GetComponent<Rigidbody>();
        hasLast = false;
        NavigationSystem.Ensure().Add(this);
    }

    public override void OnDisable() => NavigationSystem.Current?.Remove(this);

    /// <summary>Position and velocity as the agents see them this step.</summary>
    internal Vector3 Sample(float dt)
    {
        var p = transform.position;
        if (body != null && !body.isKinematic) velocity = body.velocity;
        else velocity = hasLast && dt > 0f ? (p - lastPos) / dt : Vector3.Zero;
        lastPos = p; hasLast = true;
        return p;
    }
}
