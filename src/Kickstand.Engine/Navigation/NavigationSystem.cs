using System.Diagnostics;
using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Navigation;

/// <summary>
/// Runs navigation: builds the mesh from the scene's <see cref="NavSurface"/>s when the scene has loaded, plans the
/// paths agents asked for, and steps every agent once per physics step, before the physics world moves their bodies.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    static NavigationSystem? instance;
    /// <summary>The live system, or null when nothing has used navigation yet.</summary>
    public static NavigationSystem? Current => instance;

    public static NavigationSystem Ensure() => instance ??= Runtime.AddSystem(new NavigationSystem());

    /// <summary>Before physics: agents set their bodies' moves for the coming step.</summary>
    public int Order => SystemOrder.Navigation;

    readonly List<NavSurface> surfaces = new();
    readonly List<NavAgent> agents = new(256);
    readonly List<NavObstacle> obstacles = new(8);
    readonly List<NavAgent> requests = new(64);
    NavMesh? mesh;
    bool dirty = true;

    /// <summary>Paths planned per physics step at most; the rest wait (their agents stay pending).</summary>
    public int pathBudget = 64;
    /// <summary>How long the last mesh build took.</summary>
    public double LastBuildMilliseconds { get; private set; }
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>The mesh of the current scene, built now if the surfaces changed.</summary>
    public NavMesh Mesh
    {
        get
        {
            if (dirty || mesh == null) Build();
            return mesh!;
        }
    }

    internal void SurfacesChanged(NavSurface s, bool added)
    {
        if (added) { if (!surfaces.Contains(s)) surfaces.Add(s); }
        else surfaces.Remove(s);
        dirty = true;
    }

    /// <summary>Builds the mesh from every active surface now.</summary>
    public void Build()
    {
        long t0 = Stopwatch.GetTimestamp();
        var input = new List<NavPolygonInput>();
        foreach (var s in surfaces)
        {
            var t = s.transform;
            foreach (var poly in s.polygons)
            {
                var world = new Vector3[poly.Length];
                for (int i = 0; i < poly.Length; i++) world[i] = t.TransformPoint(poly[i]);
                input.Add(new NavPolygonInput(s.area, world));
            }
        }
        mesh = NavMesh.Build(input);
        dirty = false;
        for (int i = 0; i < agents.Count; i++) agents[i].polygon = -1;
        LastBuildMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    internal void Add(NavAgent a)
    {
        if (a.index >= 0) return;
        a.index = agents.Count;
        agents.Add(a);
    }

    internal void Remove(NavAgent a)
    {
        int i = a.index;
        if (i < 0) return;
        int lastIdx = agents.Count - 1;
        agents[i] = agents[lastIdx];
        agents[i].index = i;
        agents.RemoveAt(lastIdx);
        a.index = -1;
        requests.Remove(a);
    }

    internal void Add(NavObstacle o) { if (!obstacles.Contains(o)) obstacles.Add(o); }
    internal void Remove(NavObstacle o) => obstacles.Remove(o);

    internal void RequestPath(NavAgent a) => requests.Add(a);

    public void SceneLoaded(Scene scene)
    {
        if (surfaces.Count > 0 && dirty) Build();
    }

    public void FixedStep(float dt) => Step(dt);

    /// <summary>Seconds of navigation stepped so far: when an agent began to wait is told by it.</summary>
    internal float Clock { get; private set; }

    /// <summary>One step of every agent: plans waiting paths, then steers and moves each.</summary>
    public void Step(float dt)
    {
        if (agents.Count == 0 && requests.Count == 0) return;
        Clock += dt;
        var m = Mesh;
        int planned = 0;
        while (requests.Count > 0 && planned < pathBudget)
        {
            // Oldest first (the list is short: most agents keep their path for many steps).
            var a = requests[0];
            requests.RemoveAt(0);
            if (a.index >= 0) { a.Plan(m); planned++; }
        }
        FillGrid(dt);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.isActiveAndEnabled) continue;
            try { a.Step(dt, this, m); } catch (Exception ex) { Log.ComponentFault(a, "navigation", ex); }
        }
    }

    // ------------------------------------------------------------------ neighbours

    struct Body
    {
        public Vector3 pos, vel, heading;
        public float radius, reach;
        public int agent; // index into agents, or -1 for an obstacle
        public bool waiting; // an agent held up by others itself
        public float since;  // when it began to wait (the clock), for the order in which waiting agents go
        public bool going;   // an agent on its way (a path, not held by a light or a script)
        public int next;
        public int cx, cz;   // its cell: a bucket holds the bodies of every cell that hashes to it
    }

    const int Buckets = 4096;
    const float Cell = 16f;
    readonly int[] heads = new int[Buckets];
    Body[] bodies = new Body[256];
    int bodyCount;
    // The widest and longest body in the grid this step: how far behind and ahead of an agent a body can still matter.
    float maxRadius, maxReach;

    static int Bucket(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & (Buckets - 1);

    void FillGrid(float dt)
    {
        Array.Fill(heads, -1);
        int n = agents.Count + obstacles.Count;
        if (bodies.Length < n) Array.Resize(ref bodies, n * 2);
        bodyCount = 0;
        maxRadius = maxReach = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.isActiveAndEnabled || !a.avoidance) continue;
            Insert(a.Position, a.velocity, a.Heading, a.radius, a.HalfLength, i, a.heldUp, a.waitSince, a.hasPath && !a.isStopped);
        }
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.isActiveAndEnabled) continue;
            var p = o.Sample(dt);
            var v = o.velocity; v.Y = 0f;
            Insert(p, v, v.LengthSquared() > 0.01f ? Vector3.Normalize(v) : Vector3.Zero, o.radius, o.radius, -1, false, float.MaxValue, false);
        }
    }

    void Insert(Vector3 p, Vector3 v, Vector3 heading, float radius, float reach, int agent, bool waiting, float since, bool going)
    {
        int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Z / Cell);
        int b = Bucket(cx, cz);
        bodies[bodyCount] = new Body { pos = p, vel = v, heading = heading, radius = radius, reach = reach, agent = agent, waiting = waiting, since = since, going = going, next = heads[b], cx = cx, cz = cz };
        heads[b] = bodyCount++;
        maxRadius = MathF.Max(maxRadius, radius);
        maxReach = MathF.Max(maxReach, reach);
    }

    /// <summary>
    /// Local avoidance for one agent moving along <paramref name="forward"/>: caps its speed behind what is in its way
    /// (giving way to crossing traffic from the right), and steers it right past oncoming agents and off anything it
    /// overlaps.
    /// </summary>
    internal void Avoid(NavAgent self, Vector3 pos, Vector3 forward, ref float vmax, ref Vector3 steer)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float mySpeed = MathF.Max(new Vector2(self.velocity.X, self.velocity.Z).Length(), 0.5f);
        float brake = self.acceleration * 2f;
        float look = 3f + mySpeed * mySpeed / (2f * brake) + mySpeed * 1.2f;
        // Neighbours are looked for in the cells around; a long look reaches the next ring of cells too.
        int span = look + self.HalfLength + 2f * maxRadius + 7.5f > Cell ? 2 : 1;
        bool creeping = self.blockedTime > 4f, waiting = self.heldUp, heldByFirst = false;
        int cx = (int)MathF.Floor(pos.X / Cell), cz = (int)MathF.Floor(pos.Z / Cell);
        // A body counts when it overlaps this agent or lies ahead within the look: cells wholly farther behind or
        // farther ahead than that are not visited.
        float behind = self.radius + maxRadius + 0.2f, ahead = look + self.HalfLength + maxReach + 2f * maxRadius + 1.5f;
        for (int dz = -span; dz <= span; dz++)
            for (int dx = -span; dx <= span; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if (!CellWithin(x, z, pos, forward, behind, ahead)) continue;
                for (int k = heads[Bucket(x, z)]; k >= 0; k = bodies[k].next)
                {
                    ref var o = ref bodies[k];
                    if (o.cx != x || o.cz != z || o.agent == self.index) continue;
                    var rel = o.pos - pos; rel.Y = 0f;
                    if (MathF.Abs(o.pos.Y - pos.Y) > 2.5f) continue;
                    float minSep = self.radius + o.radius;
                    float along = Vector3.Dot(rel, forward);
                    // Room along the way: our nose and their tail (or an obstacle's round).
                    float reach = self.HalfLength + o.reach;
                    // A crosser is given way to a lane short of its path (below), so it is looked for that much further.
                    float crossRoom = 2f * o.radius + 1.5f;
                    bool ahead1 = along > 0f && along <= look + reach + crossRoom;
                    // Neither in the way nor close enough to overlap (checked on the square first, with room for rounding).
                    float near = minSep + 0.2f;
                    if (!ahead1 && rel.LengthSquared() >= near * near * 1.0001f + 1e-6f) continue;
                    float dist = rel.Length();
                    // Overlapping: ease apart.
                    if (dist < near && dist > 1e-3f)
                        steer -= rel / dist * MathF.Min(2f, (near - dist) * 4f);
                    if (!ahead1) continue;
                    float lateral = Vector3.Dot(rel, right);
                    bool isAgent = o.agent >= 0;
                    // Oncoming agents: both keep to their right and pass.
                    if (isAgent && Vector3.Dot(o.heading, forward) < -0.5f)
                    {
                        if (MathF.Abs(lateral) < minSep + 1f)
                        {
                            steer += right * MathF.Min(self.speed, 3f) * (lateral > 0.3f ? 0.3f : 1f);
                            vmax = MathF.Min(vmax, MathF.Max(self.speed * 0.5f, 1f));
                        }
                        continue;
                    }
                    // Held up (four at a crossroads each give way to the one on the right, a ring no one would break): of
                    // two crossing, one of which waits, the one that began to wait first goes (a tie by the lower number);
                    // the rule of the right holds between two that do not wait.
                    bool oneWaits = isAgent && (waiting || o.waiting);
                    float mine = waiting ? self.waitSince : float.MaxValue, theirs = o.waiting ? o.since : float.MaxValue;
                    bool first = oneWaits && (mine < theirs || (mine == theirs && self.index < o.agent));
                    // Two agents waiting on each other for long: the first of them creeps on (a parked one is still waited for).
                    if (creeping && first) continue;
                    // Where the other will be across our way by the time we get there.
                    float t = MathF.Min(along / mySpeed, 2.5f);
                    float latNow = lateral, latThen = lateral + Vector3.Dot(o.vel, right) * t;
                    bool inWay = MathF.Abs(latNow) < minSep + 0.3f;
                    bool willCross = !inWay && (MathF.Abs(latThen) < minSep + 0.3f || MathF.Sign(latNow) != MathF.Sign(latThen));
                    // One at the mouth of a crossing, slowed or stopped for others (not for a light), nose across our
                    // way, still means to cross: seen only by its speed, two that stop and go in turn would each creep on.
                    if (!inWay && !willCross && isAgent && o.going)
                    {
                        float across = Vector3.Dot(o.heading, right);
                        willCross = MathF.Abs(across) > 0.5f && MathF.Sign(latNow) != MathF.Sign(latNow + across * (2f * minSep + 6f));
                    }
                    if (!inWay && !willCross) continue;
                    // Crossing from the left gives way to us; from the right (or something not an agent) we give way;
                    // where one waits, the first to wait goes.
                    if (!inWay && isAgent && (oneWaits ? first : latNow < 0f)) continue;
                    // Giving way to a crosser: stop a lane short of its path, out of the way of one crossing nearer
                    // (who waits for us in turn); stopped in that lane, four at a crossroads would block each other for good.
                    float gap = along - reach - 1.2f - (inWay ? 0f : crossRoom);
                    float follow = MathF.Max(0f, Vector3.Dot(o.vel, forward));
                    float allowed = MathF.Sqrt(2f * brake * MathF.Max(0f, gap)) * 0.7f + (inWay ? follow : 0f);
                    if (gap <= 0f) allowed = MathF.Min(allowed, follow);
                    if (allowed < vmax && oneWaits) heldByFirst = true;
                    vmax = MathF.Min(vmax, allowed);
                }
            }
        // Not past one that waited longer: creeping into a crossroads where each waits for another made a ring.
        if (creeping && !heldByFirst) vmax = MathF.Max(vmax, MathF.Min(1.5f, self.speed));
    }

    /// <summary>Whether some point of the cell lies between <paramref name="behind"/> back and <paramref name="ahead"/> on along the way.</summary>
    static bool CellWithin(int x, int z, Vector3 pos, Vector3 forward, float behind, float ahead)
    {
        // The cell's extent along the way: its centre's distance give or take the half-diagonal's projection.
        float mx = (x + 0.5f) * Cell - pos.X, mz = (z + 0.5f) * Cell - pos.Z;
        float centre = mx * forward.X + mz * forward.Z;
        float half = 0.5f * Cell * (MathF.Abs(forward.X) + MathF.Abs(forward.Z));
        return centre + half > -behind - 0.01f && centre - half <= ahead + 0.01f;
    }

    public void Shutdown()
    {
        surfaces.Clear(); agents.Clear(); obstacles.Clear(); requests.Clear();
        mesh = null;
        dirty = true;
        if (instance == this) instance = null;
    }
}
