using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Navigation;

/// <summary>
/// Marks walkable ground for the navigation mesh: convex polygons in this object's space, all of one area.
/// Polygons that share an edge, or lie edge to edge along part of one, are joined. The mesh is built when the
/// scene has loaded (and again on the next query after a surface comes or goes).
/// </summary>
public sealed class NavSurface : Component
{
    public NavArea area = NavArea.Road;
    /// <summary>Convex outlines, each at least three points, in either winding.</summary>
    public readonly List<Vector3[]> polygons = new();

    public NavSurface AddPolygon(params Vector3[] points)
    {
        if (points.Length >= 3) polygons.Add(points);
        return this;
    }

    /// <summary>An axis-aligned rectangle centred at <paramref name="centre"/>.</summary>
    public NavSurface AddRect(Vector3 centre, float sizeX, float sizeZ)
    {
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        return AddPolygon(centre + new Vector3(-hx, 0, -hz), centre + new Vector3(hx, 0, -hz), centre + new Vector3(hx, 0, hz), centre + new Vector3(-hx, 0, hz));
    }

    /// <summary>
    /// A band of <paramref name="width"/> along a polyline, one quad per segment, mitred at the joints so that
    /// neighbouring quads share their edge exactly.
    /// </summary>
    public NavSurface AddStrip(IReadOnlyList<Vector3> line, float width, bool closed = false)
    {
        int n = line.Count;
        if (n < 2) return this;
        var left = new Vector3[n];
        var right = new Vector3[n];
        float half = width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = i > 0 || closed, hasNext = i < n - 1 || closed;
            var p = line[i];
            var dIn = hasPrev ? Flat(p - line[(i - 1 + n) % n]) : Vector3.Zero;
            var dOut = hasNext ? Flat(line[(i + 1) % n] - p) : Vector3.Zero;
            var dir = Vector3.Normalize(SafeDir(dIn + dOut, dIn, dOut));
            var side = new Vector3(dir.Z, 0f, -dir.X); // to the right of the direction of travel
            // Mitre: stretch the offset so the band keeps its width through the joint (capped for sharp turns).
            float k = 1f;
            if (dIn != Vector3.Zero && dOut != Vector3.Zero)
            {
                var ni = new Vector3(dIn.Z, 0f, -dIn.X);
                k = 1f / MathF.Max(0.35f, Vector3.Dot(side, ni));
            }
            right[i] = p + side * half * k;
            left[i] = p - side * half * k;
        }
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            polygons.Add(new[] { left[i], right[i], right[j], left[j] });
        }
        return this;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    static Vector3 SafeDir(Vector3 sum, Vector3 a, Vector3 b) =>
        sum.LengthSquared() > 1e-8f ? sum : a != Vector3.Zero ? a : b != Vector3.Zero ? b : Vector3.UnitZ;

    public override void OnEnable() => NavigationSystem.Ensure().SurfacesChanged(this, true);
    public override void OnDisable() => NavigationSystem.Current?.SurfacesChanged(this, false);
}
