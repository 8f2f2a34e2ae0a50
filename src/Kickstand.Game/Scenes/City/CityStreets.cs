/*
 * Places the street furniture of the city from the finished layout: signal poles, street lamps and
 * parked cars. Build runs the three steps under one "streets" object and returns the CitySignals
 * component, which recolours the lenses collected here as its phases change. The signal and lamp
 * steps depend only on the layout; the parked cars also draw from the caller's random generator,
 * so the order and number of draws there decide which cars appear. Each pole, lamp and car gets a
 * box collider and a StreetProp that holds its mass and knock speed.
 */
namespace Kickstand.Game.Scenes.City;

/// <summary>Street furniture: traffic lights at the signalled crossings, lamps along the sidewalks and cars
/// parked along the kerbs (kept clear of the places the level needs free).</summary>
public static class CityStreets
{
    static readonly Color[] CarTints =
    {
        Color.Hex(0xC0392B), Color.Hex(0x2C3E50), Color.Hex(0xECF0F1), Color.Hex(0x7F8C8D), Color.Hex(0x2E86C1),
        Color.Hex(0xF1C40F), Color.Hex(0x1E8449), Color.Hex(0x6E2C00),
    };

    /// <summary>
    /// Metres from the street's centre line to the middle of a parked car. With the 1.8 m wide
    /// collider a car covers 4.0 to 5.8 m on its side.
    /// </summary>
    public const float ParkingOffset = 4.9f;

    /// <summary>
    /// Both lists keep cars at least 14 m away, but they act at different points of the random
    /// sequence: a change to keepClear can alter the cars that follow, a change to noParking only
    /// removes cars. A null noParking counts as empty.
    /// </summary>
    public static CitySignals Build(Transform parent, CityLayout l, CityMeshes meshes, CityAreas areas, Random rng, IReadOnlyList<Vector3> keepClear,
        IReadOnlyList<Vector3>? noParking = null)
    {
        var root = new GameObject("streets", parent).transform;
        var signals = Signals(root, l, meshes);
        Lamps(root, l, meshes);
        Parked(root, l, meshes, areas, rng, keepClear, noParking ?? Array.Empty<Vector3>());
        return signals;
    }

