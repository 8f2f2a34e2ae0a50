using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.TestGrounds;

/// <summary>The yellow wedge ramp of the test grounds.</summary>
public static class TestGroundRamp
{
    /// <summary>
    /// A wedge rising from <paramref name="foot"/> to <paramref name="height"/> over <paramref name="length"/> along
    /// its heading, tagged as road; <paramref name="marks"/> paints three dark strips across the slope.
    /// </summary>
    public static GameObject Build(string name, Vector3 foot, float yaw, float length, float height, float width, PhysicsMaterial material, bool marks)
    {
        var mb = new MeshBuilder();
        var top = Color.Hex(0xC9A227); var side = Color.Hex(0x8E7530);
        float w = width / 2f;
        Vector3 a0 = new(-w, 0, 0), a1 = new(w, 0, 0), b0 = new(-w, height, length), b1 = new(w, height, length), c0 = new(-w, 0, length), c1 = new(w, 0, length);
        mb.Quad(a0, b0, b1, a1, top);          // the slope
        mb.Quad(c1, b1, b0, c0, side);         // the back wall
        mb.Triangle(a0, c0, b0, side);         // left side
        mb.Triangle(a1, b1, c1, side);         // right side
        if (marks)
            for (int i = 1; i < 4; i++)
            {
                float t = i / 4f;
                mb.Quad(new Vector3(-w, height * t + 0.01f, length * t), new Vector3(-w, height * t + 0.01f, length * t + 0.25f), new Vector3(w, height * t + 0.01f, length * t + 0.25f), new Vector3(w, height * t + 0.01f, length * t), Color.Hex(0x2A2A2A));
            }
        var go = MeshBuilder.SpawnStatic(name, mb.Build(name), null, 0, material);
        go.transform.SetPositionAndRotation(foot, Euler.ToQuaternion(0f, yaw, 0f));
        go.tag = Tags.Road;
        return go;
    }
}
