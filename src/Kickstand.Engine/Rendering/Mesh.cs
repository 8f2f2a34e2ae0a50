using System.Numerics;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// A triangle mesh made by code: positions, normals, per-vertex colours (RGBA bytes) and 16-bit indices.
/// The renderer uploads it once, keyed by <see cref="Id"/>, and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name;
    public Vector3[] vertices;
    public Vector3[] normals;
    public uint[] colors;
    public ushort[] indices;
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, uint[] colors, ushort[] indices)
    {
        if (vertices.Length != normals.Length || vertices.Length != colors.Length)
            throw new ArgumentException("vertices, normals and colours must have the same length");
        if (vertices.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices; split it (65536 at most)");
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.colors = colors;
        this.indices = indices;
        RecalculateBounds();
    }

    public int TriangleCount => indices.Length / 3;

    /// <summary>Call after changing the arrays in place so the renderer uploads them again.</summary>
    public void MarkChanged() { Version++; RecalculateBounds(); }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }
}
