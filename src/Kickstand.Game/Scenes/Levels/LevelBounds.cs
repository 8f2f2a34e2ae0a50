namespace Kickstand.Game.Scenes.Levels;

/// <summary>The playable rectangle of a level, inside the edge of its ground.</summary>
public readonly record struct LevelRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

/// <summary>
/// The edge of a level: walls a vehicle cannot pass, standing a few metres inside the end of the ground, marked
/// by a row of red and white posts so the player sees where the world stops.
/// </summary>
public static class LevelBounds
{
    /// <summary>How far inside the ground's edge the walls stand.</summary>
    public const float Inset = 6f;
    const float WallHeight = 40f, WallThickness = 4f, PostSpacing = 14f;

    public static LevelRect Build(Transform root, LevelTerrain terrain)
    {
        float x0 = terrain.MinX + Inset, z0 = terrain.MinZ + Inset;
        float x1 = terrain.MinX + (terrain.Nx - 1) * terrain.Cell - Inset, z1 = terrain.MinZ + (terrain.Nz - 1) * terrain.Cell - Inset;
        var rect = new LevelRect(x0, z0, x1, z1);
        var edge = new GameObject("level edge", root);
        float cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f, w = x1 - x0, d = z1 - z0;
        float t = WallThickness;
        // Tall enough that no jump clears them; centred on the ground's mean height is not needed: they reach far down too.
        Wall(edge, new Vector3(cx, 0f, z0 - t / 2f), new Vector3(w + 2 * t, WallHeight * 2f, t));
        Wall(edge, new Vector3(cx, 0f, z1 + t / 2f), new Vector3(w + 2 * t, WallHeight * 2f, t));
        Wall(edge, new Vector3(x0 - t / 2f, 0f, cz), new Vector3(t, WallHeight * 2f, d));
        Wall(edge, new Vector3(x1 + t / 2f, 0f, cz), new Vector3(t, WallHeight * 2f, d));

        var post = PostMesh();
        void Posts(Vector3 a, Vector3 b)
        {
            float len = Vector3.Distance(a, b);
            int n = Math.Max(1, (int)(len / PostSpacing));
            for (int i = 0; i <= n; i++)
            {
                var p = Vector3.Lerp(a, b, i / (float)n);
                p.Y = terrain.HeightAt(p.X, p.Z);
                var go = new GameObject("edge post", edge.transform);
                go.transform.position = p;
                go.AddComponent<MeshRenderer>().mesh = post;
            }
        }
        Posts(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0));
        Posts(new Vector3(x1, 0, z0), new Vector3(x1, 0, z1));
        Posts(new Vector3(x1, 0, z1), new Vector3(x0, 0, z1));
        Posts(new Vector3(x0, 0, z1), new Vector3(x0, 0, z0));
        return rect;
    }

    static void Wall(GameObject parent, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("edge wall", parent.transform);
        go.transform.position = centre;
        RidePhysics.Solid(go, size, Vector3.Zero);
    }

    static Mesh PostMesh()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), Color.Hex(0xF2F2F2));
        mb.Box(new Vector3(0, 1.35f, 0), new Vector3(0.2f, 0.3f, 0.2f), Color.Hex(0xD8342C));
        return mb.Build("edge post");
    }
}
