using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Physics;

/// <summary>
/// A static triangle mesh (terrain, roads, ramps). Vertices that share a position are welded so the
/// triangles know their neighbours and a rolling body does not catch on inner edges.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The visual mesh to collide with; or set the triangles directly with <see cref="SetTriangles"/>.</summary>
    public Mesh? sharedMesh;
    Vector3[]? rawVertices;
    int[]? rawIndices;

    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        rawVertices = vertices;
        rawIndices = indices;
        sharedMesh = null;
        Rebuild();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, Vector3 scale)
    {
        Vector3[] src; int[] idx;
        if (rawVertices != null && rawIndices != null) { src = rawVertices; idx = rawIndices; }
        else if (sharedMesh != null)
        {
            src = sharedMesh.vertices;
            idx = new int[sharedMesh.indices.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = sharedMesh.indices[i];
        }
        else return;
        if (idx.Length < 3) return;

        var welded = new List<JVector>(src.Length);
        var map = new Dictionary<Vector3, int>(src.Length);
        var outIdx = new int[idx.Length - idx.Length % 3];
        for (int i = 0; i < outIdx.Length; i++)
        {
            var p = Vector3.Transform(src[idx[i]] * scale, toBody);
            if (!map.TryGetValue(p, out int k))
            {
                k = welded.Count;
                map[p] = k;
                welded.Add(PhysicsSystem.J(p));
            }
            outIdx[i] = k;
        }
        var tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(welded), outIdx, true);
        foreach (var t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
    }

    /// <summary>A static collider object for a mesh (levels and test grounds use this for terrain and roads).</summary>
    public static MeshCollider Create(Core.GameObject go, Mesh mesh, PhysicsMaterial? material = null)
    {
        return go.AddComponent<MeshCollider>(c => { c.sharedMesh = mesh; c.material = material; });
    }
}
