using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>
/// The driver's eye for a <see cref="traffic_move"/> vehicle: looks along the route's next points and caps the agent's
/// speed so it has braked to a bend's safe speed (the grip over the bend's radius) by the time it gets there.
/// </summary>
public sealed class CornerAhead : Component
{
    public traffic_move mover = null!;
    /// <summary>How far along the route the driver looks.</summary>
    public float lookAhead = 40f;
    NavAgent agent = null!;
    // The route's points stand where the route was laid: their positions are read once per route, not per frame.
    GameObject[]? readPath;
    Vector3[] points = Array.Empty<Vector3>();

    public override void Awake() => agent = GetComponent<NavAgent>()!;

    public override void Update()
    {
        var path = mover.path;
        int n = path.Length;
        if (n < 3) { agent.speedLimit = float.PositiveInfinity; return; }
        if (!ReferenceEquals(path, readPath))
        {
            readPath = path;
            points = new Vector3[n];
            for (int i = 0; i < n; i++) points[i] = path[i].transform.position;
        }
        float brake = 2f * agent.acceleration, grip = agent.lateralAcceleration;
        var pos = transform.position;
        // The point driven to now is the one before destPoint; the bends lie at it and the points after.
        int k = (mover.destPoint - 1 + n) % n;
        var prev = pos;
        float along = 0f, limit = float.PositiveInfinity;
        for (int step = 0; step < n && along < lookAhead; step++)
        {
            var p = points[(k + step) % n];
            var q = points[(k + step + 1) % n];
            var a = Flat(p - prev); var b = Flat(q - p);
            float la = a.Length(), lb = b.Length();
            along += la;
            if (la > 1e-3f && lb > 1e-3f)
            {
                float turn = MathF.Acos(System.Math.Clamp(Vector3.Dot(a / la, b / lb), -1f, 1f));
                if (turn > 0.02f)
                {
                    // The bend's radius from the turn over the legs either side.
                    float radius = MathF.Min(MathF.Max(la, 2f), lb) / turn;
                    float safe = MathF.Sqrt(grip * radius);
                    limit = MathF.Min(limit, MathF.Sqrt(safe * safe + 2f * brake * 0.6f * MathF.Max(0f, along - 1f)));
                }
            }
            prev = p;
        }
        agent.speedLimit = limit;
    }

    static Vector3 Flat(Vector3 v) { v.Y = 0f; return v; }
}
