using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>
/// The meshes of a car, made from boxes in the chassis's space (origin at the centre of mass, ground at −comHeight,
/// front toward +Z). Each style has its own proportions: a hatchback's short tail, a sports car's long low nose, a
/// van's tall box, a truck's cab ahead of its cargo box.
/// </summary>
public static class CarMeshes
{
    static readonly Color Glass = Color.Hex(0x2B3A4A);
    static readonly Color Trim = Color.Hex(0x1C1C1F);
    static readonly Color Tyre = Color.Hex(0x1A1A1A);

    /// <summary>The sizes that place every part: floor height, body top, cabin box, front and rear ends.</summary>
    readonly record struct Frame(float Floor, float Belt, float Roof, float Front, float Rear, float Width, float CabinFront, float CabinRear, float CabinWidth);

    static Frame FrameOf(CarModel m, CarTuning t)
    {
        float ground = -t.comHeight;
        float halfL = t.bodySize.Z * 0.5f;
        return m.Style switch
        {
            CarStyle.Sports => new(ground + 0.2f, ground + 0.78f, ground + 1.2f, halfL, -halfL, t.bodySize.X, 0.35f, -1.35f, t.bodySize.X - 0.24f),
            CarStyle.Van => new(ground + 0.28f, ground + 1.05f, ground + 2.05f, halfL, -halfL, t.bodySize.X, halfL - 0.55f, -halfL + 0.05f, t.bodySize.X - 0.04f),
            CarStyle.Truck => new(ground + 0.62f, ground + 1.7f, ground + 3.0f, halfL, -halfL, t.bodySize.X, halfL - 0.1f, halfL - 2.0f, t.bodySize.X - 0.1f),
            _ => new(ground + 0.22f, ground + 0.92f, ground + 1.46f, halfL, -halfL, t.bodySize.X, 0.75f, -1.55f, t.bodySize.X - 0.16f),
        };
    }

