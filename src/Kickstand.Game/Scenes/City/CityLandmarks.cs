/*
 * Turns a landmark kind and a block's rectangle into one rendered object with box colliders and
 * four trees. Build picks a shape method, which fills a shared MeshBuilder and a list of solids in
 * local metres, with x and z measured from the block's centre and y from its ground. Only then is
 * the mesh built and a collider added for each solid, so a shape method must record both what is
 * seen and what is hit. The stadium alone scales with the block; the other three have fixed sizes.
 */
namespace Kickstand.Game.Scenes.City;

/// <summary>The one-off buildings: a spire tower, a domed hall, a stadium and a clock tower, each on its own block.</summary>
public static class CityLandmarks
{
    /// <summary>
    /// The rectangle and y place the landmark. A kind without its own case gets the clock tower,
    /// and the result is 1 whichever shape was built.
    /// </summary>
    public static int Build(Transform block, LandmarkKind kind, float x0, float z0, float x1, float z1, float y, CityMeshes meshes, CityAreas areas, Random rng)
    {
        var c = new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2);
        float w = x1 - x0, d = z1 - z0;
        var mb = new MeshBuilder();
        var solids = new List<(Vector3 centre, Vector3 size)>();
        switch (kind)
        {
            case LandmarkKind.Spire: Spire(mb, solids); break;
            case LandmarkKind.Dome: Dome(mb, solids); break;
            case LandmarkKind.Stadium: Stadium(mb, solids, w, d); break;
            default: Clock(mb, solids); break;
        }
        var go = new GameObject(kind.ToString().ToLowerInvariant(), block);
        go.transform.position = c;
        go.AddComponent<MeshRenderer>().mesh = mb.Build("landmark " + kind);
        // Centres stay local because the object already stands at c; adding c here would shift the
        // colliders twice.
        foreach (var (centre, size) in solids) go.AddComponent<BoxCollider>(b => { b.center = centre; b.size = size; });
        // Trees round the landmark's forecourt.
        foreach (var (dx, dz) in new[] { (-0.42f, -0.42f), (0.42f, -0.42f), (-0.42f, 0.42f), (0.42f, 0.42f) })
            CityBlocks.Tree(block, c + new Vector3(dx * w, 0, dz * d), meshes, areas, rng, 2);
        return 1;
    }

    /// <summary>
    /// y carries the foot of the next tier upwards. The tiers are 34, 29, 24 and 19 high, so from
    /// the podium's top at 8 they end at 114, where the crown and needle start.
    /// </summary>
    static void Spire(MeshBuilder mb, List<(Vector3, Vector3)> solids)
    {
        var glass = new Color(0.45f, 0.6f, 0.72f);
        var steel = new Color(0.82f, 0.84f, 0.86f);
        float y = 0f, size = 30f;
        mb.Box(new Vector3(0, 4f, 0), new Vector3(40f, 8f, 40f), new Color(0.75f, 0.74f, 0.72f));
        solids.Add((new Vector3(0, 4f, 0), new Vector3(40, 8, 40)));
        y = 8f;
        // Stacked set-backs, each with its own bands, to a needle.
        for (int k = 0; k < 4; k++)
        {
            float h = 34f - k * 5f;
            mb.Box(new Vector3(0, y + h / 2, 0), new Vector3(size, h, size), glass);
            // Bands are 0.2 wider than the tier, standing 0.1 proud of each face so that they
            // don't share its plane. The 34 m tier gets ten, the last 33 m up.
            for (float b = y + 3.3f; b < y + h; b += 3.3f)
                mb.Box(new Vector3(0, b, 0), new Vector3(size + 0.2f, 0.35f, size + 0.2f), steel);
            foreach (int sx in new[] { -1, 1 })
                mb.Box(new Vector3(sx * size / 2, y + h / 2, 0), new Vector3(0.6f, h, 0.6f), steel);
            y += h;
            size *= 0.78f;
        }
        mb.Frustum(new Vector3(0, y + 3f, 0), size * 0.45f, size * 0.2f, 6f, 8, steel);
        mb.Frustum(new Vector3(0, y + 18f, 0), 0.7f, 0.05f, 24f, 6, steel);
        mb.Sphere(new Vector3(0, y + 7f, 0), 1.2f, 8, new Color(1f, 0.3f, 0.2f));
        // A single box as wide as the lowest tier serves all the set-backs, running from 8 to 108.
        solids.Add((new Vector3(0, 8f + 50f, 0), new Vector3(30, 100, 30)));
    }

    /// <summary>
    /// Parts are stacked by height: hall to 14, cornice to 15, drum to 21, dome to 31. Change one
    /// and those above must move with it.
    /// </summary>
    static void Dome(MeshBuilder mb, List<(Vector3, Vector3)> solids)
    {
        var stone = new Color(0.9f, 0.86f, 0.78f);
        mb.Box(new Vector3(0, 7f, 0), new Vector3(40f, 14f, 34f), stone);
        mb.Box(new Vector3(0, 14.5f, 0), new Vector3(41f, 1f, 35f), new Color(0.8f, 0.76f, 0.68f));
        mb.Cylinder(new Vector3(0, 18f, 0), 11f, 6f, 20, stone);
        mb.Ellipsoid(new Vector3(0, 21f, 0), new Vector3(11f, 10f, 11f), 14, new Color(0.45f, 0.62f, 0.58f));
        mb.Cylinder(new Vector3(0, 32f, 0), 1.2f, 3f, 8, stone);
        // A portico of columns under a pediment on the front.
        for (int k = 0; k < 6; k++)
            mb.Cylinder(new Vector3(-10f + k * 4f, 5.5f, 19f), 0.8f, 11f, 8, Color.white);
        mb.Box(new Vector3(0, 11.5f, 19f), new Vector3(24f, 1.2f, 3.5f), stone);
        mb.Triangle(new Vector3(-12f, 12.1f, 20.7f), new Vector3(12f, 12.1f, 20.7f), new Vector3(0, 16f, 20.7f), stone);
        mb.Box(new Vector3(0, 0.4f, 21f), new Vector3(26f, 0.8f, 5f), new Color(0.8f, 0.78f, 0.74f));
        solids.Add((new Vector3(0, 12f, 0), new Vector3(40, 24, 34)));
        // This fills the whole portico, so nothing can pass between the columns.
        solids.Add((new Vector3(0, 6f, 19f), new Vector3(24, 12, 4)));
    }

    static void Stadium(MeshBuilder mb, List<(Vector3, Vector3)> solids, float w, float d)
    {
        float rx = w / 2 - 3f, rz = d / 2 - 3f;
        const int n = 24;
        var stand = new Color(0.82f, 0.82f, 0.84f);
        var seats = new[] { new Color(0.8f, 0.2f, 0.2f), new Color(0.95f, 0.95f, 0.95f) };
        for (int k = 0; k < n; k++)
        {
            float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n;
            // A point on the ellipse at angle a, with both radii scaled by s, at height h.
            // Neighbouring segments work out their shared edge from the same angle, so the ring
            // has no gaps.
            Vector3 P(float a, float s, float h) => new(MathF.Cos(a) * rx * s, h, MathF.Sin(a) * rz * s);
            // Outer wall, tiered seats inside, a roof lip on top.
            mb.Quad(P(a1, 1f, 0), P(a0, 1f, 0), P(a0, 1f, 16f), P(a1, 1f, 16f), stand);
            // The seats rise from 0.62 of the radii, where the pitch ends, to the wall. Colours
            // still alternate where the ring closes because n is even.
            mb.Quad(P(a0, 0.62f, 1f), P(a1, 0.62f, 1f), P(a1, 1f, 15f), P(a0, 1f, 15f), seats[k & 1]);
            mb.Quad(P(a0, 1f, 16f), P(a0, 0.86f, 17f), P(a1, 0.86f, 17f), P(a1, 1f, 16f), Color.white);
            // Wound the opposite way to the quad above, so one faces up and the other down.
            mb.Quad(P(a0, 1.02f, 16.5f), P(a1, 1.02f, 16.5f), P(a1, 0.82f, 17.2f), P(a0, 0.82f, 17.2f), Color.white);
        }
        mb.Ellipsoid(new Vector3(0, 0.05f, 0), new Vector3(rx * 0.62f, 0.05f, rz * 0.62f), 16, new Color(0.3f, 0.62f, 0.28f));
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // At 0.75 of both radii a mast stands at 0.75 * 1.414, about 1.06 of the ellipse, just
            // outside the wall.
            mb.Box(new Vector3(sx * rx * 0.75f, 14f, sz * rz * 0.75f), new Vector3(0.6f, 28f, 0.6f), new Color(0.4f, 0.42f, 0.45f));
            mb.Box(new Vector3(sx * rx * 0.75f, 28.5f, sz * rz * 0.75f), new Vector3(3f, 1.5f, 0.6f), new Color(1f, 0.97f, 0.85f));
        }
        solids.Add((new Vector3(0, 8.5f, 0), new Vector3(rx * 1.6f, 17, rz * 1.6f)));
    }

    static void Clock(MeshBuilder mb, List<(Vector3, Vector3)> solids)
    {
        var brick = new Color(0.72f, 0.42f, 0.32f);
        var trim = new Color(0.92f, 0.88f, 0.8f);
        mb.Box(new Vector3(0, 6f, -6f), new Vector3(36f, 12f, 20f), brick);
        mb.Box(new Vector3(0, 12.4f, -6f), new Vector3(37f, 0.8f, 21f), trim);
        mb.Box(new Vector3(0, 22f, 8f), new Vector3(9f, 44f, 9f), brick);
        // Gives bands at 8, 17, 26 and 35; 44 is left out, as the trim begins there.
        for (float b = 8f; b < 44f; b += 9f) mb.Box(new Vector3(0, b, 8f), new Vector3(9.3f, 0.5f, 9.3f), trim);
        mb.Box(new Vector3(0, 45f, 8f), new Vector3(10f, 2f, 10f), trim);
        // A clock face on each side with its hands.
        foreach (var (dx, dz, yaw) in new[] { (0f, 4.56f, 0f), (0f, -4.56f, 180f), (4.56f, 0f, 90f), (-4.56f, 0f, 270f) })
        {
            // The 90 degree pitch lays the cylinder's axis flat, so its round end faces out from
            // the wall; yaw then picks the side.
            var q = Euler.ToQuaternion(90f, yaw, 0);
            mb.Cylinder(new Vector3(dx, 38f, 8f + dz), 3f, 0.1f, 16, Color.white, q);
            var up = Vector3.UnitY; var fwd = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, yaw, 0));
            // The disc is 0.1 thick, so its front is 0.05 out; 0.08 leaves the 0.05 thick hands
            // just clear of it.
            var centre = new Vector3(dx, 38f, 8f + dz) + fwd * 0.08f;
            // Shifted by half its length, so the hand starts at the middle of the face, as does
            // the next one.
            mb.Box(centre + up * 1.1f, new Vector3(0.25f, 2.2f, 0.05f), Euler.ToQuaternion(0, yaw, 0), new Color(0.1f, 0.1f, 0.1f));
            mb.Box(centre + CityLayout.Right(fwd) * 0.8f, new Vector3(1.6f, 0.25f, 0.05f), Euler.ToQuaternion(0, yaw, 0), new Color(0.1f, 0.1f, 0.1f));
        }
        mb.Frustum(new Vector3(0, 50f, 8f), 6.5f, 0.2f, 8f, 4, new Color(0.3f, 0.36f, 0.4f), Euler.ToQuaternion(0, 45f, 0));
        solids.Add((new Vector3(0, 6f, -6f), new Vector3(36, 12, 20)));
        solids.Add((new Vector3(0, 23f, 8f), new Vector3(9, 46, 9)));
    }
}
