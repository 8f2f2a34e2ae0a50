/*
 * Builds motorbike and bicycle meshes from boxes, cylinders, ellipsoids and quads whose
 * measurements are written in the code. A mesh method starts its own MeshBuilder, adds coloured
 * primitives and returns what Build gives, so calls share only constants, need no order and build
 * anew each time. Tube and Bar turn two end points into one centred, rotated primitive. Body and
 * frame meshes lie in bike space; handlebars are measured from their pivot, and wheels, cranks,
 * pedals, pegs and grips from their own centre, so a caller has to move those to their mounting
 * points.
 */
namespace Kickstand.Game.Vehicles;

/// <summary>
/// The bikes' meshes, made by code in bike space: origin at the rolling sphere's centre, ground 0.5 below,
/// +Z forward. Each moving part has its own mesh so it can turn on its own.
/// </summary>
public static class BikeMeshes
{
    /// <summary>
    /// Tied to the axle height: -0.14 - 0.36 = -0.5, which is the ground. Changing the radius alone
    /// would sink the tyres or lift them off it.
    /// </summary>
    public const float WheelRadius = 0.36f;
    public static readonly Vector3 FrontAxle = new(0f, -0.14f, 0.78f);
    /// <summary>
    /// The swingarm in MotorbikeBody repeats this point as plain numbers, so moving the axle means
    /// editing those too.
    /// </summary>
    public static readonly Vector3 RearAxle = new(0f, -0.14f, -0.72f);
    /// <summary>
    /// Origin of the handlebar mesh. MotorbikeHandlebar subtracts it from FrontAxle, so moving it
    /// shifts the fork's lower end within that mesh, while parts given as plain numbers move with
    /// the pivot.
    /// </summary>
    public static readonly Vector3 HandlePivot = new(0f, 0.02f, 0.70f);

    static readonly Color Steel = Color.Hex(0x8C9096), Dark = Color.Hex(0x1C1C1E), Rubber = Color.Hex(0x151515),
        Chrome = Color.Hex(0xC9CDD2), Engine = Color.Hex(0x4A4C50), Lamp = Color.Hex(0xFFF3C4), Tail = Color.Hex(0xD81E1E);

    /// <summary>A round bar from a to b; its ends meet other parts, so they are left open.</summary>
    public static void Tube(MeshBuilder mb, Vector3 a, Vector3 b, float r, Color c, int seg = 6)
    {
        var d = b - a;
        float len = d.Length();
        // Coincident ends have no direction, and d / len would divide by zero or nearly so; such a
        // tube is left out.
        if (len < 1e-5f) return;
        // The cylinder is built along Y around its centre, so it is placed at the midpoint and
        // turned from +Y onto the unit direction.
        mb.Cylinder((a + b) * 0.5f, r, len, seg, c, Euler.FromToRotation(Vector3.UnitY, d / len), caps: false);
    }

    /// <summary>A square bar from a to b.</summary>
    static void Bar(MeshBuilder mb, Vector3 a, Vector3 b, float w, float h, Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        // The length goes on the box's Z side, which LookRotation points along d. With Y as the up
        // hint, w stays the sideways thickness and h the upright one.
        mb.Box((a + b) * 0.5f, new Vector3(w, h, len), Euler.LookRotation(d, Vector3.UnitY), c);
    }

