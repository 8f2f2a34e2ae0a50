using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Navigation;

/// <summary>
/// A mover over the navigation mesh. Give it a destination and it plans a path (on the next physics step, while
/// <see cref="pathPending"/> is true), then steers along it each step: speeding up and braking by
/// <see cref="acceleration"/>, slowing for corners, turning at up to <see cref="angularSpeed"/>, keeping clear of other
/// agents and obstacles, and staying on the areas of <see cref="areaMask"/>. With a kinematic <see cref="Rigidbody"/>
/// on its object it moves that body, so vehicles that hit it are pushed back and both sides hear of the contact.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>How fast speed is gained, units per second squared (braking is twice as hard).</summary>
    public float acceleration = 8f;
    /// <summary>Top turning speed in degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>A cap on speed set from outside, below <see cref="speed"/> (a driver looking ahead along its route sets it for bends).</summary>
    public float speedLimit = float.PositiveInfinity;
    /// <summary>How hard the agent may corner, units per second squared: a bend is taken no faster than this allows.</summary>
    public float lateralAcceleration = 4f;
    /// <summary>The agent counts as arrived this close to its destination.</summary>
    public float stoppingDistance;
    /// <summary>Slow down so as to stop at the destination; off, the agent runs through it at speed.</summary>
    public bool autoBraking = true;
    /// <summary>Half the agent's width: kept from the mesh edges and from others.</summary>
    public float radius = 0.5f;
    /// <summary>Nose to tail (0: as long as wide). Queues keep this much room for a long vehicle.</summary>
    public float length;

    /// <summary>How far the agent reaches ahead of (and behind) its centre.</summary>
    public float HalfLength => MathF.Max(radius, length * 0.5f);
    public NavArea areaMask = NavArea.All;
    /// <summary>Keep clear of other agents and obstacles.</summary>
    public bool avoidance = true;
    /// <summary>Holds the agent where it is (the path is kept).</summary>
    public bool isStopped;

    internal readonly List<Vector3> corners = new(32);
    readonly List<float> toEnd = new(32);
    internal int cornerIndex;
    Vector3 dest;
    bool hasDest, pending, arrived;
    Vector3 vel;
    float remaining;
    internal int polygon = -1;
    internal float blockedTime;
    /// <summary>When (the navigation's clock) this agent began to be held up; reset once it has moved freely for a while.</summary>
    internal float waitSince = float.MaxValue;
    internal bool heldUp;
    float freeFor;
    float coast;
    // How fast the direction of travel turns (radians per second, smoothed), and the last direction.
    float turnRate;
    Vector3 lastDir;
    internal int index = -1;
    Rigidbody? body;
    bool bodyLooked;

    public NavPathStatus pathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Where the agent is heading; setting it asks for a new path (the same point again keeps the path).</summary>
    public Vector3 destination
    {
        get => dest;
        set => SetDestination(value);
    }

    public bool SetDestination(Vector3 target)
    {
        if (hasDest && !pending && pathStatus != NavPathStatus.Invalid && Vector3.DistanceSquared(target, dest) < 1e-6f) return true;
        dest = target;
        hasDest = true;
        if (!pending)
        {
            pending = true;
            NavigationSystem.Ensure().RequestPath(this);
        }
        return true;
    }

    /// <summary>A path was asked for and is not planned yet.</summary>
    public bool pathPending => pending;
    public bool hasPath => corners.Count > 1 && !arrived;
    /// <summary>Length of the rest of the path, along its corners (0 once arrived or without a path).</summary>
    public float remainingDistance => remaining;
    public Vector3 velocity { get => vel; set => vel = value; }
    /// <summary>The start, the corners and the end of the current path.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;
    /// <summary>The point the agent steers for now.</summary>
    public Vector3 steeringTarget => corners.Count > 0 ? corners[System.Math.Min(cornerIndex, corners.Count - 1)] : transform.position;

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        corners.Clear();
        toEnd.Clear();
        hasDest = false;
        remaining = 0f;
        arrived = false;
    }

    /// <summary>Puts the agent somewhere at once (no sweep); the path is planned again from there.</summary>
    public void Warp(Vector3 position)
    {
        var rb = Body;
        if (rb != null) rb.position = position; else transform.position = position;
        polygon = -1;
        vel = Vector3.Zero;
        if (hasDest) { var d = dest; hasDest = false; SetDestination(d); }
    }

    Rigidbody? Body
    {
        get
        {
            if (!bodyLooked) { body = GetComponent<Rigidbody>(); bodyLooked = true; }
            return body;
        }
    }

    internal Vector3 Position => Body is { } rb ? rb.position : transform.position;

    internal Vector3 Heading
    {
        get
        {
            var f = transform.forward; f.Y = 0f;
            float l = f.Length();
            return l > 1e-4f ? f / l : Vector3.UnitZ;
        }
    }

    public override void OnEnable()
    {
        var nav = NavigationSystem.Ensure();
        nav.Add(this);
        if (pending) nav.RequestPath(this);
    }
    public override void OnDisable() => NavigationSystem.Current?.Remove(this);

    internal void Plan(NavMesh mesh)
    {
        pending = false;
        if (!hasDest) return;
        pathStatus = mesh.CalculatePath(Position, dest, areaMask, corners, radius);
        arrived = false;
        cornerIndex = System.Math.Min(1, System.Math.Max(0, corners.Count - 1));
        toEnd.Clear();
        for (int i = 0; i < corners.Count; i++) toEnd.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--) toEnd[i] = toEnd[i + 1] + Flat(corners[i + 1] - corners[i]).Length();
        remaining = corners.Count > 1 ? FlatDistance(Position, corners[cornerIndex]) + toEnd[cornerIndex] : 0f;
        if (corners.Count <= 1) arrived = corners.Count == 1;
        coast = 0f;
    }

    static Vector3 Flat(Vector3 v) { v.Y = 0f; return v; }
    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>One physics step of steering and moving.</summary>
    internal void Step(float dt, NavigationSystem nav, NavMesh mesh)
    {
        // Arrived without braking: hold the way on for a moment, so a follower's next point carries straight on.
        if (arrived && !autoBraking && vel.LengthSquared() > 0f && coast < 0.25f && !isStopped)
        {
            coast += dt;
            return;
        }
        var pos = Position;
        var heading = Heading;
        Vector3 dir = Vector3.Zero;
        float vmax = 0f;
        int last = corners.Count - 1;
        float toTarget = 0f;
        bool driving = hasPath && !isStopped && !pending;
        if (hasPath && !pending)
        {
            // Corners are passed once the agent is about at them.
            float pass = MathF.Max(0.25f, radius * 0.5f);
            while (cornerIndex < last && FlatDistance(pos, corners[cornerIndex]) < pass + vel.Length() * dt) cornerIndex++;
            var target = corners[cornerIndex];
            toTarget = FlatDistance(pos, target);
            remaining = toTarget + toEnd[cornerIndex];
            if (cornerIndex == last && remaining <= MathF.Max(stoppingDistance, 0.01f))
            {
                Arrive();
                driving = false;
            }
            else if (driving)
            {
                dir = Flat(target - pos) / MathF.Max(toTarget, 1e-5f);
                vmax = MathF.Min(speed, speedLimit);
                if (cornerIndex < last)
                {
                    // Slow for the corner: the sharper the turn, the slower it is taken.
                    var next = Flat(corners[cornerIndex + 1] - target);
                    float nl = next.Length();
                    if (nl > 1e-4f)
                    {
                        float cos = System.Math.Clamp(Vector3.Dot(dir, next / nl), -1f, 1f);
                        float turn = MathF.Acos(cos);
                        float cornerSpeed = speed * System.Math.Clamp(1f - turn / (MathF.PI * 0.75f), 0.2f, 1f);
                        vmax = MathF.Min(vmax, MathF.Sqrt(cornerSpeed * cornerSpeed + 4f * acceleration * toTarget));
                    }
                }
                if (autoBraking)
                    vmax = MathF.Min(vmax, MathF.Max(0.4f, MathF.Sqrt(4f * acceleration * MathF.Max(0f, remaining - stoppingDistance))));
                // In a bend: no faster than the grip allows at the rate the way is turning (sideways pull = speed × turn rate).
                if (turnRate > 0.05f) vmax = MathF.Min(vmax, MathF.Max(1.5f, lateralAcceleration / turnRate));
                // Facing well away from the way on: slow down and turn first.
                float facing = Vector3.Dot(heading, dir);
                if (facing < 0.7f && vel.LengthSquared() > 0.25f) vmax *= MathF.Max(0.3f, (facing + 1f) / 1.7f);
            }
        }

        float wanted = vmax;
        Vector3 steer = Vector3.Zero;
        if (avoidance && (vmax > 0f || vel.LengthSquared() > 1e-4f)) nav.Avoid(this, pos, dir == Vector3.Zero ? heading : dir, ref vmax, ref steer);
        // Held up for long by others: creep on rather than wait for good.
        if (wanted > 0.5f && vmax < 0.2f) { blockedTime += dt; freeFor = 0f; }
        else { blockedTime = MathF.Max(0f, blockedTime - dt); freeFor += dt; }
        // Held up: from a second of waiting until it has moved freely for a few seconds, so one let go through a
        // crossing keeps its turn until it is across.
        if (blockedTime > 1f) heldUp = true;
        else if (heldUp && freeFor > 3f) heldUp = false;
        if (!heldUp && blockedTime <= 0f) waitSince = float.MaxValue;
        else if (waitSince == float.MaxValue) waitSince = nav.Clock;

        var desired = dir * vmax + steer;
        float cap = MathF.Max(vmax, wanted);
        if (desired.LengthSquared() > cap * cap && cap > 0f) desired = Vector3.Normalize(desired) * cap;
        bool slowing = desired.LengthSquared() < vel.LengthSquared();
        var before = Flat(vel);
        vel = Vector3Ext.MoveTowards(before, desired, acceleration * (slowing ? 2f : 1f) * dt);
        // At speed a vehicle cannot turn on the spot: its way of travel swings round at most at the turning speed, and
        // no faster than keeps the sideways pull near its grip (a little over, so a tight bend is still made).
        float sp = vel.Length(), was = before.Length();
        if (sp > 1.5f && was > 1.5f)
        {
            float maxTurn = MathF.Min(angularSpeed * Mathf.Deg2Rad, 1.6f * lateralAcceleration / sp) * dt;
            var from = before / was;
            var to = vel / sp;
            float ang = MathF.Acos(System.Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
            if (ang > maxTurn)
            {
                float sign = from.X * to.Z - from.Z * to.X < 0f ? 1f : -1f;
                vel = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * maxTurn)) * sp;
            }
        }

        var travel = Flat(vel);
        float travelled = travel.Length();
        if (travelled > 0.5f)
        {
            var d = travel / travelled;
            float rate = lastDir == Vector3.Zero ? 0f : MathF.Acos(System.Math.Clamp(Vector3.Dot(lastDir, d), -1f, 1f)) / dt;
            turnRate = Mathf.Lerp(turnRate, rate, 1f - MathF.Exp(-12f * dt));
            lastDir = d;
        }
        else { turnRate = 0f; lastDir = Vector3.Zero; }

        var step = vel * dt;
        Vector3 next3;
        if (driving && cornerIndex == last && step.Length() >= toTarget && steer == Vector3.Zero)
        {
            next3 = corners[last];
            Arrive();
        }
        else next3 = pos + step;

        // Stay on the mesh: a step that leaves it slides back to the nearest point.
        int poly = mesh.FindPolygon(next3, areaMask, polygon);
        if (poly < 0)
        {
            var s = mesh.SamplePosition(next3, areaMask, 4f);
            if (s.IsValid) { next3 = s.Position; poly = s.Polygon; vel = (next3 - pos) / dt; vel.Y = 0f; }
            else { next3 = pos; vel = Vector3.Zero; }
        }
        if (poly >= 0) { polygon = poly; next3.Y = mesh.HeightAt(poly, next3.X, next3.Z); }

        // Turn toward the way of travel.
        var rot = transform.rotation;
        var flatVel = Flat(vel);
        if (flatVel.LengthSquared() > 0.04f)
        {
            var want = Euler.LookRotation(flatVel, Vector3.UnitY);
            float angle = Euler.Angle(rot, want);
            float maxDeg = angularSpeed * dt;
            rot = angle <= maxDeg || angle < 1e-3f ? want : Quaternion.Slerp(rot, want, maxDeg / angle);
        }
        var rb = Body;
        if (rb != null && rb.isKinematic && rb.isActiveAndEnabled) { rb.MovePosition(next3); rb.MoveRotation(rot); }
        else transform.SetPositionAndRotation(next3, rot);
    }

    void Arrive()
    {
        arrived = true;
        remaining = 0f;
        // Braking agents have stopped by now; the others keep their way on for the next leg.
        if (autoBraking) vel = Vector3.Zero;
    }
}
