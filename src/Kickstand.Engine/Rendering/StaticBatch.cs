using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Geometry that never moves, gathered by area into meshes of a few cells each (and within the 16-bit index
/// limit) and spawned as plain renderers: each piece is culled on its own by the view, the fog and its size.
/// </summary>
public sealed class StaticBatch(string name, int layer = 0, float cell = StaticBatch.DefaultCell)
{
    public const float DefaultCell = 120f;
    const int MaxVertices = 60000;
    readonly Dictionary<(int, int), List<MeshBuilder>> cells = new();

    /// <summary>The builder for a piece near <paramref name="at"/> (a fresh one once that cell's is nearly full).</summary>
    public MeshBuilder Next(Vector3 at, int vertices = 600)
    {
        var key = ((int)MathF.Floor(at.X / cell), (int)MathF.Floor(at.Z / cell));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<MeshBuilder> { new() };
        if (list[^1].VertexCount + vertices > MaxVertices) list.Add(new MeshBuilder());
        return list[^1];
    }

    public void Spawn(Transform parent, bool unlit = false)
    {
        var root = new GameObject(name, parent) { layer = layer };
        var merger = new MeshMerger();
        var one = new List<Piece>(1);
        foreach (var list in cells.Values)
            foreach (var mb in list)
            {
                if (mb.VertexCount == 0) continue;
                var mesh = mb.Build(name);
                // Flat pieces (every triangle with its own corners) store each quad's shared corners once: a third
                // fewer vertices for the renderer to shade. Welded surfaces stay as they are.
                if (mesh.vertices.Length == mesh.indices.Length)
                {
                    one.Clear();
                    one.Add(new Piece(mesh, Matrix4x4.Identity, Color.white));
                    mesh = merger.Build(one, name);
                }
                var go = new GameObject(name, root.transform) { layer = layer };
                go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.unlit = unlit; });
            }
        cells.Clear();
    }
}