    /// <summary>
    /// Adds the parts every style shares, then the tank, seat, tail and pipes of one style, then
    /// the rear parts of the unfaired styles. Wheels and handlebar are absent because they have
    /// meshes of their own. Positions are in bike space, so parts that touch must be moved
    /// together.
    /// </summary>
    public static Mesh MotorbikeBody(VehicleInfo info)
    {
        var mb = new MeshBuilder();
        var body = info.Body; var accent = info.Accent;
        var style = info.Style;
        bool faired = style is BikeStyle.Sport or BikeStyle.Superbike;
        bool offroad = style is BikeStyle.Trail or BikeStyle.Dirt;
        // Engine and its fins (a cruiser's is a big V twin, an off-road bike's a slim single).
        if (style == BikeStyle.Cruiser)
        {
            mb.Box(new Vector3(0f, -0.12f, 0.04f), new Vector3(0.34f, 0.3f, 0.46f), Engine);
            mb.Cylinder(new Vector3(0f, 0.12f, 0.16f), 0.09f, 0.3f, 10, Chrome, Euler.ToQuaternion(-30f, 0f, 0f));
            mb.Cylinder(new Vector3(0f, 0.12f, -0.1f), 0.09f, 0.3f, 10, Chrome, Euler.ToQuaternion(30f, 0f, 0f));
        }
        else
        {
            // The cooling fins below take their width from this too, so a slimmer block gets
            // slimmer fins.
            float w = offroad ? 0.24f : 0.3f;
            mb.Box(new Vector3(0f, -0.12f, 0.04f), new Vector3(w, 0.32f, 0.44f), Engine);
            // Each fin is 0.035 higher and 0.03 narrower than the last. With w = 0.3 the widths
            // run 0.34, 0.31, 0.28, 0.25, and a thickness of 0.018 leaves gaps of 0.017 between
            // them.
            for (int i = 0; i < 4; i++) mb.Box(new Vector3(0f, 0.06f + i * 0.035f, 0.14f), new Vector3(w + 0.04f - i * 0.03f, 0.018f, 0.2f), Steel);
        }
        // Covers y -0.29 to -0.21, just enclosing the engine block's underside at -0.28, and so
        // sets the ground clearance here at 0.21.
        mb.Box(new Vector3(0f, -0.25f, -0.02f), new Vector3(0.24f, 0.08f, 0.36f), offroad ? Steel : Dark);
        // Frame.
        Tube(mb, new Vector3(0f, 0.47f, 0.6f), new Vector3(0f, -0.05f, 0.3f), 0.035f, accent);
        // Starts at the same point as the tube before it, so the two meet at the steering head;
        // move both starts together.
        Tube(mb, new Vector3(0f, 0.47f, 0.6f), new Vector3(0f, 0.33f, -0.28f), 0.035f, accent);
        Tube(mb, new Vector3(0.09f, 0.33f, -0.28f), new Vector3(0.09f, -0.1f, -0.1f), 0.03f, accent);
        Tube(mb, new Vector3(-0.09f, 0.33f, -0.28f), new Vector3(-0.09f, -0.1f, -0.1f), 0.03f, accent);
        // Swingarm and shock.
        Bar(mb, new Vector3(0.1f, -0.12f, -0.06f), new Vector3(0.1f, -0.14f, -0.72f), 0.04f, 0.06f, Steel);
        // Both arms end at RearAxle's height and depth, 0.1 to either side, which leaves room for
        // the wheel between them.
        Bar(mb, new Vector3(-0.1f, -0.12f, -0.06f), new Vector3(-0.1f, -0.14f, -0.72f), 0.04f, 0.06f, Steel);
        Tube(mb, new Vector3(0f, -0.08f, -0.38f), new Vector3(0f, 0.3f, -0.3f), 0.03f, Color.Hex(0xE0B020));

        // Each case supplies its own tank, seat, tail lamp and exhaust. Street has no case of its
        // own: it takes the default, as would any style added later without one.
        switch (style)
        {
            case BikeStyle.Cruiser:
                // Teardrop tank, low stepped seat, chrome rear fender, wide twin pipes on both sides.
                mb.Ellipsoid(new Vector3(0f, 0.42f, 0.28f), new Vector3(0.22f, 0.14f, 0.34f), 14, body);
                mb.Box(new Vector3(0f, 0.3f, -0.16f), new Vector3(0.32f, 0.08f, 0.36f), Dark);
                mb.Box(new Vector3(0f, 0.38f, -0.4f), new Vector3(0.22f, 0.1f, 0.14f), Dark);
                for (int i = 0; i < 6; i++)
                {
                    // The slats are 22 degrees apart at radius 0.42, an arc of about 0.16, which
                    // equals their length, so neighbours just about meet.
                    float a = (-10f - i * 22f) * Mathf.Deg2Rad;
                    var c = RearAxle + new Vector3(0f, MathF.Cos(a) * (WheelRadius + 0.06f), MathF.Sin(a) * (WheelRadius + 0.06f) * -1f);
                    mb.Box(c, new Vector3(0.22f, 0.02f, 0.16f), Euler.ToQuaternion(-a * Mathf.Rad2Deg, 0f, 0f), Chrome);
                }
                mb.Box(new Vector3(0f, 0.3f, -1.08f), new Vector3(0.12f, 0.05f, 0.04f), Tail);
                foreach (float x in new[] { -0.2f, 0.2f })
                {
                    Tube(mb, new Vector3(x * 0.5f, 0.05f, 0.22f), new Vector3(x, -0.22f, -0.05f), 0.035f, Chrome);
                    // Starts exactly where the header pipe ends and is thicker, so it hides that
                    // pipe's open end. Pipes in the other styles are chained the same way: change
                    // a joint in both calls.
                    Tube(mb, new Vector3(x, -0.22f, -0.05f), new Vector3(x, -0.2f, -0.85f), 0.045f, Chrome, 10);
                }
                break;
            case BikeStyle.Sport:
            case BikeStyle.Superbike:
            {
                // Full fairing over the engine, a nose with a screen, a raised tail.
                bool super = style == BikeStyle.Superbike;
                mb.Ellipsoid(new Vector3(0f, 0.42f, 0.2f), new Vector3(0.19f, 0.12f, 0.28f), 14, body);
                // The panels' inner faces are at 0.17 - 0.02 = 0.15, level with the sides of the
                // 0.3 wide engine block, so a wider block would poke through.
                foreach (float x in new[] { -0.17f, 0.17f })
                    mb.Box(new Vector3(x, 0.05f, 0.2f), new Vector3(0.04f, 0.42f, 0.62f), Euler.ToQuaternion(-12f, 0f, 0f), body);
                mb.Box(new Vector3(0f, -0.2f, 0.14f), new Vector3(0.36f, 0.12f, 0.5f), accent);
                mb.Box(new Vector3(0f, 0.38f, -0.24f), new Vector3(0.22f, 0.07f, 0.36f), Dark);
                mb.Box(new Vector3(0f, 0.48f, -0.56f), new Vector3(0.2f, 0.12f, 0.4f), Euler.ToQuaternion(-14f, 0f, 0f), body);
                mb.Box(new Vector3(0f, 0.5f, -0.78f), new Vector3(0.14f, 0.04f, 0.04f), Tail);
                if (super)
                {
                    // Winglets and a stripe mark the big one.
                    foreach (float x in new[] { -0.22f, 0.22f })
                        mb.Box(new Vector3(x, 0.3f, 0.52f), new Vector3(0.1f, 0.02f, 0.14f), Euler.ToQuaternion(0f, 0f, x > 0 ? -10f : 10f), accent);
                    // Its underside is at 0.54, which is the tank's centre height 0.42 plus its
                    // 0.12 vertical size, so the strip rests on the crown. Raise or lower it with
                    // the tank.
                    mb.Box(new Vector3(0f, 0.545f, 0.2f), new Vector3(0.06f, 0.01f, 0.5f), accent);
                    // Twin short cans under the tail.
                    foreach (float x in new[] { -0.08f, 0.08f })
                        Tube(mb, new Vector3(x, 0.22f, -0.35f), new Vector3(x, 0.34f, -0.8f), 0.045f, Chrome, 10);
                }
                else
                {
                    // One exhaust on the +X side only, in two lengths that share the point (0.16,
                    // -0.2, -0.2).
                    Tube(mb, new Vector3(0.1f, -0.1f, 0.2f), new Vector3(0.16f, -0.2f, -0.2f), 0.035f, Chrome);
                    Tube(mb, new Vector3(0.16f, -0.2f, -0.2f), new Vector3(0.2f, 0.05f, -0.55f), 0.06f, Dark, 10);
                }
                break;
            }
            case BikeStyle.Trail:
            case BikeStyle.Dirt:
            {
                // Slim tank, long flat seat, number boards, a pipe that sweeps up high.
                bool dirt = style == BikeStyle.Dirt;
                mb.Ellipsoid(new Vector3(0f, 0.46f, 0.3f), new Vector3(0.16f, 0.11f, 0.24f), 12, body);
                mb.Box(new Vector3(0f, 0.5f, -0.22f), new Vector3(0.2f, 0.07f, 0.7f), Dark);
                // One board per side, mirrored by the sign of x; white on the dirt bike and
                // body-coloured on the trail bike.
                foreach (float x in new[] { -0.13f, 0.13f })
                    mb.Box(new Vector3(x, 0.36f, -0.3f), new Vector3(0.03f, 0.18f, 0.3f), dirt ? Color.Hex(0xF2F2F2) : body);
                mb.Box(new Vector3(0f, 0.5f, -0.78f), new Vector3(0.16f, 0.03f, 0.42f), Euler.ToQuaternion(-12f, 0f, 0f), body);
                mb.Box(new Vector3(0f, 0.45f, -0.96f), new Vector3(0.1f, 0.04f, 0.03f), Tail);
                // First of three lengths, all on the +X side, each starting where the last ended.
                // The radius grows along the way, so each open end is tucked into the next length.
                Tube(mb, new Vector3(0.08f, 0.0f, 0.22f), new Vector3(0.15f, -0.08f, 0.0f), 0.03f, Chrome);
                Tube(mb, new Vector3(0.15f, -0.08f, 0.0f), new Vector3(0.16f, 0.3f, -0.35f), 0.035f, Chrome);
                Tube(mb, new Vector3(0.16f, 0.3f, -0.35f), new Vector3(0.17f, 0.42f, -0.7f), dirt ? 0.05f : 0.055f, dirt ? Steel : Chrome, 10);
                break;
            }
            default:
                // Street: round tank with a stripe, flat seat, side covers, one low pipe.
                mb.Ellipsoid(new Vector3(0f, 0.43f, 0.26f), new Vector3(0.2f, 0.13f, 0.3f), 14, body);
                // A narrower ellipsoid centred 0.07 above the tank's. Its lower part is buried in
                // the tank and only the crown shows, as a stripe.
                mb.Ellipsoid(new Vector3(0f, 0.5f, 0.26f), new Vector3(0.07f, 0.07f, 0.24f), 10, accent);
                mb.Box(new Vector3(0f, 0.41f, -0.2f), new Vector3(0.26f, 0.07f, 0.56f), Dark);
                mb.Box(new Vector3(0.13f, 0.27f, -0.18f), new Vector3(0.04f, 0.16f, 0.32f), body);
                mb.Box(new Vector3(-0.13f, 0.27f, -0.18f), new Vector3(0.04f, 0.16f, 0.32f), body);
                mb.Box(new Vector3(0f, 0.36f, -0.62f), new Vector3(0.2f, 0.06f, 0.36f), Euler.ToQuaternion(-8f, 0f, 0f), body);
                mb.Box(new Vector3(0f, 0.37f, -0.81f), new Vector3(0.14f, 0.05f, 0.04f), Tail);
                Tube(mb, new Vector3(0.1f, -0.05f, 0.22f), new Vector3(0.17f, -0.24f, -0.1f), 0.035f, Chrome);
                Tube(mb, new Vector3(0.17f, -0.24f, -0.1f), new Vector3(0.19f, -0.12f, -0.62f), 0.055f, Chrome, 10);
                // Turned to lie along Z, it spans -0.66 to -0.62, starting where the pipe stops.
                // It puts a dark plug on the open end, which would otherwise show the hollow tube.
                mb.Cylinder(new Vector3(0.19f, -0.12f, -0.64f), 0.04f, 0.04f, 10, Dark, Euler.ToQuaternion(90f, 0f, 0f));
                break;
        }
        // The faired styles end in their own raised tail, so only the cruiser, street and off-road
        // bikes get these.
        if (!faired)
        {
            // Number plate and rear mudguard.
            mb.Box(new Vector3(0f, 0.24f, -0.8f), new Vector3(0.18f, 0.12f, 0.015f), Color.Hex(0xF2F2F2));
            mb.Box(new Vector3(0f, 0.1f, -0.72f), new Vector3(0.16f, 0.05f, 0.3f), Euler.ToQuaternion(-30f, 0f, 0f), body);
        }
        return mb.Build($"{info.Name} body");
    }

