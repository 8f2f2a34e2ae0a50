using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

/// <summary>
/// The triangles of a static mesh collider enter the physics library's broad phase only while something could touch
/// them. A level's ground is some twenty thousand triangles; filed all at once, the broad phase's tree held ~4 MB of
/// nodes for them and took tens of milliseconds to build, though a ride only ever touches the few around its wheels.
/// <para>
/// The triangles stay the library's own shapes on the collider's static body (welded neighbours, the edge filter,
/// the contact filters and the solver see exactly what they saw), and a grid over the mesh's ground plan finds the
/// ones near a box or along a cast. Before each step the triangles near every moving body are filed; before a query
/// those along it. A triangle nothing wanted for <see cref="LingerSteps"/> steps leaves the tree again.
/// </para>
/// </summary>
internal sealed class StreamedMesh
{
    /// <summary>Steps a filed triangle stays after it was last wanted.</summary>
    public const int LingerSteps = 30;
    // About two triangles a cell; no finer than this (world units).
    const float MinCell = 2f;
    const int MaxCellsPerSide = 1024;
    // Triangles filed and removed again when the mesh is built: the body's shape list and the tree keep room for
    // them, so filing mid-ride makes no garbage.
    const int RoomAtBuild = 1024;

    readonly RigidBody body;
    readonly TriangleShape[] shapes;
    readonly float cell, minX, minZ;
    readonly int nx, nz;
    // Triangles of cell k: cellTris[cellStart[k] .. cellStart[k + 1]).
    readonly int[] cellStart;
    // Step a triangle was last wanted; -1 while it is not filed.
    readonly int[] wanted;
    readonly List<int> filed;
    readonly Vector3 localMin, localMax;

    public StreamedMesh(RigidBody body, List<RigidBodyShape> triangles)
    {
        this.body = body;
        shapes = new TriangleShape[triangles.Count];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = (TriangleShape)triangles[i];
        wanted = new int[shapes.Length];
        Array.Fill(wanted, -1);
        filed = new List<int>(System.Math.Min(shapes.Length, RoomAtBuild));

        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int t = 0; t < shapes.Length; t++)
        {
            var (a, b, c) = Corners(t);
            lo = Vector3.Min(lo, Vector3.Min(a, Vector3.Min(b, c)));
            hi = Vector3.Max(hi, Vector3.Max(a, Vector3.Max(b, c)));
        }
        if (shapes.Length == 0) lo = hi = Vector3.Zero;
        localMin = lo; localMax = hi;
        float w = MathF.Max(hi.X - lo.X, 1e-3f), d = MathF.Max(hi.Z - lo.Z, 1e-3f);
        cell = MathF.Max(MinCell, MathF.Sqrt(2f * w * d / System.Math.Max(1, shapes.Length)));
        cell = MathF.Max(cell, MathF.Max(w, d) / MaxCellsPerSide);
        minX = lo.X; minZ = lo.Z;
        nx = System.Math.Max(1, (int)MathF.Ceiling(w / cell));
        nz = System.Math.Max(1, (int)MathF.Ceiling(d / cell));

