/*
 * Builds a static bike model from simple solids, gathered in one MeshBuilder and shown by a single
 * renderer on a new object under the given parent. The vehicle's data supplies the body and accent
 * colours, and its top speed decides whether a fairing is added.
 */
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Menus;

/// <summary>A showroom model of a carousel vehicle, built from parts in its colours (front along +Z).</summary>
public static class DisplayBike
{
    public static GameObject Build(VehicleInfo v, Transform parent)
    {
        // Names count from 1, so index 0 becomes "Bus 1".
        var go = new GameObject("Bus " + (v.Index + 1), parent);
        var mb = new MeshBuilder();
        var tyre = Color.Hex(0x1A1A1A); var rim = Color.Hex(0xB8BCC4); var chrome = Color.Hex(0xD0D4DA);
        // A quarter turn about Z lays a cylinder across the bike, as the wheels and handlebar
        // need.
        var side = Euler.ToQuaternion(0, 0, 90);
        foreach (float z in new[] { -0.72f, 0.72f })
        {
            // The centre height equals the radius, 0.34, so the tyres touch y = 0.
            mb.Cylinder(new Vector3(0, 0.34f, z), 0.34f, 0.16f, 18, tyre, side);
            // Slightly wider than the tyre, 0.18 against 0.16, so the rim shows on both sides
            // instead of being buried.
            mb.Cylinder(new Vector3(0, 0.34f, z), 0.2f, 0.18f, 12, rim, side);
        }
        float sport = v.TopSpeed;
        mb.Box(new Vector3(0, 0.62f, 0.05f), new Vector3(0.3f, 0.32f, 0.78f), v.Body);                  // tank and frame
        mb.Box(new Vector3(0, 0.45f, -0.02f), new Vector3(0.26f, 0.22f, 0.42f), v.Accent);              // engine
        mb.Box(new Vector3(0, 0.8f, -0.38f), new Vector3(0.26f, 0.08f, 0.5f), v.Accent);                // seat
        mb.Box(new Vector3(0, 0.66f, -0.62f), new Vector3(0.2f, 0.14f, 0.34f), v.Body);                 // tail
        mb.Cylinder(new Vector3(0, 0.62f, 0.6f), 0.035f, 0.62f, 8, chrome, Euler.ToQuaternion(-28, 0, 0)); // fork
        mb.Cylinder(new Vector3(0, 0.98f, 0.48f), 0.025f, 0.62f, 8, chrome, side);                          // handlebar
        mb.Box(new Vector3(0, 0.9f, 0.56f), new Vector3(0.22f, 0.18f, 0.1f), v.Body);                   // headlamp cowl
        mb.Sphere(new Vector3(0, 0.88f, 0.62f), 0.06f, 8, Color.Hex(0xFFF4C0));
        mb.Cylinder(new Vector3(0.16f, 0.4f, -0.42f), 0.05f, 0.5f, 8, chrome, Euler.ToQuaternion(80, 0, 0)); // exhaust
        // Only vehicles with a top speed value of 1.15 or more get this part.
        if (sport >= 1.15f) mb.Box(new Vector3(0, 0.78f, 0.36f), new Vector3(0.34f, 0.26f, 0.3f), Euler.ToQuaternion(-30, 0, 0), v.Body); // fairing
        go.AddComponent<MeshRenderer>().mesh = mb.Build("display bike " + v.Name);
        // Scales about the object's origin at ground level, so the wheels stay on the ground while
        // their radius grows from 0.34 to 0.544.
        go.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        return go;
    }
}