    /// <summary>Fork, bars, lamp and front mudguard, in the handlebar pivot's space. The grips stay where the rider holds them.</summary>
    public static Mesh MotorbikeHandlebar(VehicleInfo info)
    {
        var mb = new MeshBuilder();
        var style = info.Style;
        // The front axle seen from the pivot: (0, -0.16, 0.08). Parts that must follow the wheel
        // are offset from this, and the rest are measured straight from the pivot.
        var axle = FrontAxle - HandlePivot;
        foreach (float x in new[] { -0.085f, 0.085f })
        {
            Tube(mb, axle + new Vector3(x, 0f, 0f), new Vector3(x, 0.55f, -0.18f), style == BikeStyle.Cruiser ? 0.035f : 0.03f, Chrome);
            // A sleeve round the lower leg. Its 0.04 radius has to stay above the leg's, at most
            // 0.035, or the sleeve would vanish inside it.
            Tube(mb, axle + new Vector3(x, 0.05f, 0f), axle + new Vector3(x, 0.32f, -0.07f), 0.04f, style is BikeStyle.Trail or BikeStyle.Dirt ? Color.Hex(0xE0B020) : Dark);
        }
        mb.Box(new Vector3(0f, 0.56f, -0.19f), new Vector3(0.24f, 0.05f, 0.1f), Steel);
        // The right grip's centre; the left one is the same point with X negated through s. In
        // bike space it is (0.3, 0.7, 0.32). The default case writes the same numbers out again,
        // so change both.
        var gripR = new Vector3(0.3f, 0.68f, -0.38f);
        switch (style)
        {
            case BikeStyle.Cruiser:
                // Pulled-back bars on tall risers.
                Tube(mb, new Vector3(0.06f, 0.58f, -0.2f), new Vector3(0.08f, 0.76f, -0.14f), 0.02f, Chrome);
                Tube(mb, new Vector3(-0.06f, 0.58f, -0.2f), new Vector3(-0.08f, 0.76f, -0.14f), 0.02f, Chrome);
                // s is the side, -1 or 1. Multiplying only X by it mirrors the bar, and the second
                // tube starts at the first one's end.
                foreach (float s in new[] { -1f, 1f })
                {
                    Tube(mb, new Vector3(0.08f * s, 0.76f, -0.14f), new Vector3(0.26f * s, 0.74f, -0.2f), 0.018f, Chrome);
                    Tube(mb, new Vector3(0.26f * s, 0.74f, -0.2f), gripR with { X = gripR.X * s }, 0.018f, Chrome);
                }
                Tube(mb, new Vector3(-0.08f, 0.76f, -0.14f), new Vector3(0.08f, 0.76f, -0.14f), 0.02f, Chrome);
                mb.Cylinder(new Vector3(0f, 0.42f, -0.02f), 0.14f, 0.14f, 14, Chrome, Euler.ToQuaternion(90f, 0f, 0f));
                // The lamp shell's front face is at -0.02 + 0.07 = 0.05 and this lens spans 0.05
                // to 0.06, so it sits on the face and does not flicker against it. The default
                // case uses the same arrangement at 0.01.
                mb.Cylinder(new Vector3(0f, 0.42f, 0.055f), 0.115f, 0.01f, 14, Lamp, Euler.ToQuaternion(90f, 0f, 0f));
                break;
            case BikeStyle.Sport:
            case BikeStyle.Superbike:
                // Clip-ons under a nose fairing with a screen and (on the big one) twin lamps.
                foreach (float s in new[] { -1f, 1f })
                    Tube(mb, new Vector3(0.09f * s, 0.58f, -0.22f), gripR with { X = gripR.X * s }, 0.02f, Dark);
                mb.Box(new Vector3(0f, 0.42f, 0.0f), new Vector3(0.36f, 0.26f, 0.18f), Euler.ToQuaternion(-20f, 0f, 0f), info.Body);
                mb.Box(new Vector3(0f, 0.6f, -0.08f), new Vector3(0.3f, 0.16f, 0.02f), Euler.ToQuaternion(-40f, 0f, 0f), Color.Hex(0x2A3440));
                // The foreach is the whole body of this if, which is why the else still belongs to
                // it. A second statement here would need braces.
                if (style == BikeStyle.Superbike)
                    foreach (float x in new[] { -0.08f, 0.08f })
                        mb.Box(new Vector3(x, 0.4f, 0.1f), new Vector3(0.1f, 0.05f, 0.02f), Euler.ToQuaternion(-20f, 0f, 0f), Lamp);
                else
                    mb.Box(new Vector3(0f, 0.4f, 0.1f), new Vector3(0.16f, 0.06f, 0.02f), Euler.ToQuaternion(-20f, 0f, 0f), Lamp);
                break;
            case BikeStyle.Trail:
            case BikeStyle.Dirt:
                // Wide braced bars, a number board in front, a high beak mudguard.
                foreach (float s in new[] { -1f, 1f })
                    Tube(mb, new Vector3(0.08f * s, 0.6f, -0.22f), gripR with { X = gripR.X * s }, 0.02f, Dark);
                Tube(mb, new Vector3(-0.08f, 0.6f, -0.22f), new Vector3(0.08f, 0.6f, -0.22f), 0.02f, Dark);
                Tube(mb, new Vector3(-0.18f, 0.66f, -0.3f), new Vector3(0.18f, 0.66f, -0.3f), 0.012f, Dark);
                mb.Box(new Vector3(0f, 0.46f, 0.0f), new Vector3(0.26f, 0.22f, 0.03f), Euler.ToQuaternion(-15f, 0f, 0f), style == BikeStyle.Dirt ? Color.Hex(0xF2F2F2) : info.Body);
                // Centred 0.02 ahead of the board, whose half thickness is 0.015, so the lamp
                // stands out in front of it.
                mb.Box(new Vector3(0f, 0.47f, 0.02f), new Vector3(0.08f, 0.05f, 0.02f), Euler.ToQuaternion(-15f, 0f, 0f), Lamp);
                // Sits 0.1 above the top of the tyre. It takes the place of the close mudguard
                // further down, which skips the off-road styles.
                mb.Box(axle + new Vector3(0f, WheelRadius + 0.1f, 0.06f), new Vector3(0.14f, 0.02f, 0.36f), Euler.ToQuaternion(-6f, 0f, 0f), info.Body);
                break;
            default:
                // The outer ends are the two grip points, written out in full, and the inner ends
                // meet the crossbar added next.
                Tube(mb, new Vector3(-0.3f, 0.68f, -0.38f), new Vector3(-0.08f, 0.6f, -0.22f), 0.018f, Dark);
                Tube(mb, new Vector3(0.3f, 0.68f, -0.38f), new Vector3(0.08f, 0.6f, -0.22f), 0.018f, Dark);
                Tube(mb, new Vector3(-0.08f, 0.6f, -0.22f), new Vector3(0.08f, 0.6f, -0.22f), 0.02f, Dark);
                mb.Cylinder(new Vector3(0f, 0.44f, -0.05f), 0.11f, 0.12f, 12, info.Body, Euler.ToQuaternion(90f, 0f, 0f));
                mb.Cylinder(new Vector3(0f, 0.44f, 0.015f), 0.085f, 0.01f, 12, Lamp, Euler.ToQuaternion(90f, 0f, 0f));
                mb.Box(new Vector3(0f, 0.58f, -0.12f), new Vector3(0.2f, 0.1f, 0.08f), Euler.ToQuaternion(-25f, 0f, 0f), info.Accent);
                break;
        }
        if (style is not (BikeStyle.Trail or BikeStyle.Dirt))
        {
            // Front mudguard hugging the wheel.
            for (int i = 0; i < 5; i++)
            {
                // The angle is taken from straight up, positive towards +Z, and runs -40, -15, 10,
                // 35, 60 degrees. Turning each piece by the same angle keeps its thin side
                // pointing at the axle, 0.05 clear of the tyre.
                float a = (-40f + i * 25f) * Mathf.Deg2Rad;
                var p = axle + new Vector3(0f, MathF.Cos(a) * (WheelRadius + 0.05f), MathF.Sin(a) * (WheelRadius + 0.05f));
                mb.Box(p, new Vector3(0.14f, 0.02f, 0.14f), Euler.ToQuaternion(a * Mathf.Rad2Deg, 0f, 0f), style == BikeStyle.Cruiser ? Chrome : info.Body);
            }
        }
        // Sport, superbike and dirt bikes go without. The list names the styles that have mirrors,
        // so a new style gets none until it is added here.
        if (style is BikeStyle.Street or BikeStyle.Cruiser or BikeStyle.Trail)
        {
            // Mirrors.
            Tube(mb, new Vector3(0.22f, 0.66f, -0.33f), new Vector3(0.26f, 0.82f, -0.3f), 0.01f, Dark);
            Tube(mb, new Vector3(-0.22f, 0.66f, -0.33f), new Vector3(-0.26f, 0.82f, -0.3f), 0.01f, Dark);
            mb.Box(new Vector3(0.27f, 0.84f, -0.3f), new Vector3(0.09f, 0.05f, 0.02f), Dark);
            mb.Box(new Vector3(-0.27f, 0.84f, -0.3f), new Vector3(0.09f, 0.05f, 0.02f), Dark);
        }
        return mb.Build($"{info.Name} handlebar");
    }