    static CitySignals Signals(Transform root, CityLayout l, CityMeshes meshes)
    {
        var lights = new GameObject("traffic lights", root);
        // Indexed by node index, as CitySignals.Repaint reads them beside layout.Nodes; a node
        // without a signal gets empty arrays.
        var alongZ = new MeshRenderer[l.Nodes.Count][];
        var alongX = new MeshRenderer[l.Nodes.Count][];
        var z = new List<MeshRenderer>(); var x = new List<MeshRenderer>();
        foreach (var n in l.Nodes)
        {
            z.Clear(); x.Clear();
            if (n.Signal)
            {
                foreach (int ei in n.Edges)
                {
                    var e = l.Edges[ei];
                    // Points from the neighbour into the crossing, the way an arriving car
                    // travels, so Right(dir) is that driver's right.
                    var dir = CityLayout.Flat(n.Position - l.Nodes[e.Other(n.Index)].Position);
                    float cross = n.JunctionRadius - 1f;
                    // On the near right-hand corner of each street coming in, the arm over its lanes.
                    var at = n.Position - dir * (cross + 0.9f) + CityLayout.Right(dir) * (e.Width / 2 + 0.9f);
                    at.Y = CityLayout.KerbHeight;
                    float yaw = CityBuilder.YawOf(dir);
                    var pole = CityBuilder.Instance(lights.transform, "signal", meshes.SignalPole, at, yaw, Color.white, far: meshes.Nothing, farDistance: CityMeshes.PoleFarDistance);
                    pole.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 1.5f, 0); c.size = new Vector3(0.3f, 3f, 0.3f); });
                    pole.AddComponent<StreetProp>(p => { p.mass = 120f; p.knockSpeed = 5f; });
                    // The lenses have their own renderer so that recolouring them leaves the pole
                    // alone. They are sorted by the main axis of travel, and an exact diagonal
                    // goes to x.
                    var lens = CityBuilder.Instance(pole.transform, "lenses", meshes.SignalLamps, at, yaw, Color.white, unlit: true);
                    (MathF.Abs(dir.Z) > MathF.Abs(dir.X) ? z : x).Add(lens.GetComponent<MeshRenderer>()!);
                }
            }
            // Copied out because both lists are cleared for the next node.
            alongZ[n.Index] = z.ToArray();
            alongX[n.Index] = x.ToArray();
        }
        return lights.AddComponent<CitySignals>(s => { s.layout = l; s.alongZ = alongZ; s.alongX = alongX; });
    }

    static void Lamps(Transform root, CityLayout l, CityMeshes meshes)
    {
        var lamps = new GameObject("street lamps", root).transform;
        float spacing = l.Data.LampSpacing;
        foreach (var b in l.Blocks)
        {
            if (b.Kind == BlockKind.River) continue;
            // Each side of the plot, 0.6 m in from the kerb, the arm over the street.
            Side(new Vector3(b.X0, 0, b.Z0), new Vector3(b.X1, 0, b.Z0), new Vector3(0, 0, -1));
            Side(new Vector3(b.X1, 0, b.Z1), new Vector3(b.X0, 0, b.Z1), new Vector3(0, 0, 1));
            Side(new Vector3(b.X0, 0, b.Z1), new Vector3(b.X0, 0, b.Z0), new Vector3(-1, 0, 0));
            Side(new Vector3(b.X1, 0, b.Z0), new Vector3(b.X1, 0, b.Z1), new Vector3(1, 0, 0));
        }

        void Side(Vector3 a, Vector3 b, Vector3 outward)
        {
            float len = Vector3.Distance(a, b);
            var dir = (b - a) / len;
            // Leaves at least 8 m free at each end of a side of 16 m or more, and centres the row.
            // With 80 m and a spacing of 20: floor(64 / 20) + 1 = 4 lamps, used = 60, start = 10,
            // so they stand at 10, 30, 50 and 70. A shorter side still gets one lamp, at its
            // middle.
            int n = Math.Max(1, (int)MathF.Floor((len - 16f) / spacing) + 1);
            float used = (n - 1) * spacing, start = (len - used) / 2;
            for (int k = 0; k < n; k++)
            {
                var p = a + dir * (start + k * spacing) - outward * 0.6f;
                p.Y = CityLayout.KerbHeight;
                var go = CityBuilder.Instance(lamps, "lamp", meshes.Lamp, p, CityBuilder.YawOf(outward), Color.white, far: meshes.Nothing, farDistance: CityMeshes.PoleFarDistance);
                go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 1.5f, 0); c.size = new Vector3(0.25f, 3f, 0.25f); });
                go.AddComponent<StreetProp>(p => { p.mass = 80f; p.knockSpeed = 4f; });
            }
        }
    }

    static void Parked(Transform root, CityLayout l, CityMeshes meshes, CityAreas areas, Random rng, IReadOnlyList<Vector3> keepClear, IReadOnlyList<Vector3> noParking)
    {
        var cars = new GameObject("parked cars", root).transform;
        float density = l.Data.ParkedCars;
        if (density <= 0f) return;
        foreach (var e in l.Edges)
        {
            // Slots are measured on the straight line between the two nodes, so an edge with bends
            // is passed over.
            if (e.Kind != EdgeKind.Street || e.Points.Length != 2) continue;
            var a = l.Nodes[e.A]; var b = l.Nodes[e.B];
            // Only grid streets: the links out to the ring run through the green belt.
            if (!Inside(l, a) || !Inside(l, b)) continue;
            var dir = CityLayout.Flat(b.Position - a.Position);
            var right = CityLayout.Right(dir);
            float len = Vector3.Distance(a.Position, b.Position);
            // Slots start 12 m beyond each junction radius. With 80 m between nodes and radii of
            // 8, s runs from 20 to 59 in steps of 6.5: seven slots a side.
            for (int side = -1; side <= 1; side += 2)
                for (float s = a.JunctionRadius + 12f; s <= len - b.JunctionRadius - 12f; s += 6.5f)
                {
                    // A density of 0.3 keeps about three slots in ten; 1 keeps them all at this
                    // step.
                    if (rng.NextDouble() > density) continue;
                    var p = a.Position + dir * s + right * (side * ParkingOffset);
                    if (Near(p, keepClear, 14f)) continue;
                    // Cars face the way traffic runs on their side, keeping right.
                    float yaw = CityBuilder.YawOf(side > 0 ? dir : -dir);
                    var tint = CarTints[rng.Next(CarTints.Length)];
                    // Left out after its tint is drawn, so the rest of the place is built as it would be with the car.
                    if (Near(p, noParking, 14f)) continue;
                    // Merged with its area until a hit shoves it along the kerb: then it is drawn on its own.
                    var go = areas.PlaceDetachable(cars, "parked car", meshes.Car, meshes.FarCar, p, yaw, tint);
                    go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.8f, 0); c.size = new Vector3(1.8f, 1.6f, 4.2f); });
                    go.AddComponent<StreetProp>(s => { s.mass = 1100f; s.knockSpeed = 1.5f; s.drag = 1.2f; s.tips = false; s.onKnock = areas.Detach; });
                }
        }
    }

    /// <summary>
    /// The upper bounds are inclusive because nodes sit on the grid lines: 6 columns have nodes 0
    /// to 6.
    /// </summary>
    static bool Inside(CityLayout l, CityNode n) => n.GX >= 0 && n.GZ >= 0 && n.GX <= l.Data.Columns && n.GZ <= l.Data.Rows;

    /// <summary>
    /// Measured on the ground plane, ignoring height; an empty list is never near.
    /// </summary>
    static bool Near(Vector3 p, IReadOnlyList<Vector3> points, float distance)
    {
        for (int i = 0; i < points.Count; i++)
        {
            float dx = points[i].X - p.X, dz = points[i].Z - p.Z;
            if (dx * dx + dz * dz < distance * distance) return true;
        }
        return false;
    }
}