        cellStart = new int[nx * nz + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var next = pass == 1 ? (int[])cellStart.Clone() : null;
            for (int t = 0; t < shapes.Length; t++)
            {
                var (a, b, c) = Corners(t);
                var (x0, z0) = CellOf(Vector3.Min(a, Vector3.Min(b, c)));
                var (x1, z1) = CellOf(Vector3.Max(a, Vector3.Max(b, c)));
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int k = z * nx + x;
                        if (next == null) cellStart[k + 1]++;
                        else cellTris![next[k]++] = t;
                    }
            }
            if (pass == 0)
            {
                for (int k = 0; k < nx * nz; k++) cellStart[k + 1] += cellStart[k];
                cellTris = new int[cellStart[nx * nz]];
            }
        }

        // Room for what play files at once (see RoomAtBuild).
        int room = System.Math.Min(shapes.Length, RoomAtBuild);
        for (int t = 0; t < room; t++) body.AddShape(shapes[t], MassInertiaUpdateMode.Preserve);
        for (int t = room - 1; t >= 0; t--) body.RemoveShape(shapes[t], MassInertiaUpdateMode.Preserve);
    }

    // Triangles of the cells, in cell order (see cellStart).
    int[]? cellTris;

    (Vector3 a, Vector3 b, Vector3 c) Corners(int t)
    {
        var mesh = shapes[t].Mesh;
        var tri = mesh.Indices[shapes[t].Index];
        var v = mesh.Vertices;
        return (PhysicsSystem.V(v[tri.IndexA]), PhysicsSystem.V(v[tri.IndexB]), PhysicsSystem.V(v[tri.IndexC]));
    }

    (int x, int z) CellOf(Vector3 p) =>
        (System.Math.Clamp((int)((p.X - minX) / cell), 0, nx - 1), System.Math.Clamp((int)((p.Z - minZ) / cell), 0, nz - 1));

    /// <summary>Number of triangles in the mesh, and of those filed in the broad phase now.</summary>
    public (int all, int filed) Count => (shapes.Length, filed.Count);

    /// <summary>World-space bounds of the whole mesh at the body's pose.</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            var (c, e) = ToWorldBox((localMin + localMax) * 0.5f, (localMax - localMin) * 0.5f);
            return (c - e, c + e);
        }
    }

    (Vector3 centre, Vector3 extent) ToWorldBox(Vector3 centre, Vector3 extent)
    {
        var q = PhysicsSystem.Q(body.Orientation);
        var m = Matrix4x4.CreateFromQuaternion(q);
        var wc = Vector3.Transform(centre, q) + PhysicsSystem.V(body.Position);
        return (wc, AbsRotate(m, extent));
    }

    static Vector3 AbsRotate(in Matrix4x4 m, Vector3 e) => new(
        MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
        MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
        MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);

    Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - PhysicsSystem.V(body.Position), Quaternion.Conjugate(PhysicsSystem.Q(body.Orientation)));

    /// <summary>Files the triangles whose cells meet a world-space box (centre and half extents).</summary>
    public void Want(Vector3 centre, Vector3 extent, int step)
    {
        var lc = ToLocal(centre);
        var le = AbsRotate(Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(PhysicsSystem.Q(body.Orientation))), extent);
        var lo = lc - le; var hi = lc + le;
        if (hi.X < localMin.X || lo.X > localMax.X || hi.Y < localMin.Y || lo.Y > localMax.Y || hi.Z < localMin.Z || lo.Z > localMax.Z) return;
        var (x0, z0) = CellOf(lo);
        var (x1, z1) = CellOf(hi);
        FileCells(x0, z0, x1, z1, step);
    }

    /// <summary>Files the triangles of the cells from (x0, z0) to (x1, z1), both included.</summary>
    void FileCells(int x0, int z0, int x1, int z1, int step)
    {
        var tris = cellTris!;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int k = z * nx + x;
                for (int i = cellStart[k], end = cellStart[k + 1]; i < end; i++) File(tris[i], step);
            }
    }

    /// <summary>Files the triangles a sphere of <paramref name="radius"/> (0 for a ray) may meet on its way.</summary>
    public void WantAlong(Vector3 origin, Vector3 direction, float distance, float radius, int step)
    {
        var o = ToLocal(origin);
        var d = Vector3.Transform(direction, Quaternion.Conjugate(PhysicsSystem.Q(body.Orientation)));
        // The part of the way inside the mesh's box (grown by the radius).
        float t0 = 0f, t1 = distance;
        var lo = localMin - new Vector3(radius); var hi = localMax + new Vector3(radius);
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float la = a == 0 ? lo.X : a == 1 ? lo.Y : lo.Z, ha = a == 0 ? hi.X : a == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(da) < 1e-12f) { if (oa < la || oa > ha) return; continue; }
            float ta = (la - oa) / da, tb = (ha - oa) / da;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return;
        }
        // Samples half a cell apart, each taking the cells within half a cell and the radius around it.
        float stepLength = cell * 0.5f;
        var reach = new Vector3(stepLength + radius);
        int samples = (int)MathF.Ceiling((t1 - t0) / stepLength);
        int lastX0 = -1, lastZ0 = -1, lastX1 = -1, lastZ1 = -1;
        for (int s = 0; s <= samples; s++)
        {
            var p = o + d * MathF.Min(t1, t0 + s * stepLength);
            var (x0, z0) = CellOf(p - reach);
            var (x1, z1) = CellOf(p + reach);
            if (x0 == lastX0 && z0 == lastZ0 && x1 == lastX1 && z1 == lastZ1) continue;
            (lastX0, lastZ0, lastX1, lastZ1) = (x0, z0, x1, z1);
            FileCells(x0, z0, x1, z1, step);
        }
    }

    void File(int t, int step)
    {
        if (wanted[t] < 0)
        {
            body.AddShape(shapes[t], MassInertiaUpdateMode.Preserve);
            filed.Add(t);
        }
        wanted[t] = step;
    }

    /// <summary>Takes out of the broad phase the triangles nothing wanted for <see cref="LingerSteps"/> steps.</summary>
    public void Release(int step)
    {
        for (int i = filed.Count - 1; i >= 0; i--)
        {
            int t = filed[i];
            if (step - wanted[t] <= LingerSteps) continue;
            body.RemoveShape(shapes[t], MassInertiaUpdateMode.Preserve);
            wanted[t] = -1;
            filed[i] = filed[^1];
            filed.RemoveAt(filed.Count - 1);
        }
    }

    /// <summary>Forgets what is filed (the body's shapes were cleared).</summary>
    public void Reset()
    {
        foreach (int t in filed) wanted[t] = -1;
        filed.Clear();
    }
}