    /// <summary>The wheel that suits a bike's build: fat for a cruiser, knobbly and spoked off road, alloy on the sport bikes.</summary>
    public static Mesh MotorbikeWheel(VehicleInfo info, Color rim) => info.Style switch
    {
        BikeStyle.Cruiser => Wheel(Chrome, WheelRadius, 0.19f, 10, 0.1f),
        BikeStyle.Trail => Wheel(rim, WheelRadius, 0.12f, 16, 0.1f),
        BikeStyle.Dirt => Wheel(rim, WheelRadius, 0.1f, 20, 0.11f),
        BikeStyle.Sport => Wheel(rim, WheelRadius, 0.15f, 5, 0.08f),
        BikeStyle.Superbike => Wheel(rim, WheelRadius, 0.17f, 3, 0.07f),
        _ => Wheel(rim),
    };

    /// <summary>A wheel turning about its local X axis: tyre, rim, spokes and hub.</summary>
    public static Mesh Wheel(Color rim, float radius = WheelRadius, float width = 0.13f, int spokes = 6, float tyre = 0.08f)
    {
        var mb = new MeshBuilder();
        // Turns the cylinders' Y axis onto X, the axle, so their length becomes the wheel's width.
        var toX = Euler.ToQuaternion(0f, 0f, 90f);
        // Open bands (no caps), so the spokes show through: tyre tread, tyre wall, rim.
        const int Sides = 16;
        mb.Cylinder(Vector3.Zero, radius, width, Sides, Rubber, toX, caps: false);
        for (int i = 0; i < Sides; i++)
        {
            // Each step covers 22.5 degrees, and the last one ends at a full turn, closing the
            // ring onto the first.
            float a0 = i * MathF.Tau / Sides, a1 = (i + 1) * MathF.Tau / Sides;
            foreach (float x in new[] { -width / 2f, width / 2f })
            {
                Vector3 P(float r, float a) => new(x, MathF.Cos(a) * r, MathF.Sin(a) * r);
                // Two points on the tread's edge and two on the inner edge, tyre further in;
                // together they make one flat piece of side wall. This needs tyre to be less than
                // radius.
                var (o0, o1, i0, i1) = (P(radius, a0), P(radius, a1), P(radius - tyre, a0), P(radius - tyre, a1));
                // The corner order is reversed on one side so that both walls face outwards. With
                // a single order, one wall would face into the wheel.
                if (x > 0) mb.Quad(o0, o1, i1, i0, Rubber); else mb.Quad(o1, o0, i0, i1, Rubber);
            }
        }
        // Lies on the walls' inner edge and is narrower than the tyre: by default radius 0.28 and
        // width 0.091.
        mb.Cylinder(Vector3.Zero, radius - tyre, width * 0.7f, Sides, rim, toX, caps: false);
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.Tau / spokes;
            // Stops 0.02 short of the rim's radius, 0.26 from the centre by default, so the ends
            // do not pierce the rim. With zero spokes the loop is skipped and nothing is divided
            // by zero.
            var d = new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (radius - tyre - 0.02f);
            // Above 12 spokes they become thin three-sided wires, which keeps the triangle count
            // down. Of the motorbike wheels, trail (16) and dirt (20) qualify; the cruiser's 10
            // stay thick.
            Tube(mb, Vector3.Zero, d, spokes > 12 ? 0.006f : 0.022f, rim, spokes > 12 ? 3 : 5);
        }
        // Wider than the tyre by a fifth, so at the default width it shows 0.013 on each side.
        mb.Cylinder(Vector3.Zero, 0.05f, width * 1.2f, 10, Chrome, toX);
        return mb.Build("wheel");
    }

    /// <summary>
    /// Lies along X and is centred on its origin, so the same mesh fits either side and is placed
    /// by its middle.
    /// </summary>
    public static Mesh Peg()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(Vector3.Zero, 0.022f, 0.1f, 8, Steel, Euler.ToQuaternion(0f, 0f, 90f));
        return mb.Build("peg");
    }

    /// <summary>
    /// Laid out like the peg. Its 0.03 radius must stay above that of the bars, at most 0.02, for
    /// it to cover them.
    /// </summary>
    public static Mesh Grip()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(Vector3.Zero, 0.03f, 0.12f, 8, Rubber, Euler.ToQuaternion(0f, 0f, 90f));
        return mb.Build("grip");
    }

    // ---- bicycle ----
    public const float BicycleWheelRadius = 0.36f;
    /// <summary>
    /// Both axles share the height -0.14, so with BicycleWheelRadius the tyres touch the ground at
    /// -0.5.
    /// </summary>
    public static readonly Vector3 BicycleFrontAxle = new(0f, -0.14f, 0.55f);
    public static readonly Vector3 BicycleRearAxle = new(0f, -0.14f, -0.5f);
    /// <summary>
    /// The frame's head point is exactly 0.12 above this, and BicycleHandlebar joins its fork and
    /// stem at that height. Move the pivot and the head together to keep them in contact.
    /// </summary>
    public static readonly Vector3 BicycleHandlePivot = new(0f, 0.3f, 0.42f);
    public static readonly Vector3 BottomBracket = new(0f, -0.12f, 0.02f);

    /// <summary>
    /// Tubes run between three joints, the bottom bracket, head and seat, and back to the rear
    /// axle. Moving a joint carries its tubes along.
    /// </summary>
    public static Mesh BicycleFrame(Color frame)
    {
        var mb = new MeshBuilder();
        var bb = BottomBracket;
        var head = new Vector3(0f, 0.42f, 0.42f);
        var seat = new Vector3(0f, 0.44f, -0.16f);
        Tube(mb, bb, head, 0.03f, frame);
        Tube(mb, seat + new Vector3(0, -0.04f, 0.02f), head + new Vector3(0, 0.02f, 0), 0.026f, frame);
        Tube(mb, bb, seat, 0.028f, frame);
        // Two stays per side, from the bracket and from the seat, meet at the rear axle. The upper
        // ones start at half the offset, 0.03, and spread to 0.06 so that they pass either side of
        // the wheel.
        foreach (float x in new[] { -0.06f, 0.06f })
        {
            Tube(mb, bb + new Vector3(x, 0, 0), BicycleRearAxle + new Vector3(x, 0, 0), 0.016f, frame);
            Tube(mb, seat + new Vector3(x * 0.5f, -0.02f, 0), BicycleRearAxle + new Vector3(x, 0, 0), 0.014f, frame);
        }
        Tube(mb, seat, seat + new Vector3(0, 0.08f, -0.02f), 0.014f, Chrome);
        // The saddle's underside is 0.1 - 0.02 = 0.08 above the seat joint, which is where the
        // post ends.
        mb.Box(seat + new Vector3(0, 0.1f, 0.0f), new Vector3(0.12f, 0.04f, 0.24f), Dark);
        mb.Cylinder(bb, 0.045f, 0.1f, 10, Steel, Euler.ToQuaternion(0f, 0f, 90f));
        return mb.Build("bicycle frame");
    }

    /// <summary>
    /// Built in the pivot's space, so it must be placed at BicycleHandlePivot. Fork, stem and bars
    /// are one mesh and turn as one.
    /// </summary>
    public static Mesh BicycleHandlebar(Color frame)
    {
        var mb = new MeshBuilder();
        // Comes to (0, -0.44, 0.13), the front axle seen from the pivot.
        var axle = BicycleFrontAxle - BicycleHandlePivot;
        foreach (float x in new[] { -0.05f, 0.05f }) Tube(mb, axle + new Vector3(x, 0, 0), new Vector3(x * 0.5f, 0.12f, 0.0f), 0.014f, frame);
        Tube(mb, new Vector3(0, 0.12f, 0), new Vector3(0, 0.26f, -0.06f), 0.02f, Chrome);
        Tube(mb, new Vector3(-0.3f, 0.3f, -0.12f), new Vector3(0.3f, 0.3f, -0.12f), 0.014f, Dark);
        // Links the top of the stem to the middle of the bar, which lies further back and higher;
        // without it the bar would float.
        Tube(mb, new Vector3(0, 0.26f, -0.06f), new Vector3(0, 0.3f, -0.12f), 0.016f, Chrome);
        return mb.Build("bicycle handlebar");
    }

    /// <summary>
    /// Turns about X through its origin. The arms point opposite ways, up at +X and down at -X, so
    /// the pedals are half a turn apart, at (0.07, 0.17, 0) and (-0.07, -0.17, 0) before turning.
    /// Centred on BottomBracket, an arm at its lowest ends at y -0.29, 0.21 above the ground.
    /// </summary>
    public static Mesh Crank()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(Vector3.Zero, 0.1f, 0.01f, 16, Steel, Euler.ToQuaternion(0f, 0f, 90f));
        Tube(mb, new Vector3(0.07f, 0, 0), new Vector3(0.07f, 0.17f, 0), 0.012f, Chrome);
        Tube(mb, new Vector3(-0.07f, 0, 0), new Vector3(-0.07f, -0.17f, 0), 0.012f, Chrome);
        return mb.Build("crank");
    }

    /// <summary>
    /// Kept out of the crank's mesh so that it can hold its own angle while the arm goes round;
    /// being centred on the origin, it pivots about its middle.
    /// </summary>
    public static Mesh Pedal()
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.09f, 0.02f, 0.07f), Dark);
        return mb.Build("pedal");
    }
}
