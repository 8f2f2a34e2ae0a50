using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.TestGrounds;

/// <summary>The closed loop road of the test grounds, banked where the loop asks for it.</summary>
public static class TestGroundRoad
{
    /// <summary>
    /// Builds the road of a loop <paramref name="length"/> long from points every 3 m: <paramref name="point"/> gives
    /// the centre line at a distance, <paramref name="bank"/> its bank in degrees (raised so the inner edge stays on
    /// the ground at <paramref name="lift"/>), with its markings. Returns the centre points.
    /// </summary>
    public static Vector3[] BuildLoop(float length, float width, float lift, Func<float, Vector3> point, Func<float, float> bank,
        Color asphalt, PhysicsMaterial material)
    {
        int n = (int)(length / 3f);
        var pts = new Vector3[n];
        var banks = new float[n];
        for (int i = 0; i < n; i++)
        {
            float d = i * length / n;
            float b = bank(d);
            var p = point(d);
            p.Y = lift + width * 0.5f * MathF.Sin(b * Mathf.Deg2Rad);
            pts[i] = p; banks[i] = b;
        }
        var road = MeshBuilder.Road(pts, width, 1.2f, asphalt, Color.Hex(0x6B6660), closed: true, bankDegrees: banks);
        MeshBuilder.SpawnStatic("Road", road, null, 0, material).tag = Tags.Road;
        MeshBuilder.SpawnStatic("Road markings", MeshBuilder.RoadMarkings(pts, width, Color.Hex(0xF0F0E8), true, banks), null, 0, null, collide: false);
        return pts;
    }
}
