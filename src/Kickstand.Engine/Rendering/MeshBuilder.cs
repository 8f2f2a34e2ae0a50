using System.Numerics;

namespace Kickstand.Engine.Rendering;

/// <summary>The faces of a box, by the direction they face: front +Z, back -Z, right +X, left -X, top +Y, bottom -Y.</summary>
[Flags]
public enum BoxFaces
{
    None = 0, Front = 1, Back = 2, Right = 4, Left = 8, Top = 16, Bottom = 32,
    /// <summary>The upright faces.</summary>
    Sides = Front | Back | Right | Left,
    All = Sides | Top | Bottom,
}

/// <summary>
/// Builds flat-shaded meshes from primitives, each with its own colour and placement.
/// Partial: other files add terrain, roads and the like.
/// </summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<uint> col = new();
    readonly List<ushort> idx = new();

    /// <summary>Placement applied to everything added (set with <see cref="Push"/>/<see cref="Pop"/> or directly).</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;
    readonly Stack<Matrix4x4> stack = new();

    public int VertexCount => pos.Count;

    /// <summary>Most vertices one mesh can hold (its indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>True when <paramref name="vertices"/> more still fit; builders of many parts start a new mesh when not.</summary>
    public bool HasRoomFor(int vertices) => pos.Count + vertices <= MaxVertices;

    public void Push(Vector3 offset, Quaternion rotation)
    {
        stack.Push(Transform);
        Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset) * Transform;
    }

    public void Push(Vector3 offset) => Push(offset, Quaternion.Identity);
    public void Pop() => Transform = stack.Pop();

    /// <summary>One flat triangle (counter-clockwise seen from the front).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform); c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        uint k = color.ToRgba32();
        int i0 = pos.Count;
        if (i0 + 3 > MaxVertices) throw new InvalidOperationException("mesh too large: split it");
        pos.Add(a); pos.Add(b); pos.Add(c);
        nrm.Add(n); nrm.Add(n); nrm.Add(n);
        col.Add(k); col.Add(k); col.Add(k);
        idx.Add((ushort)i0); idx.Add((ushort)(i0 + 1)); idx.Add((ushort)(i0 + 2));
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from the front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (before <see cref="Transform"/>) with full sizes.</summary>
    public void Box(Vector3 center, Vector3 size, Color color) => Box(center, size, Quaternion.Identity, color);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color) => Box(center, size, rotation, color, BoxFaces.All);

    /// <summary>Only the given faces of an axis-aligned box: faces that touch another part or sit inside it are never seen.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, BoxFaces faces) => Box(center, size, Quaternion.Identity, color, faces);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, BoxFaces faces)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        // Faces wound counter-clockwise seen from outside.
        if ((faces & BoxFaces.Front) != 0) Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +Z
        if ((faces & BoxFaces.Back) != 0) Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);  // -Z
        if ((faces & BoxFaces.Right) != 0) Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +X
        if ((faces & BoxFaces.Left) != 0) Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);  // -X
        if ((faces & BoxFaces.Top) != 0) Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);      // +Y
        if ((faces & BoxFaces.Bottom) != 0) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -Y
    }

    /// <summary>A cylinder along local +Y from <paramref name="center"/> - h/2 to + h/2.</summary>
    public void Cylinder(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null, bool caps = true)
        => Frustum(center, radius, radius, height, segments, color, rotation, caps);

    /// <summary>A truncated cone along local +Y (bottom radius r0, top radius r1).</summary>
    public void Frustum(Vector3 center, float r0, float r1, float height, int segments, Color color, Quaternion? rotation = null, bool caps = true)
    {
        var q = rotation ?? Quaternion.Identity;
        segments = System.Math.Max(3, segments);
        float hy = height * 0.5f;
        Vector3 P(float r, float a, float y) => center + Vector3.Transform(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), q);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Quad(P(r0, a0, -hy), P(r0, a1, -hy), P(r1, a1, hy), P(r1, a0, hy), color);
        }
        if (!caps) return;
        if (r1 > 0) Disc(center + Vector3.Transform(new Vector3(0, hy, 0), q), r1, segments, color, q, up: true);
        if (r0 > 0) Disc(center + Vector3.Transform(new Vector3(0, -hy, 0), q), r0, segments, color, q, up: false);
    }

    /// <summary>A flat round face in the local XZ plane, a fan from its centre, facing +Y (or -Y).</summary>
    public void Disc(Vector3 center, float radius, int segments, Color color, Quaternion? rotation = null, bool up = true)
    {
        var q = rotation ?? Quaternion.Identity;
        segments = System.Math.Max(3, segments);
        Vector3 P(float a) => center + Vector3.Transform(new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius), q);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            if (up) Triangle(center, P(a0), P(a1), color);
            else Triangle(center, P(a1), P(a0), color);
        }
    }

    /// <summary>A low-poly sphere (latitude-longitude).</summary>
    public void Sphere(Vector3 center, float radius, int segments, Color color) => Ellipsoid(center, new Vector3(radius), segments, color);

    public void Ellipsoid(Vector3 center, Vector3 radii, int segments, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        int rings = System.Math.Max(2, segments / 2);
        segments = System.Math.Max(3, segments);
        Vector3 P(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings, th = MathF.Tau * seg / segments;
            var v = new Vector3(MathF.Sin(phi) * MathF.Sin(th) * radii.X, MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Cos(th) * radii.Z);
            return center + Vector3.Transform(v, q);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var b = P(r + 1, s); var c = P(r + 1, s + 1); var d = P(r, s + 1);
                if (r == 0) Triangle(a, b, c, color);
                else if (r == rings - 1) Triangle(a, b, d, color);
                else Quad(a, b, c, d, color);
            }
    }

    /// <summary>A capsule along local +Y with total height <paramref name="height"/>.</summary>
    public void Capsule(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        float body = MathF.Max(0f, height - 2f * radius);
        Cylinder(center, radius, body, segments, color, q, caps: false);
        var up = Vector3.Transform(new Vector3(0, body * 0.5f, 0), q);
        Ellipsoid(center + up, new Vector3(radius), segments, color, q);
        Ellipsoid(center - up, new Vector3(radius), segments, color, q);
    }

    /// <summary>Adds another builder's triangles as they are.</summary>
    public void Append(MeshBuilder other)
    {
        int baseIndex = pos.Count;
        if (baseIndex + other.pos.Count > MaxVertices) throw new InvalidOperationException("mesh too large: split it");
        for (int i = 0; i < other.pos.Count; i++)
        {
            pos.Add(Vector3.Transform(other.pos[i], Transform));
            nrm.Add(Vector3.Normalize(Vector3.TransformNormal(other.nrm[i], Transform)));
            col.Add(other.col[i]);
        }
        foreach (var i in other.idx) idx.Add((ushort)(i + baseIndex));
    }

    public Mesh Build(string name) => new(name, pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray());

    public void Clear()
    {
        pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
        Transform = Matrix4x4.Identity;
        stack.Clear();
    }

    // Convenience single-primitive meshes.
    public static Mesh CreateBox(Vector3 size, Color color, string name = "box")
    {
        var b = new MeshBuilder(); b.Box(Vector3.Zero, size, color); return b.Build(name);
    }

    public static Mesh CreateSphere(float radius, Color color, int segments = 16, string name = "sphere")
    {
        var b = new MeshBuilder(); b.Sphere(Vector3.Zero, radius, segments, color); return b.Build(name);
    }

    public static Mesh CreateCylinder(float radius, float height, Color color, int segments = 16, string name = "cylinder")
    {
        var b = new MeshBuilder(); b.Cylinder(Vector3.Zero, radius, height, segments, color); return b.Build(name);
    }
}
