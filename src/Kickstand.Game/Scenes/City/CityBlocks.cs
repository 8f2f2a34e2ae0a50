/*
 * Turns the layout's blocks into buildings, trees and street furniture. Build walks the blocks and
 * hands each to a filler for its kind, which cuts the ground into lots or spots and ends in Lot,
 * Tree or a ground mesh. These pass their meshes to the shared CityAreas, which merges them and
 * returns objects without renderers, so colliders are added here. CityAreas.Spawn has to run after
 * Build, since it makes the renderers from what has been collected and then clears it. One Random
 * runs through everything in a fixed order, so an extra or missing draw changes all that is drawn
 * after it.
 */
namespace Kickstand.Game.Scenes.City;

/// <summary>
/// Fills the blocks: flats round courtyards, shops with awnings, office towers downtown, parks with trees and
/// paths, and the landmarks. Buildings stand on shared meshes scaled to their lots, each with a box collider.
/// </summary>
public static class CityBlocks
{

    static readonly Color[] FlatTints =
    {
        Color.Hex(0xF2E6D0), Color.Hex(0xD98E6A), Color.Hex(0xC9D6E0), Color.Hex(0xE3C99A), Color.Hex(0xBFD4B4),
        Color.Hex(0xB9B5AE), Color.Hex(0xB5654A),
    };
    static readonly Color[] OfficeTints = { Color.white, Color.Hex(0xCFE2F2), Color.Hex(0xC8E8DC), Color.Hex(0xE8D5BC) };
    static readonly Color[] ShopTints = { Color.white, Color.Hex(0xF5EBDD), Color.Hex(0xE6EEF2) };
    static readonly Color[] AwningTints =
    {
        Color.Hex(0xC8362D), Color.Hex(0x2E8B57), Color.Hex(0x2F5FA8), Color.Hex(0xE58A1F), Color.Hex(0x7A3E9D), Color.Hex(0x1E8C95),
    };
    static readonly Color TreeTint = Color.white;

    /// <summary>
    /// Returns the number of buildings that the perimeter, tower and landmark fillers report;
    /// parks, promenades and the belt add nothing to it.
    /// </summary>
    public static int Build(Transform parent, CityLayout l, CityMeshes meshes, CityAreas areas, Random rng)
    {
        State.Layers.KeepViewBlocksApart();
        var root = new GameObject("blocks", parent).transform;
        int count = 0;
        float sw = l.Data.Sidewalk, y = CityLayout.KerbHeight;
        foreach (var b in l.Blocks)
        {
            var block = new GameObject($"block {b.Column},{b.Row}", root).transform;
            // The rectangle is drawn in by the sidewalk width on all four sides, so lots begin
            // behind the pavement. River blocks skip this and use the full block.
            float x0 = b.X0 + sw, z0 = b.Z0 + sw, x1 = b.X1 - sw, z1 = b.Z1 - sw;
            switch (b.Kind)
            {
                case BlockKind.River: Promenade(block, l, b, meshes, areas, rng); break;
                case BlockKind.Park: Park(block, x0, z0, x1, z1, y, meshes, areas, rng); break;
                case BlockKind.Downtown: count += Towers(block, x0, z0, x1, z1, y, meshes, areas, rng); break;
                // A block of kind Landmark must carry a Landmark value, or this throws.
                case BlockKind.Landmark: count += CityLandmarks.Build(block, b.Landmark!.Value, x0, z0, x1, z1, y, meshes, areas, rng); break;
                // All remaining kinds share this filler; being a Shops block only raises the odds
                // of a shop on each lot.
                default: count += Perimeter(block, x0, z0, x1, z1, y, b.Kind == BlockKind.Shops, meshes, areas, rng); break;
            }
        }
        // Runs after the blocks, so changing how many draws the belt takes leaves the blocks as
        // they were.
        Belt(root, l, meshes, areas, rng);
        return count;
    }

