using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.City;

/// <summary>
/// The city as the minimap draws it: a flat plan of grass, blocks, parks, the river and the roads on a layer of
/// its own, well below the streets, so the map camera draws a few hundred triangles instead of the city.
/// </summary>
public static class CityMap
{
    public const float Height = -60f;

    public static void Build(Transform parent, CityLayout l)
    {
        var mb = new MeshBuilder();
        float y = Height;
        Rect(mb, l.MinX, l.MinZ, l.MaxX, l.MaxZ, y, new Color(0.42f, 0.6f, 0.36f));
        if (CityGround.Channel(l) is { } ch) Rect(mb, l.MinX, ch.z0, l.MaxX, ch.z1, y + 0.2f, new Color(0.3f, 0.55f, 0.85f));
        foreach (var b in l.Blocks)
        {
            if (b.Kind == BlockKind.River) continue;
            var c = b.Kind switch
            {
                BlockKind.Park => new Color(0.45f, 0.7f, 0.38f),
                BlockKind.Downtown => new Color(0.72f, 0.74f, 0.8f),
                BlockKind.Landmark => new Color(0.86f, 0.76f, 0.55f),
                _ => new Color(0.84f, 0.8f, 0.72f),
            };
            Rect(mb, b.X0, b.Z0, b.X1, b.Z1, y + 0.2f, c);
        }
        var road = new Color(0.2f, 0.21f, 0.24f);
        foreach (var e in l.Edges)
        {
            var left = CityLayout.Offset(e.Points, -e.Width * 0.6f);
            var right = CityLayout.Offset(e.Points, e.Width * 0.6f);
            float ry = y + (e.Kind is EdgeKind.Highway or EdgeKind.Ramp ? 0.6f : 0.4f);
            var col = e.Kind is EdgeKind.Highway or EdgeKind.Ramp or EdgeKind.Ring ? new Color(0.32f, 0.3f, 0.26f) : road;
            for (int i = 0; i < e.Points.Length - 1; i++)
                mb.Quad(left[i] with { Y = ry }, left[i + 1] with { Y = ry }, right[i + 1] with { Y = ry }, right[i] with { Y = ry }, col);
        }
        var go = new GameObject("map plan", parent) { layer = Layers.MapOnly };
        go.AddComponent<MeshRenderer>(r => { r.mesh = mb.Build("city map"); r.unlit = true; });
    }

    static void Rect(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color c)
        => mb.Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), c);
}
