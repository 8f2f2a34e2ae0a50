using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Switches a moving thing's renderers (a walker's limbs, a car's body, lamps and wheels) off while the
/// main camera is farther away than <see cref="distance"/>. Set it where the renderer's own size-and-fog test drops
/// every part anyway: nothing visible changes, and the renderer no longer tests each part of a crowd it cannot see.
/// </summary>
public sealed class DrawDistance : Component
{
    /// <summary>Metres from the main camera within which the parts are drawn.</summary>
    public float distance = 190f;
    List<MeshRenderer>? parts;
    bool shown = true;

    public override void Start() => parts = gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (parts == null || cam == null) return;
        float reach = distance * RenderQuality.farCopyDistance;
        bool show = Vector3.DistanceSquared(cam.transform.position, transform.position) <= reach * reach;
        if (show == shown) return;
        shown = show;
        for (int i = 0; i < parts.Count; i++) parts[i].enabled = show;
    }
}
