using Kickstand.Game.State;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// The rolling sphere is the bike's only collider, and the front wheel reaches well ahead of it: run head-on into a
/// trunk and the wheel would end up inside it. Each step this looks ahead of the sphere along the bike's heading,
/// at wheel height, for a prop's solid shape; where the wheel would reach it within the step, the motion into the
/// prop is taken away, so the wheel stops at the trunk. (A collider on the body would change how the bike turns.)
/// Traffic and people are left to the real contact, which they answer.
/// </summary>
public sealed class FrontBumper : Component
{
    public ArcadeBikeController? bike;
    /// <summary>How far the front tyre reaches ahead of the sphere's centre.</summary>
    public float reach = 1.14f;
    /// <summary>Heights above the sphere's centre at which to look (the tyre's middle and its upper half).</summary>
    public float low = 0f, high = 0.3f;
    const int PropMask = 1 << Layers.IgnoreRaycast;

    public int Stops { get; private set; }

    public override void FixedUpdate()
    {
        if (bike == null) return;
        var sphere = bike.rb;
        var fwd = bike.carBody.transform.forward;
        fwd = new Vector3(fwd.X, 0f, fwd.Z);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var v = sphere.velocity;
        float ahead = MathF.Max(Vector3.Dot(v, fwd), 0f);
        float dt = Time.fixedDeltaTime;
        float look = reach + ahead * dt * 2f + 0.05f;
        var c = sphere.position;
        if (!Look(c + Vector3.UnitY * low, fwd, look, out var hit) && !Look(c + Vector3.UnitY * high, fwd, look, out hit)) return;
        if (hit.distance - reach > ahead * dt * 2f) return;
        // Only what stands still: traffic and people (moving bodies on the same layer) are hit for real, so they react.
        if (hit.rigidbody != null) return;
        // Take away the motion into the prop (along its face normal), on the sphere and the body alike.
        var n = new Vector3(hit.normal.X, 0f, hit.normal.Z);
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        float into = -Vector3.Dot(v, n);
        // Already closer than the tyre reaches (the drive keeps creeping in): ease back out.
        float inside = reach - hit.distance;
        float outward = inside > 0f ? MathF.Min(inside / dt * 0.5f, 3f) : 0f;
        if (into <= 0f && outward <= 0f) return;
        sphere.velocity = v + n * (MathF.Max(into, 0f) + outward);
        var bv = bike.carBody.velocity;
        float bodyInto = -Vector3.Dot(bv, n);
        if (bodyInto > 0f) bike.carBody.velocity = bv + n * bodyInto;
        // The wheel stops turning against the trunk.
        var axle = bike.carBody.transform.right;
        var w = sphere.angularVelocity;
        float spin = Vector3.Dot(w, axle);
        if (spin > 0f && Vector3.Dot(fwd, -n) > 0.5f) sphere.angularVelocity = w - axle * spin;
        Stops++;
    }

    static bool Look(Vector3 from, Vector3 dir, float length, out RaycastHit hit) =>
        Physics.Raycast(from, dir, out hit, length, PropMask);
}