    public static Mesh Body(CarModel m, CarTuning t)
    {
        var f = FrameOf(m, t);
        var mb = new MeshBuilder();
        var body = m.Body;
        var darker = Color.Lerp(body, Color.black, 0.25f);
        float len = f.Front - f.Rear;
        float midZ = (f.Front + f.Rear) * 0.5f;
        if (m.Style == CarStyle.Truck)
        {
            // Chassis rails, the cab at the front, the cargo box behind it.
            mb.Box(new Vector3(0f, f.Floor + 0.12f, midZ), new Vector3(f.Width * 0.7f, 0.25f, len - 0.3f), Trim);
            float cabRear = f.CabinRear;
            mb.Box(new Vector3(0f, (f.Floor + f.Belt) * 0.5f, (f.Front + cabRear) * 0.5f), new Vector3(f.Width, f.Belt - f.Floor, f.Front - cabRear), body);
            mb.Box(new Vector3(0f, (f.Belt + f.Roof - 0.4f) * 0.5f, (f.CabinFront - 0.25f + cabRear) * 0.5f), new Vector3(f.CabinWidth, f.Roof - 0.4f - f.Belt, f.CabinFront - 0.25f - cabRear), Glass);
            mb.Box(new Vector3(0f, f.Roof - 0.3f, (f.CabinFront - 0.2f + cabRear) * 0.5f), new Vector3(f.Width, 0.2f, f.CabinFront - 0.2f - cabRear + 0.05f), body);
            // Pillars between the windows.
            foreach (float sx in new[] { -1f, 1f })
                mb.Box(new Vector3(sx * (f.Width * 0.5f - 0.04f), (f.Belt + f.Roof - 0.4f) * 0.5f, f.CabinFront - 0.3f), new Vector3(0.1f, f.Roof - 0.4f - f.Belt, 0.12f), body);
            mb.Box(new Vector3(0f, f.Floor + 0.25f, f.Front + 0.05f), new Vector3(f.Width + 0.05f, 0.3f, 0.14f), Trim);
            mb.Box(new Vector3(0f, (f.Floor + f.Belt) * 0.5f + 0.15f, f.Front + 0.02f), new Vector3(f.Width * 0.55f, 0.5f, 0.06f), Color.Hex(0x9A9A9A));
            // The cargo box, a shade lighter, with ribs along its sides.
            float boxFront = cabRear - 0.2f;
            var cargo = Color.Lerp(m.Accent, Color.white, 0.75f);
            mb.Box(new Vector3(0f, (f.Floor + 0.3f + f.Roof + 0.1f) * 0.5f, (boxFront + f.Rear) * 0.5f), new Vector3(f.Width + 0.04f, f.Roof + 0.1f - f.Floor - 0.3f, boxFront - f.Rear), cargo);
            for (int i = 0; i < 6; i++)
            {
                float z = f.Rear + 0.3f + i * (boxFront - f.Rear - 0.6f) / 5f;
                mb.Box(new Vector3(0f, (f.Floor + 0.3f + f.Roof + 0.1f) * 0.5f, z), new Vector3(f.Width + 0.1f, f.Roof - f.Floor - 0.15f, 0.08f), Color.Lerp(cargo, Color.black, 0.15f));
            }
            mb.Box(new Vector3(0f, f.Floor + 0.15f, f.Rear - 0.05f), new Vector3(f.Width, 0.2f, 0.12f), Trim);
            // A stripe in the model's colour along the box.
            foreach (float sx in new[] { -1f, 1f })
                mb.Box(new Vector3(sx * (f.Width * 0.5f + 0.03f), f.Floor + 1.0f, (boxFront + f.Rear) * 0.5f), new Vector3(0.02f, 0.35f, boxFront - f.Rear - 0.4f), body);
            return mb.Build(m.Name + " body");
        }

        // The lower body, cut away over each axle so the wheels show under their arches, a darker sill, the bumpers.
        float arch = t.wheelRadius + 0.07f;
        float archTop = -t.comHeight + 2f * t.wheelRadius + 0.05f;
        float rearZ = -t.rearAxle, frontZ = t.frontAxle;
        float lowTop = f.Belt - 0.04f, lowBottom = f.Floor + 0.04f;
        void Span(float z0, float z1, float y0) => mb.Box(new Vector3(0f, (y0 + lowTop) * 0.5f, (z0 + z1) * 0.5f), new Vector3(f.Width, lowTop - y0, z1 - z0), body);
        Span(f.Rear + 0.12f, rearZ - arch, lowBottom);
        Span(rearZ - arch, rearZ + arch, archTop);
        Span(rearZ + arch, frontZ - arch, lowBottom);
        Span(frontZ - arch, frontZ + arch, archTop);
        Span(frontZ + arch, f.Front - 0.12f, lowBottom);
        mb.Box(new Vector3(0f, f.Floor + 0.06f, (rearZ + frontZ) * 0.5f), new Vector3(f.Width - 0.06f, 0.14f, frontZ - rearZ - 2f * arch), darker);
        mb.Box(new Vector3(0f, f.Floor + 0.22f, f.Front - 0.1f), new Vector3(f.Width + 0.02f, 0.3f, 0.22f), m.Accent);
        mb.Box(new Vector3(0f, f.Floor + 0.22f, f.Rear + 0.1f), new Vector3(f.Width + 0.02f, 0.3f, 0.22f), m.Accent);
        // Bonnet and boot lids a touch lower than the belt, so the body reads as shaped.
        float bonnetLen = f.Front - f.CabinFront;
        mb.Box(new Vector3(0f, f.Belt - 0.02f, f.CabinFront + bonnetLen * 0.5f - 0.1f), new Vector3(f.Width - 0.1f, 0.06f, bonnetLen - 0.2f), Color.Lerp(body, Color.white, 0.08f));
        // The cabin: glass all round with a roof and pillars in the body colour.
        float cabLen = f.CabinFront - f.CabinRear;
        float cabMid = (f.CabinFront + f.CabinRear) * 0.5f;
        float glassH = f.Roof - f.Belt - 0.08f;
        if (m.Style == CarStyle.Van)
        {
            mb.Box(new Vector3(0f, (f.Belt + f.Roof) * 0.5f, cabMid - 0.1f), new Vector3(f.CabinWidth, f.Roof - f.Belt, cabLen - 0.2f), body);
            mb.Box(new Vector3(0f, f.Belt + glassH * 0.5f, f.CabinFront - 0.12f), new Vector3(f.CabinWidth - 0.1f, glassH * 0.85f, 0.2f), Glass);
            foreach (float sx in new[] { -1f, 1f })
                mb.Box(new Vector3(sx * (f.CabinWidth * 0.5f + 0.005f), f.Belt + glassH * 0.55f, f.CabinFront - 0.6f), new Vector3(0.02f, glassH * 0.6f, 0.8f), Glass);
            mb.Box(new Vector3(0f, f.Roof + 0.02f, cabMid - 0.1f), new Vector3(f.CabinWidth - 0.3f, 0.05f, cabLen - 0.8f), darker);
        }
        else
        {
            mb.Box(new Vector3(0f, f.Belt + glassH * 0.5f, cabMid), new Vector3(f.CabinWidth, glassH, cabLen), Glass);
            mb.Box(new Vector3(0f, f.Roof - 0.04f, cabMid - 0.05f), new Vector3(f.CabinWidth + 0.02f, 0.08f, cabLen - 0.35f), body);
            foreach (float sx in new[] { -1f, 1f })
            {
                float x = sx * (f.CabinWidth * 0.5f - 0.03f);
                mb.Box(new Vector3(x, f.Belt + glassH * 0.5f, f.CabinFront - 0.12f), new Vector3(0.08f, glassH, 0.1f), body);
                mb.Box(new Vector3(x, f.Belt + glassH * 0.5f, cabMid), new Vector3(0.08f, glassH, 0.1f), body);
                mb.Box(new Vector3(x, f.Belt + glassH * 0.5f, f.CabinRear + 0.1f), new Vector3(0.1f, glassH, 0.16f), body);
                // Mirrors.
                mb.Box(new Vector3(sx * (f.Width * 0.5f + 0.08f), f.Belt + 0.08f, f.CabinFront - 0.2f), new Vector3(0.14f, 0.1f, 0.08f), m.Accent);
            }
            if (m.Style == CarStyle.Sports)
                mb.Box(new Vector3(0f, f.Belt + 0.12f, f.Rear + 0.22f), new Vector3(f.Width - 0.2f, 0.05f, 0.3f), m.Accent); // a rear wing
        }
        // The grille.
        mb.Box(new Vector3(0f, f.Floor + 0.42f, f.Front - 0.01f), new Vector3(f.Width * 0.45f, 0.14f, 0.04f), Trim);
        return mb.Build(m.Name + " body");
    }

