namespace Kickstand.Game.Scenes.City;

/// <summary>
/// Geometry that never moves, gathered into as few meshes as the 16-bit index limit allows and spawned as plain
/// renderers; the renderer cuts large meshes into pieces by area for culling.
/// </summary>
public sealed class StaticBatch(string name, int layer = 0)
{
    const int MaxVertices = 60000;
    readonly List<MeshBuilder> done = new();
    MeshBuilder current = new();

    /// <summary>The builder to add the next piece to (a fresh one once the current one is nearly full).</summary>
    public MeshBuilder Next(int vertices = 600)
    {
        if (current.VertexCount + vertices > MaxVertices)
        {
            done.Add(current);
            current = new MeshBuilder();
        }
        return current;
    }

    public void Spawn(Transform parent, bool unlit = false)
    {
        if (current.VertexCount > 0) done.Add(current);
        current = new MeshBuilder();
        for (int i = 0; i < done.Count; i++)
        {
            var go = new GameObject(done.Count == 1 ? name : $"{name} {i + 1}", parent) { layer = layer };
            var mesh = done[i].Build(name);
            go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.unlit = unlit; });
        }
        done.Clear();
    }
}
