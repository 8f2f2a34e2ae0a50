namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// Still things gathered by area into one mesh per cell and its plainer far copy: a forest is a few dozen renderers
/// instead of thousands, each culled on its own by the view and the fog, and drawn plain past <see cref="farDistance"/>.
/// </summary>
public sealed class WorldBatch(string name, float farDistance, float cell = 100f, int layer = 0)
{
    sealed class Cell { public readonly MeshBuilder Near = new(), Far = new(); }
    readonly Dictionary<(int, int), List<Cell>> cells = new();

    /// <summary>The near and far builders for a piece at <paramref name="at"/> with about this many near vertices.</summary>
    public (MeshBuilder Near, MeshBuilder Far) At(Vector3 at, int vertices = 300)
    {
        var key = ((int)MathF.Floor(at.X / cell), (int)MathF.Floor(at.Z / cell));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Cell> { new() };
        if (!list[^1].Near.HasRoomFor(vertices) || !list[^1].Far.HasRoomFor(vertices)) list.Add(new Cell());
        return (list[^1].Near, list[^1].Far);
    }

    public int Pieces { get; private set; }

    public void Spawn(Transform parent)
    {
        var root = new GameObject(name, parent) { layer = layer };
        foreach (var list in cells.Values)
            foreach (var c in list)
            {
                if (c.Near.VertexCount == 0) continue;
                var near = c.Near.Build(name);
                var far = c.Far.Build(name + " far");
                var go = new GameObject(name, root.transform) { layer = layer };
                go.AddComponent<MeshRenderer>(r => { r.mesh = near; r.farMesh = far; r.farDistance = farDistance; });
                Pieces++;
            }
        cells.Clear();
    }
}
