namespace Kickstand.Game.Scenes.City;

/// <summary>
/// Switches a moving thing's renderers (a walker's seventeen limbs, a car's body, lamps and wheels) off while the
/// main camera is farther away than <see cref="distance"/>. Set it where the renderer's own size-and-fog test drops
/// every part anyway: nothing visible changes, and the renderer no longer tests each part of a crowd it cannot see.
/// </summary>
public sealed class DrawDistance : Component
{
    /// <summary>Past this, a walker's largest part (the chest) covers less than the renderer's smallest drawn size in the city's fog.</summary>
    public const float Person = 85f;
    /// <summary>The same for a car or a bus: it has faded into the fog near its end.</summary>
    public const float Vehicle = 190f;

    public float distance = Vehicle;
    List<MeshRenderer>? parts;
    bool shown = true;

    public override void Start() => parts = gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (parts == null || cam == null) return;
        bool show = Vector3.DistanceSquared(cam.transform.position, transform.position) <= distance * distance;
        if (show == shown) return;
        shown = show;
        for (int i = 0; i < parts.Count; i++) parts[i].enabled = show;
    }
}