    public static Mesh HeadLights(CarModel m, CarTuning t)
    {
        var f = FrameOf(m, t);
        var mb = new MeshBuilder();
        float y = m.Style == CarStyle.Truck ? f.Floor + 0.55f : f.Belt - 0.16f;
        foreach (float sx in new[] { -1f, 1f })
            mb.Box(new Vector3(sx * (f.Width * 0.5f - 0.22f), y, f.Front + 0.005f), new Vector3(0.3f, 0.12f, 0.04f), Color.Hex(0xFFF6D8));
        return mb.Build(m.Name + " head lights");
    }

    /// <summary>The brake lights' lamp shapes (white: the renderer's colour tints them on and off).</summary>
    public static Mesh RearLights(CarModel m, CarTuning t)
    {
        var f = FrameOf(m, t);
        var mb = new MeshBuilder();
        float y = m.Style == CarStyle.Truck ? f.Floor + 0.2f : f.Belt - 0.14f;
        foreach (float sx in new[] { -1f, 1f })
            mb.Box(new Vector3(sx * (f.Width * 0.5f - 0.2f), y, f.Rear - 0.01f), new Vector3(0.3f, 0.12f, 0.04f), Color.white);
        // A high third light under the rear window.
        if (m.Style != CarStyle.Truck) mb.Box(new Vector3(0f, f.Roof - 0.14f, f.CabinRear - 0.01f), new Vector3(0.4f, 0.05f, 0.04f), Color.white);
        return mb.Build(m.Name + " brake lights");
    }

    public static Mesh ReverseLights(CarModel m, CarTuning t)
    {
        var f = FrameOf(m, t);
        var mb = new MeshBuilder();
        float y = m.Style == CarStyle.Truck ? f.Floor + 0.2f : f.Belt - 0.14f;
        foreach (float sx in new[] { -1f, 1f })
            mb.Box(new Vector3(sx * (f.Width * 0.5f - 0.44f), y, f.Rear - 0.012f), new Vector3(0.14f, 0.1f, 0.04f), Color.white);
        return mb.Build(m.Name + " reversing lights");
    }

    /// <summary>A wheel about its own centre, its axle along X, the hub on the +X face.</summary>
    public static Mesh Wheel(CarTuning t, CarModel m)
    {
        var mb = new MeshBuilder();
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        float r = t.wheelRadius, w = t.wheelWidth;
        mb.Cylinder(Vector3.Zero, r, w, 18, Tyre, axle);
        var rim = m.Style == CarStyle.Sports ? Color.Hex(0x2A2A2A) : Color.Hex(0xB8BCC2);
        mb.Cylinder(new Vector3(w * 0.5f + 0.005f, 0f, 0f), r * 0.62f, 0.02f, 14, rim, axle);
        // Spokes, so the roll shows.
        for (int i = 0; i < 5; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.Tau / 5f);
            mb.Box(new Vector3(w * 0.5f + 0.02f, 0f, 0f) + Vector3.Transform(new Vector3(0f, r * 0.3f, 0f), q), new Vector3(0.02f, r * 0.55f, r * 0.12f), q, Color.Lerp(rim, Color.black, 0.3f));
        }
        mb.Cylinder(new Vector3(w * 0.5f + 0.03f, 0f, 0f), r * 0.14f, 0.03f, 10, Color.Lerp(rim, Color.white, 0.3f), axle);
        return mb.Build("wheel " + m.Name);
    }
}
