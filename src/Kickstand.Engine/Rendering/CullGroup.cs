using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// A sphere round a moving thing made of many renderers (a walker's limbs, a car's body, lights and wheels), carried by
/// its root. The renderer tests the sphere once a view and skips every part when it cannot be seen, instead of placing
/// and testing each part of a crowd that is behind the camera.
/// </summary>
public sealed class CullGroup
{
    public readonly Transform Root;
    /// <summary>The sphere's centre in the root's space.</summary>
    public readonly Vector3 Centre;
    /// <summary>World units; holds every part as built, plus the margin given for how far parts move.</summary>
    public readonly float Radius;

    // The renderer's own record: the view it last tested in, and what it found.
    public int TestedInPass = -1;
    public bool Visible;

    CullGroup(Transform root, Vector3 centre, float radius) { Root = root; Centre = centre; Radius = radius; }

    /// <summary>
    /// Gathers every renderer under <paramref name="root"/> into one group round their meshes as they stand now.
    /// <paramref name="margin"/> is how far a part may move from there (a swinging arm); the root's scale must stay.
    /// </summary>
    public static CullGroup Enclose(GameObject root, float margin)
    {
        var parts = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var r in parts)
        {
            if (r.mesh is not { } m) continue;
            var t = r.transform;
            var a = m.BoundsMin; var b = m.BoundsMax;
            for (int k = 0; k < 8; k++)
            {
                var p = t.TransformPoint(new Vector3((k & 1) != 0 ? b.X : a.X, (k & 2) != 0 ? b.Y : a.Y, (k & 4) != 0 ? b.Z : a.Z));
                lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
            }
        }
        var rt = root.transform;
        if (lo.X > hi.X) { lo = hi = rt.position; }
        var centre = (lo + hi) * 0.5f;
        var group = new CullGroup(rt, rt.InverseTransformPoint(centre), (hi - lo).Length() * 0.5f + margin);
        foreach (var r in parts) r.group = group;
        return group;
    }

    /// <summary>The sphere's centre in the world now.</summary>
    public Vector3 WorldCentre => Root.TransformPoint(Centre);
}
