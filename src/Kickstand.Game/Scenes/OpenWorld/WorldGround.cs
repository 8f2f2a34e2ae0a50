using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// The ground of the open world as a height grid of <see cref="Cell"/>-metre cells. Near the roads every cell is
/// its own pair of triangles; farther out the cells are laid out in flat blocks of 2 × 2 and 4 × 4 (nobody drives
/// there, it is seen from afar, and a quarter or a sixteenth of the triangles costs that much less collision
/// memory and drawing). The drawn ground is cut into square tiles, each with a plainer far copy, so the renderer
/// skips what is behind the camera or in the fog and draws the distance with a few triangles.
/// </summary>
public sealed class WorldGround
{
    public const float Cell = 5f;
    public const int TileCells = 16;
    /// <summary>Past this distance a tile is drawn from its far copy (4 × 4 cells to a quad).</summary>
    public const float FarTile = 170f;
    public const float DetailReach = 28f, FarReach = 75f;

    public readonly OpenWorldPlan Plan;
    public readonly int N;          // points per side
    public readonly float Min;      // x and z of point 0
    public readonly float[] Heights;
    readonly float[] reach;
    readonly byte[] block;

    public WorldGround(OpenWorldPlan plan)
    {
        Plan = plan;
        float half = plan.Data.Half;
        int cells = (int)MathF.Ceiling(plan.Data.Size / Cell / TileCells) * TileCells;
        N = cells + 1;
        Min = -cells * Cell / 2f;
        Heights = new float[N * N];
        reach = new float[N * N];
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                float x = Min + i * Cell, z = Min + j * Cell;
                float b = plan.BaseHeight(x, z);
                var near = plan.NearestRoad(x, z, FarReach + 8f, fromEdge: true, withFootbridges: true);
                float h = b;
                if (near.Road >= 0 && plan.Roads[near.Road].Road.Kind != RoadKind.Footbridge)
                    h = Mathf.Lerp(near.Y, b, Mathf.SmoothStep(0f, 1f, (near.Distance - 1.2f) / OpenWorldPlan.Shoulder));
                else if (near.Road >= 0)
                {
                    // Under a footbridge the ground keeps its own shape; near its ends the nearest other road decides.
                    var other = plan.NearestRoad(x, z, OpenWorldPlan.Shoulder + 8f, fromEdge: true);
                    if (other.Road >= 0) h = Mathf.Lerp(other.Y, b, Mathf.SmoothStep(0f, 1f, (other.Distance - 1.2f) / OpenWorldPlan.Shoulder));
                }
                Heights[j * N + i] = h;
                bool keep = plan.InLake(x, z, out _, 1.35f) || InQuarry(x, z);
                reach[j * N + i] = keep ? 0f : near.Road < 0 ? float.MaxValue : near.Distance;
            }
        block = Coarsen();
        _ = half;
    }

    bool InQuarry(float x, float z)
    {
        foreach (var q in Plan.Data.Quarries)
            if (Vector2.Distance(new Vector2(x, z), q.At) < q.Radius * 1.1f) return true;
        return false;
    }

    int Cells => N - 1;

    /// <summary>The side (1, 2 or 4 cells) of the block that holds the cell (i, j).</summary>
    public int BlockSize(int i, int j) => block[j * Cells + i];

    byte[] Coarsen()
    {
        int c = Cells;
        var blocks = new byte[c * c];
        Array.Fill(blocks, (byte)1);
        bool AllBeyond(int i0, int j0, int size, float d)
        {
            for (int dj = 0; dj <= size; dj++)
                for (int di = 0; di <= size; di++)
                    if (reach[(j0 + dj) * N + i0 + di] <= d) return false;
            return true;
        }
        void Mark(int i0, int j0, int size)
        {
            for (int dj = 0; dj < size; dj++)
                for (int di = 0; di < size; di++) blocks[(j0 + dj) * c + i0 + di] = (byte)size;
        }
        // Every point of a plain block moves onto the block's two triangles (the same diagonal as the cells), so a
        // finer neighbour's corners on the shared edge lie on the plainer block's edge and the two meet without a gap.
        void Flatten(int i0, int j0, int size)
        {
            float h00 = Heights[j0 * N + i0], h10 = Heights[j0 * N + i0 + size];
            float h01 = Heights[(j0 + size) * N + i0], h11 = Heights[(j0 + size) * N + i0 + size];
            for (int dj = 0; dj <= size; dj++)
                for (int di = 0; di <= size; di++)
                {
                    if ((di == 0 || di == size) && (dj == 0 || dj == size)) continue;
                    Heights[(j0 + dj) * N + i0 + di] = OnQuad(h00, h10, h01, h11, di / (float)size, dj / (float)size);
                }
        }
        for (int j0 = 0; j0 + 4 <= c; j0 += 4)
            for (int i0 = 0; i0 + 4 <= c; i0 += 4)
                if (AllBeyond(i0, j0, 4, FarReach)) { Mark(i0, j0, 4); Flatten(i0, j0, 4); }
        for (int j0 = 0; j0 + 2 <= c; j0 += 2)
            for (int i0 = 0; i0 + 2 <= c; i0 += 2)
                if (blocks[j0 * c + i0] == 1 && AllBeyond(i0, j0, 2, DetailReach)) { Mark(i0, j0, 2); Flatten(i0, j0, 2); }
        return blocks;
    }

    /// <summary>Height on a quad split along its diagonal from (0, 0) to (1, 1), as the ground's triangles are.</summary>
    static float OnQuad(float h00, float h10, float h01, float h11, float u, float v)
        => u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h01 - h00) * v + (h11 - h01) * u;

    /// <summary>The ground's height under a point, as the mesh and the collider have it.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - Min) / Cell, 0, Cells - 0.001f), fz = Math.Clamp((z - Min) / Cell, 0, Cells - 0.001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        return OnQuad(Heights[j * N + i], Heights[j * N + i + 1], Heights[(j + 1) * N + i], Heights[(j + 1) * N + i + 1], u, v);
    }

    Vector3 P(int i, int j) => new(Min + i * Cell, Heights[j * N + i], Min + j * Cell);

    /// <summary>The collision triangles: one pair per cell or block.</summary>
    public (Vector3[] Vertices, int[] Indices) CollisionMesh()
    {
        var v = new Vector3[N * N];
        for (int j = 0; j < N; j++) for (int i = 0; i < N; i++) v[j * N + i] = P(i, j);
        var idx = new List<int>(Cells * Cells * 2);
        ForEachQuad(0, 0, Cells, (i, j, s) =>
        {
            int a = j * N + i, b = a + s, c = a + s * N, d = c + s;
            idx.Add(a); idx.Add(c); idx.Add(d);
            idx.Add(a); idx.Add(d); idx.Add(b);
        });
        return (v, idx.ToArray());
    }

    /// <summary>Calls <paramref name="quad"/> for every cell or block (its corner and size) inside a square of cells.</summary>
    void ForEachQuad(int i0, int j0, int size, Action<int, int, int> quad)
    {
        for (int j = j0; j < j0 + size; j++)
            for (int i = i0; i < i0 + size; i++)
            {
                int s = BlockSize(i, j);
                if (s > 1 && ((i % s) != 0 || (j % s) != 0)) continue;
                quad(i, j, s);
            }
    }

    /// <summary>Puts the ground in the scene: its collider and its tiles, each with its far copy.</summary>
    public GameObject Spawn(Transform parent, Func<float, float, float, float, Color> colour)
    {
        var root = new GameObject("ground", parent) { tag = Tags.Road, layer = Layers.Ground };
        var (cv, ci) = CollisionMesh();
        root.AddComponent<MeshCollider>(c => c.SetTriangles(cv, ci));
        var mb = new MeshBuilder();
        for (int tj = 0; tj < Cells; tj += TileCells)
            for (int ti = 0; ti < Cells; ti += TileCells)
            {
                mb.Clear();
                ForEachQuad(ti, tj, TileCells, (i, j, s) => Quad(mb, i, j, s, colour));
                var near = mb.Build("ground tile");
                mb.Clear();
                for (int j = tj; j < tj + TileCells; j += 4)
                    for (int i = ti; i < ti + TileCells; i += 4) Quad(mb, i, j, 4, colour);
                Skirt(mb, ti, tj, colour);
                var far = mb.Build("ground tile far");
                var tile = new GameObject("ground tile", root.transform) { layer = Layers.Ground };
                tile.AddComponent<MeshRenderer>(r => { r.mesh = near; r.farMesh = far; r.farDistance = FarTile; });
            }
        return root;
    }

    void Quad(MeshBuilder mb, int i, int j, int s, Func<float, float, float, float, Color> colour)
    {
        var a = P(i, j); var b = P(i + s, j); var c = P(i, j + s); var d = P(i + s, j + s);
        var mid = (a + b + c + d) * 0.25f;
        // How steep the quad is: rise over run across its diagonal.
        float slope = MathF.Max(MathF.Abs(d.Y - a.Y), MathF.Abs(b.Y - c.Y)) / (s * Cell * 1.414f);
        var col = colour(mid.X, mid.Y, mid.Z, slope);
        mb.Triangle(a, c, d, col);
        mb.Triangle(a, d, b, Color.Lerp(col, Color.black, 0.04f));
    }

    /// <summary>A short wall hanging from the far copy's edges, so no sky shows where it meets a nearer tile.</summary>
    void Skirt(MeshBuilder mb, int ti, int tj, Func<float, float, float, float, Color> colour)
    {
        var down = new Vector3(0, -4f, 0);
        for (int k = 0; k < TileCells; k += 4)
        {
            void Side(Vector3 p, Vector3 q)
            {
                var col = colour((p.X + q.X) / 2, p.Y, (p.Z + q.Z) / 2, 0f);
                mb.Quad(p, q, q + down, p + down, col);
                mb.Quad(q, p, p + down, q + down, col);
            }
            Side(P(ti + k, tj), P(ti + k + 4, tj));
            Side(P(ti + k, tj + TileCells), P(ti + k + 4, tj + TileCells));
            Side(P(ti, tj + k), P(ti, tj + k + 4));
            Side(P(ti + TileCells, tj + k), P(ti + TileCells, tj + k + 4));
        }
    }
}