    /// <summary>Eight buildings round a green courtyard, each facing the street outside it.</summary>
    static int Perimeter(Transform block, float x0, float z0, float x1, float z1, float y, bool shops, CityMeshes meshes, CityAreas areas, Random rng)
    {
        float w = x1 - x0, d = z1 - z0;
        // Each outer strip takes 30 to 38 percent of the side, which leaves 24 to 40 percent for
        // the middle. On a side of 100 the cuts fall at 30 to 38 and at 62 to 70, so they can't
        // cross.
        float[] xs = { x0, x0 + w * (0.3f + (float)rng.NextDouble() * 0.08f), x1 - w * (0.3f + (float)rng.NextDouble() * 0.08f), x1 };
        float[] zs = { z0, z0 + d * (0.3f + (float)rng.NextDouble() * 0.08f), z1 - d * (0.3f + (float)rng.NextDouble() * 0.08f), z1 };
        int n = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Every lot gives up 0.6 at each edge, so neighbouring buildings stand 1.2 apart.
                float lx0 = xs[i] + 0.6f, lx1 = xs[i + 1] - 0.6f, lz0 = zs[j] + 0.6f, lz1 = zs[j + 1] - 0.6f;
                if (i == 1 && j == 1)
                {
                    Courtyard(block, lx0, lz0, lx1, lz1, y, meshes, areas, rng);
                    continue;
                }
                // Face the nearest street: edge lots face outward, corner lots pick one of their two streets.
                float yaw = j == 0 ? 180f : j == 2 ? 0f : i == 0 ? 270f : 90f;
                // Yaw 0 looks to +Z, 90 to +X, 180 to -Z and 270 to -X. The draw comes last in the
                // condition, so only the four corner lots take one.
                if (i != 1 && j != 1 && rng.Next(2) == 0) yaw = i == 0 ? 270f : 90f;
                // Holds all sides that look onto a street, whichever one the front faces: the lot
                // at i = 0, j = 0 gets Back and Left even though its yaw picks just one of them.
                int street = (j == 0 ? CityMeshes.Back : j == 2 ? CityMeshes.Front : 0) | (i == 0 ? CityMeshes.Left : i == 2 ? CityMeshes.Right : 0);
                // Four lots in five are shops in a shopping block, one in six elsewhere.
                bool shop = shops ? rng.Next(5) != 0 : rng.Next(6) == 0;
                int kind = shop ? 2 : 0;
                // Shops get 2 to 4 floors, flats 3 to 8.
                int floors = shop ? 2 + rng.Next(3) : 3 + rng.Next(6);
                Lot(block, lx0, lz0, lx1, lz1, y, yaw, street, kind, floors, shop ? ShopTints : FlatTints, meshes, areas, rng);
                n++;
            }
        return n;
    }

    /// <summary>Two to four towers with a plaza between them.</summary>
    static int Towers(Transform block, float x0, float z0, float x1, float z1, float y, CityMeshes meshes, CityAreas areas, Random rng)
    {
        // The dividing lines cross up to 3 units off the block's centre on each axis, so the
        // quarters differ in size.
        float mx = (x0 + x1) / 2 + ((float)rng.NextDouble() - 0.5f) * 6f, mz = (z0 + z1) / 2 + ((float)rng.NextDouble() - 0.5f) * 6f;
        float[] xs = { x0, mx, x1 }, zs = { z0, mz, z1 };
        // The draw runs from 0 to 4 but the quarters are numbered 0 to 3, so a 4 matches none: the
        // block then gets four towers, otherwise three and a plaza.
        int n = 0, plaza = rng.Next(5);
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                float lx0 = xs[i] + 1.5f, lx1 = xs[i + 1] - 1.5f, lz0 = zs[j] + 1.5f, lz1 = zs[j + 1] - 1.5f;
                if (j * 2 + i == plaza)
                {
                    Plaza(block, lx0, lz0, lx1, lz1, y, meshes, areas, rng);
                    continue;
                }
                float yaw = j == 0 ? 180f : 0f;
                int street = (j == 0 ? CityMeshes.Back : CityMeshes.Front) | (i == 0 ? CityMeshes.Left : CityMeshes.Right);
                // The plaza opens the sides beside it to the street's view.
                int pi = plaza % 2, pj = plaza / 2;
                // With plaza 1 (pi = 1, pj = 0), the tower at i = 0, j = 0 gains Right, the one at
                // i = 1, j = 1 gains Back, and the diagonal one gains nothing. The test for plaza
                // < 4 is needed because 4 gives pi = 0, which would wrongly match the left column.
                if (plaza < 4 && pj == j) street |= pi > i ? CityMeshes.Right : CityMeshes.Left;
                if (plaza < 4 && pi == i) street |= pj > j ? CityMeshes.Front : CityMeshes.Back;
                // Towers get 8 to 27 floors.
                Lot(block, lx0, lz0, lx1, lz1, y, yaw, street, 1, 8 + rng.Next(20), OfficeTints, meshes, areas, rng);
                n++;
            }
        return n;
    }

    /// <summary>A building on its lot; <paramref name="street"/> names the sides (world +Z, -Z, +X, -X as the mesh's face bits) that look onto a street.</summary>
    static void Lot(Transform block, float x0, float z0, float x1, float z1, float y, float yaw, int street, int kind, int floors, Color[] tints,
        CityMeshes meshes, CityAreas areas, Random rng)
    {
        var near = meshes.Building(kind, floors);
        // The far mesh is chosen by faces in its own frame, so the world sides must first be
        // turned back by the yaw.
        var far = meshes.FarBuilding(kind, floors, LocalFaces(street, yaw));
        float w = x1 - x0, d = z1 - z0;
        // The mesh's front (+Z) turns with the yaw; its width runs across the front.
        bool sideways = yaw is 90f or 270f;
        // Scale applies before the turn, so width and depth swap for quarter turns. A lot 20 wide
        // and 30 deep at yaw 90 gets (30, 1, 20), and the 30 ends up along world Z. Y stays 1
        // because the floors already set the height.
        var scale = sideways ? new Vector3(d, 1, w) : new Vector3(w, 1, d);
        var centre = new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2);
        var tint = tints[rng.Next(tints.Length)];
        var go = areas.Place(block, kind == 1 ? "office" : kind == 2 ? "shop" : "flats", near, far, centre, yaw, tint, scale);
        float h = near.BoundsMax.Y;
        // The box is given in the object's own scaled space: a 1 by 1 footprint grows to the lot,
        // and h holds as it is because the Y scale is 1. Raising the centre by h / 2 puts the
        // bottom at the lot's level.
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, h / 2, 0); c.size = new Vector3(1, h, 1); });
        if (kind == 2)
        {
            // Front is the building's extent along its facing, across the one along its facade.
            // The 20 by 30 lot at yaw 90 has front 20 and across 30, so its awning sits 10.05 from
            // the centre and is scaled to 25.8.
            float front = sideways ? w : d, across = sideways ? d : w;
            var fwd = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, yaw, 0));
            // The parent is the block, not the building, whose lot scale would otherwise stretch
            // the awning too.
            var awning = areas.Place(go.transform.parent!, "awning", meshes.Awning, meshes.FarAwning, centre + fwd * (front / 2 + 0.05f), yaw,
                AwningTints[rng.Next(AwningTints.Length)], new Vector3(across * 0.86f, 1, 1));
            // For the chase camera alone: it pulls in under the awning instead of looking out from inside it.
            awning.layer = State.Layers.ViewBlock;
            // Spans heights 2.25 to 3.15 and reaches 1.7 out from the awning's origin; only X is
            // stretched, by the awning's scale.
            awning.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 2.7f, 0.85f); c.size = new Vector3(1, 0.9f, 1.7f); });
        }
    }

    /// <summary>World sides (face bits along world axes) turned into the faces of a mesh standing at <paramref name="yaw"/>.</summary>
    internal static int LocalFaces(int world, float yaw)
    {
        // Each world direction is turned by the inverse yaw to find the mesh face that points
        // there. At yaw 90, world Right becomes Front and world Front becomes Left.
        var toLocal = Quaternion.Inverse(Euler.ToQuaternion(0, yaw, 0));
        int local = 0;
        foreach (var (bit, dir) in new[] { (CityMeshes.Front, Vector3.UnitZ), (CityMeshes.Back, -Vector3.UnitZ), (CityMeshes.Right, Vector3.UnitX), (CityMeshes.Left, -Vector3.UnitX) })
        {
            if ((world & bit) == 0) continue;
            var d = Vector3.Transform(dir, toLocal);
            // Comparing the two components, rather than testing for zero, absorbs the rounding
            // left by the rotation.
            local |= MathF.Abs(d.Z) > MathF.Abs(d.X) ? (d.Z > 0 ? CityMeshes.Front : CityMeshes.Back) : (d.X > 0 ? CityMeshes.Right : CityMeshes.Left);
        }
        return local;
    }

    static void Courtyard(Transform block, float x0, float z0, float x1, float z1, float y, CityMeshes meshes, CityAreas areas, Random rng)
    {
        var mb = new MeshBuilder();
        // Corners are in world space, as AddStatic merges with the identity matrix. The lift of
        // 0.01 keeps the grass from sharing a plane with ground at height y.
        mb.Quad(new(x0, y + 0.01f, z0), new(x0, y + 0.01f, z1), new(x1, y + 0.01f, z1), new(x1, y + 0.01f, z0), CityGround.Grass);
        areas.AddStatic(mb.Build("courtyard"));
        new GameObject("courtyard", block);
        // The count that comes back also sets how many draws the trees take, and so where the lots
        // after this courtyard continue in the random sequence.
        int trees = RenderQuality.Scenery(2 + rng.Next(3));
        for (int k = 0; k < trees; k++)
            Tree(block, new Vector3(Lerp(x0 + 3, x1 - 3, rng), y, Lerp(z0 + 3, z1 - 3, rng)), meshes, areas, rng);
    }

    static void Plaza(Transform block, float x0, float z0, float x1, float z1, float y, CityMeshes meshes, CityAreas areas, Random rng)
    {
        var mb = new MeshBuilder();
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        mb.Cylinder(new Vector3(cx, y + 0.3f, cz), 4f, 0.6f, 14, new Color(0.7f, 0.68f, 0.64f));
        mb.Cylinder(new Vector3(cx, y + 0.62f, cz), 3.5f, 0.05f, 14, new Color(0.35f, 0.6f, 0.75f));
        mb.Cylinder(new Vector3(cx, y + 1.4f, cz), 0.4f, 1.6f, 8, new Color(0.75f, 0.73f, 0.7f));
        var go = new GameObject("fountain", block);
        areas.AddStatic(mb.Build("fountain"));
        // The centre is a world position, which holds only while the fountain object and its
        // parents stay unmoved at the origin. The 8 by 8 box is the square round the basin of
        // radius 4.
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(cx, y + 0.5f, cz); c.size = new Vector3(8, 1, 8); });
        foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Tree(block, new Vector3(cx + dx * (x1 - x0) * 0.33f, y, cz + dz * (z1 - z0) * 0.33f), meshes, areas, rng);
    }

    /// <summary>Grass with a cross of paths, a pond, benches and trees.</summary>
    static void Park(Transform block, float x0, float z0, float x1, float z1, float y, CityMeshes meshes, CityAreas areas, Random rng)
    {
        var mb = new MeshBuilder();
        // The paths lie slightly above y so that they don't share a plane with the ground.
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, py = y + 0.012f;
        var path = new Color(0.8f, 0.74f, 0.6f);
        mb.Quad(new(cx - 1.5f, py, z0), new(cx - 1.5f, py, z1), new(cx + 1.5f, py, z1), new(cx + 1.5f, py, z0), path);
        mb.Quad(new(x0, py, cz - 1.5f), new(x0, py, cz + 1.5f), new(x1, py, cz + 1.5f), new(x1, py, cz - 1.5f), path);
        mb.Cylinder(new Vector3(cx, y + 0.02f, cz), 5.5f, 0.04f, 16, path);
        // A pond in one quarter.
        float qx = cx + (rng.Next(2) == 0 ? -1 : 1) * (x1 - x0) / 4, qz = cz + (rng.Next(2) == 0 ? -1 : 1) * (z1 - z0) / 4;
        // The pond is centred in one of the four quarters; trees keep 9.5 from its centre, 2.5
        // clear of its edge.
        mb.Cylinder(new Vector3(qx, y + 0.02f, qz), 7f, 0.05f, 16, new Color(0.3f, 0.55f, 0.7f));
        areas.AddStatic(mb.Build("park"));
        new GameObject("park ground", block);
        // Each bench stands 4 from a path's centre line, its yaw turning +Z towards that path. The
        // null far mesh means benches disappear once their area switches to its far copy.
        foreach (var (bx, bz, yaw) in new[] { (cx + 4f, cz + 9f, 270f), (cx - 4f, cz - 9f, 90f), (cx + 9f, cz - 4f, 0f), (cx - 9f, cz + 4f, 180f) })
            areas.Place(block, "bench", meshes.Bench, null, new Vector3(bx, y, bz), yaw, Color.white);
        int placed = 0;
        // Rejected spots use up tries as well, so the loop ends after 80 even in a park too small
        // for 22 trees, which then gets fewer.
        for (int tries = 0; tries < 80 && placed < 22; tries++)
        {
            var p = new Vector3(Lerp(x0 + 2.5f, x1 - 2.5f, rng), y, Lerp(z0 + 2.5f, z1 - 2.5f, rng));
            // Keeps trees 2.5 off the paths' edges. It also clears the round centre of radius 5.5,
            // since a point 4 away on both axes is at least 5.65 from the middle.
            if (MathF.Abs(p.X - cx) < 4f || MathF.Abs(p.Z - cz) < 4f) continue;
            if (Vector2.Distance(new(p.X, p.Z), new(qx, qz)) < 9.5f) continue;
            Tree(block, p, meshes, areas, rng);
            placed++;
        }
    }

    /// <summary>The promenades along the river: a row of trees on each.</summary>
    static void Promenade(Transform block, CityLayout l, CityBlock b, CityMeshes meshes, CityAreas areas, Random rng)
    {
        // Without a river channel there are no banks to plant.
        if (CityGround.Channel(l) is not { } ch) return;
        float y = CityLayout.KerbHeight;
        for (float x = b.X0 + 5f; x < b.X1 - 4f; x += 9f)
        {
            Tree(block, new Vector3(x, y, ch.z0 - CityGround.Promenade / 2 - 0.5f), meshes, areas, rng, 2);
            // Shifted by half the spacing of 9, so the trees on the two banks alternate. The fixed
            // kind 2 needs at least three entries in the tree meshes.
            Tree(block, new Vector3(x + 4.5f, y, ch.z1 + CityGround.Promenade / 2 + 0.5f), meshes, areas, rng, 2);
        }
    }

    /// <summary>Trees in the green belt between the grid and the ring, and beyond the ring.</summary>
    static void Belt(Transform root, CityLayout l, CityMeshes meshes, CityAreas areas, Random rng)
    {
        var belt = new GameObject("green belt", root).transform;
        var d = l.Data;
        float hs = d.Street / 2, hr = d.Ring.Width / 2;
        // The planted grid's bounds: the outermost street lines, plus half a street and 6 more.
        float gx0 = l.LineX(0) - hs - 6f, gx1 = l.LineX(d.Columns) + hs + 6f, gz0 = l.LineZ(0) - hs - 6f, gz1 = l.LineZ(d.Rows) + hs + 6f;
        // The ring runs one line outside the grid, hence the indices -1 and Columns + 1.
        float rx0 = l.LineX(-1), rx1 = l.LineX(d.Columns + 1), rz0 = l.LineZ(-1), rz1 = l.LineZ(d.Rows + 1);
        var channel = CityGround.Channel(l);
        // These are 700 candidates, not 700 trees: a rejected spot isn't drawn again, so the
        // belt's density stays even whatever the obstacles take up.
        for (int k = 0; k < 700; k++)
        {
            var p = new Vector3(Lerp(l.MinX + 10, l.MaxX - 10, rng), -0.03f, Lerp(l.MinZ + 10, l.MaxZ - 10, rng));
            if (p.X > gx0 && p.X < gx1 && p.Z > gz0 && p.Z < gz1) continue;
            // Clear of the ring road, its links and the river.
            if (MathF.Abs(p.X - rx0) < hr + 4 || MathF.Abs(p.X - rx1) < hr + 4 || MathF.Abs(p.Z - rz0) < hr + 4 || MathF.Abs(p.Z - rz1) < hr + 4) continue;
            if (channel is { } ch && p.Z > ch.z0 - 3 && p.Z < ch.z1 + 3) continue;
            if (NearLink(l, p, hs + 4)) continue;
            // The straight tests above miss the ring's rounded corners, so these are checked along
            // their own points. Both edge walks come last because they cost more than the box
            // tests.
            if (InRingCorner(l, p, hr + 4)) continue;
            Tree(belt, p, meshes, areas, rng);
        }
    }

    static bool NearLink(CityLayout l, Vector3 p, float clear)
    {
        foreach (var e in l.Edges)
        {
            // Takes any straight street edge with two points, which covers the links between grid
            // and ring.
            if (e.Kind != EdgeKind.Street || e.Points.Length != 2) continue;
            var a = e.Points[0]; var b = e.Points[1];
            if (DistanceToSegment(p, a, b) < clear) return true;
        }
        return false;
    }

    static bool InRingCorner(CityLayout l, Vector3 p, float clear)
    {
        foreach (var e in l.Edges)
        {
            // Ring edges with only two points are straight and already covered by the line tests
            // in Belt.
            if (e.Points.Length <= 2 || e.Kind != EdgeKind.Ring) continue;
            for (int i = 0; i < e.Points.Length - 1; i++)
                if (DistanceToSegment(p, e.Points[i], e.Points[i + 1]) < clear) return true;
        }
        return false;
    }

    /// <summary>
    /// Measures on the ground plane and ignores Y. The projection is clamped to the segment, so for
    /// a = (0, 0), b = (10, 0) and p = (14, 3), t drops from 1.4 to 1 and the distance is 5. If a
    /// and b coincide, t is 0 and the result is the distance to a.
    /// </summary>
    internal static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z); var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(new Vector2(a.X, a.Z) + ab * t, new Vector2(p.X, p.Z));
    }

    /// <summary>
    /// A negative kind draws one at random; a given kind skips that draw. The near and far tree
    /// lists must match index by index.
    /// </summary>
    internal static void Tree(Transform parent, Vector3 at, CityMeshes meshes, CityAreas areas, Random rng, int kind = -1)
    {
        int k = kind >= 0 ? kind : rng.Next(meshes.Trees.Length);
        float s = 0.8f + (float)rng.NextDouble() * 0.5f;
        var go = areas.Place(parent, "tree", meshes.Trees[k], meshes.FarTrees[k], at, (float)rng.NextDouble() * 360f, TreeTint, new Vector3(s, s, s));
        // The box scales with the tree, from 0.8 to 1.3 times: at 1.3 it is 0.65 wide and 3.12
        // tall.
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 1.2f, 0); c.size = new Vector3(0.5f, 2.4f, 0.5f); });
    }

    /// <summary>
    /// Takes one draw, and stays between the two bounds even when b is smaller than a.
    /// </summary>
    static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();
}
