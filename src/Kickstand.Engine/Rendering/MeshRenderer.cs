using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, tinted. Renderers sharing one mesh and tint are drawn instanced.</summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> live = new(512);
    public static IReadOnlyList<MeshRenderer> Live => live;

    public Mesh? mesh;
    /// <summary>Multiplies the vertex colours; alpha below 1 draws the mesh see-through.</summary>
    public Color color = Color.white;
    /// <summary>Glowing meshes ignore lighting and fog (checkpoint gates, lamps).</summary>
    public bool unlit;
    /// <summary>A plainer copy drawn instead once the nearest point of the mesh is farther than <see cref="farDistance"/>.</summary>
    public Mesh? farMesh;
    public float farDistance = float.PositiveInfinity;
    /// <summary>
    /// Laid over the ground (a road): drawn before the other opaque meshes, so the ground it covers fails the depth
    /// test instead of being filled and then painted over.
    /// </summary>
    public bool coversGround;
    /// <summary>The thing this renderer is one part of, tested as a whole before its parts (null: tested alone).</summary>
    public CullGroup? group;

    /// <summary>
    /// The far distance for small things (a fence section, a grazing animal, a person's limbs, a parked machine):
    /// from there their far copies keep the outline and colours and leave out facets and faces a pixel or two wide.
    /// </summary>
    public const float SmallFarDistance = 35f;

    /// <summary>Changes whenever a renderer comes or goes, so a backend can prepare new meshes before they are drawn.</summary>
    public static int LiveVersion { get; private set; }

    public override void Awake() { live.Add(this); LiveVersion++; }
    public override void OnDestroy()
    {
        // By reference: List.Remove would make the type's equality comparer at the first removal, mid-ride.
        for (int i = live.Count - 1; i >= 0; i--)
            if (ReferenceEquals(live[i], this)) { live.RemoveAt(i); break; }
        LiveVersion++;
    }

    internal static void ResetAll() => live.Clear();
}
