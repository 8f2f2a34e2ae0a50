/*
 * Builds small one-off scenes in a real game host, lets them run, and checks the outcome through
 * body state, casts and recorded callbacks. Each test hands a build delegate to With, which
 * returns a host whose scene is already built, so the locals the delegate assigns are ready to use
 * on the next line. The test then moves time on with Advance, in seconds, or Frames, in frame
 * counts, and asserts. Expected numbers follow from the geometry: Ground keeps its top at y = 0
 * and Ball defaults to a radius of 0.5, so changing either shifts many expectations. The host is
 * disposed by the test that asked for it.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Engine;

/// <summary>The physics layer's rules: triggers, masks, materials on touching contacts, determinism, no tunnelling.</summary>
public class PhysicsTests
{
    /// <summary>A game host with a one-off scene built by <paramref name="build"/>.</summary>
    internal static GameHost With(Action build)
    {
        // The caller owns the returned host and holds it in a using.
        var g = new GameHost();
        // The name is the same for every fixture, so the registration has to come right before the
        // load that uses it.
        SceneManager.Register("physics fixture", -1, _ => build());
        // The build delegate has run by the time this returns; Run relies on that when it indexes
        // its list of balls straight after With.
        g.Host.Load("physics fixture");
        return g;
    }

    internal static GameObject Ground(float size = 200f, int layer = 0, float thickness = 1f)
    {
        var go = new GameObject("ground") { layer = layer };
        // Half the thickness down puts the top face at y = 0 whatever the thickness: 1 m thick
        // gives a centre at -0.5. A ball of radius 0.5 therefore rests with its centre at 0.5.
        go.transform.position = new Vector3(0, -thickness / 2f, 0);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(size, thickness, size));
        return go;
    }

    internal static Rigidbody Ball(Vector3 at, float radius = 0.5f, float mass = 1f, string name = "ball")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>(c => c.radius = radius);
        return go.AddComponent<Rigidbody>(r => r.mass = mass);
    }

    /// <summary>
    /// Puts trigger and collision messages in one list in order of arrival. Comparing the whole
    /// list thus also catches a repeated message, a wrong order or a message of the other kind.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        public override void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.name);
        public override void OnTriggerExit(Collider other) => Seen.Add("exit " + other.name);
        public override void OnCollisionEnter(Collision c) => Seen.Add("hit " + c.gameObject.name);
    }

    [Fact]
    public void A_ball_falls_and_comes_to_rest_on_the_ground_and_reports_the_hit_once()
    {
        Rigidbody ball = null!;
        using var g = With(() => { Ground(); ball = Ball(new Vector3(0, 3, 0)); ball.gameObject.AddComponent<Recorder>(); });
        g.Host.Advance(3f);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        // A second touch after a small hop, or a repeat while resting, would add another entry and
        // fail here.
        Assert.Equal(new[] { "hit ground" }, ball.GetComponent<Recorder>()!.Seen);
    }

    [Fact]
    public void A_trigger_never_pushes_and_reports_one_entry_and_one_exit()
    {
        Rigidbody ball = null!;
        Recorder zone = null!;
        using var g = With(() =>
        {
            var t = new GameObject("zone");
            t.transform.position = new Vector3(0, 5, 0);
            t.AddComponent<BoxCollider>(c => { c.size = new Vector3(4, 1, 4); c.isTrigger = true; });
            zone = t.AddComponent<Recorder>();
            ball = Ball(new Vector3(0, 8, 0));
            ball.gameObject.AddComponent<Recorder>();
            // With gravity off and no ground in the scene, only the zone could change the ball's
            // speed. The zone spans y 4.5 to 5.5, so the ball of radius 0.5 meets it at y = 6
            // after 0.4 s and leaves at y = 4 after 0.8 s, well within the 2 s run.
            ball.useGravity = false;
            ball.velocity = new Vector3(0, -5, 0);
        });
        g.Host.Advance(2f);
        Assert.Equal(-5f, ball.velocity.Y, 3);
        Assert.Equal(new[] { "enter ball", "exit ball" }, zone.Seen);
        Assert.Equal(new[] { "enter zone", "exit zone" }, ball.GetComponent<Recorder>()!.Seen);
    }

    [Fact]
    public void Casts_see_only_the_layers_of_their_mask()
    {
        // The low box sits between the ray's start and the ground, on another layer. A cast for
        // layer 8 must pass through it, and one for layer 9 must stop at its top, y = 1.5, which
        // is 3.5 from the start at y = 5.
        using var g = With(() => { Ground(layer: 8); var wall = new GameObject("low") { layer = 9 }; wall.transform.position = new Vector3(0, 1, 0); wall.AddComponent<BoxCollider>(); });
        g.Host.Frames(2);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << 9));
        Assert.Equal("low", hit.collider!.name);
        Assert.Equal(3.5f, hit.distance, 2);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f, 1 << 8));
        Assert.Equal("ground", hit.collider!.name);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, 1 << 3));
        // The ground is 5 m below the start, so a reach of 4.4 m ends short of it even though the
        // mask matches.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 4.4f, 1 << 8));
        Assert.True(Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out hit, 10f, 1 << 8));
        // The distance is the travel of the sphere's centre, which stops one radius above the
        // ground: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.distance, 1);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.False(Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 10f, 1 << 3));
    }

    /// <summary>
    /// A 2 × 2 × 2 box at (0, 1, 0) on layer 9 (a wall turned 45° through (6, 1, 6) along x + z = 12, a trigger at x = -6),
    /// and a 4.4 × 1.4 × 1.8 car-sized query: where it stands, which layers it minds, turned or not.
    /// </summary>
    public static TheoryData<string, float, float, float, int, bool> Boxes => new()
    {
        { "on the box", 0f, 0f, 0f, -1, true },
        { "beside it, clear by 0.1 m", 0f, 2f, 0f, -1, false },
        { "its end in the box", 0f, 0f, 2.8f, 1 << 9, true },
        { "turned 90° so its end is clear", 90f, 0f, 2.4f, -1, false },
        { "turned 90° so its end reaches in", 90f, 0f, 1.8f, -1, true },
        { "a layer the mask leaves out", 0f, 0f, 0f, 1 << 3, false },
        { "a trigger only", 0f, -6f, 0f, -1, false },
        { "across the turned wall", 0f, 7f, 5f, -1, true },
        { "inside the turned wall's bounds, clear of it", 0f, 4f, 4f, -1, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_check_finds_solid_colliders_of_its_mask_where_it_overlaps(string where, float yaw, float x, float z, int mask, bool hits)
    {
        using var g = With(() =>
        {
            var box = new GameObject("box") { layer = 9 };
            box.transform.position = new Vector3(0, 1, 0);
            box.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 2));
            var wall = new GameObject("wall") { layer = 9 };
            // The turn runs the wall's long side along x + z = 12, so its axis-aligned bounds
            // cover far more ground than the wall itself. The query at (4, 4) reaches into those
            // bounds, but its nearest corner (4.9, 6.2) is still about 0.64 m from the wall's
            // middle plane, beyond the 0.25 m half thickness. A check by bounds alone would report
            // a hit there.
            wall.transform.SetPositionAndRotation(new Vector3(6, 1, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(8, 2, 0.5f));
            var trigger = new GameObject("trigger");
            trigger.transform.position = new Vector3(-6, 1, 0);
            trigger.AddComponent<BoxCollider>(c => { c.size = new Vector3(3, 3, 3); c.isTrigger = true; });
        });
        g.Host.Frames(2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // The size is given as half extents: 2.2 along z is the 4.4 m length. At z = 2.8 the near
        // end lies at 0.6, inside the box that ends at 1. Turned by 90° the half extent along z is
        // 0.9, so z = 2.4 starts at 1.5 and is clear, while z = 1.8 starts at 0.9 and overlaps.
        Assert.True(hits == Physics.CheckBox(new Vector3(x, 1.2f, z), new Vector3(0.9f, 0.7f, 2.2f), turn, mask), where);
    }

    [Fact]
    public void A_box_check_leaves_out_the_body_it_is_told_to_ignore()
    {
        Rigidbody ball = null!;
        // Kinematic, so the ball does not fall out of the queried box during the frames before the
        // check.
        using var g = With(() => { ball = Ball(new Vector3(0, 3, 0)); ball.isKinematic = true; });
        g.Host.Frames(2);
        // Shows that the ball is found when nothing is ignored; without this the next check would
        // also pass in an empty scene.
        Assert.True(Physics.CheckBox(new Vector3(0, 3, 0), Vector3.One, Quaternion.Identity));
        Assert.False(Physics.CheckBox(new Vector3(0, 3, 0), Vector3.One, Quaternion.Identity, ignore: ball));
    }

    /// <summary>
    /// Changes one shared material while the contact it governs already exists, first to no
    /// friction and then back. A contact that kept the friction it was created with would fail one
    /// of the two halves.
    /// </summary>
    [Fact]
    public void A_friction_change_reaches_a_ball_that_is_already_sliding()
    {
        Rigidbody ball = null!;
        var slick = new PhysicsMaterial("slick") { dynamicFriction = 1f, frictionCombine = PhysicsMaterialCombine.Multiply };
        using var g = With(() =>
        {
            Ground().GetComponent<BoxCollider>()!.material = new PhysicsMaterial("ground") { dynamicFriction = 1f };
            var go = new GameObject("box");
            go.transform.position = new Vector3(0, 0.5f, 0);
            // A box despite the variable's name: it has to slide, since a sphere would start
            // rolling and friction would not bring it to rest.
            go.AddComponent<BoxCollider>(c => c.material = slick);
            ball = go.AddComponent<Rigidbody>();
        });
        g.Host.Advance(0.5f); // settled and touching
        // Set after the box has settled and before it is pushed, so the sliding happens on the
        // existing contact.
        slick.dynamicFriction = 0f;
        ball.velocity = new Vector3(5, 0, 0);
        g.Host.Advance(1f);
        Assert.True(ball.velocity.X > 4.5f, $"no friction expected after the change, velocity {ball.velocity.X}");
        slick.dynamicFriction = 1f;
        g.Host.Advance(1f);
        Assert.True(ball.velocity.X < 0.5f, $"friction expected again, velocity {ball.velocity.X}");
    }

    static Vector3[] Run()
    {
        var balls = new List<Rigidbody>();
        using var g = With(() =>
        {
            Ground();
            // Neighbours in the sequence start about 1.14 m or more apart, so no balls overlap at
            // first. Their columns are closer than one diameter, though, so they strike each other
            // while falling, and a difference in contact order would show in the final positions.
            for (int i = 0; i < 12; i++) balls.Add(Ball(new Vector3((i % 4) * 0.7f, 1 + i * 0.9f, (i / 4) * 0.45f)));
        });
        balls[0].velocity = new Vector3(3, 0, 1);
        g.Host.Advance(4f);
        // The positions are copied to an array before the using disposes the host.
        return balls.Select(b => b.transform.position).ToArray();
    }

    [Fact]
    public void The_same_start_gives_the_same_positions()
    {
        var a = Run();
        var b = Run();
        // Compared without a tolerance: the two runs must agree exactly, not just closely.
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_resting_body_with_drag_falls_asleep_and_wakes_when_pushed()
    {
        Rigidbody box = null!;
        using var g = With(() =>
        {
            Ground();
            var go = new GameObject("box");
            go.transform.position = new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>();
            box = go.AddComponent<Rigidbody>(r => { r.drag = 0.5f; r.angularDrag = 0.5f; });
        });
        g.Host.Advance(4f);
        // Must hold before the push, or the waking below would show nothing.
        Assert.True(box.IsSleeping);
        box.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        g.Host.Frames(3);
        Assert.False(box.IsSleeping);
        Assert.True(box.transform.position.Z > 0.05f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(80f)]
    public void A_fast_sphere_does_not_pass_through_a_thin_ramp_mesh(float speed)
    {
        Rigidbody ball = null!;
        using var g = With(() =>
        {
            Ground();
            // A steep ramp face 0.3 thick, as levels build them from meshes.
            var mb = new Kickstand.Engine.Rendering.MeshBuilder();
            // The tilt of -0.5 rad leans the top towards the ball; at the ball's height of 1.5 the
            // near face is at about z = 10.1, hence the limit of 11 below rather than 10.
            mb.Box(new Vector3(0, 2, 0), new Vector3(12, 4, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), Kickstand.Engine.Rendering.Color.white);
            var ramp = new GameObject("ramp");
            ramp.transform.position = new Vector3(0, 0, 10);
            MeshCollider.Create(ramp, mb.Build("ramp"));
            ball = Ball(new Vector3(0, 1.5f, 0));
            ball.useGravity = false;
            ball.velocity = new Vector3(0, 0, speed);
        });
        g.Host.Advance(1f);
        Assert.True(ball.transform.position.Z < 11f, $"ball at z {ball.transform.position.Z}");
    }

    /// <summary>
    /// In a 0.02 s step 80 m/s covers 1.6 m, more than a 0.3 m or 0.5 m wall plus the ball's 1 m
    /// diameter. Looking for overlap only where steps end could therefore miss those walls
    /// entirely.
    /// </summary>
    public static TheoryData<float, float> Thin = new()
    {
        // speed (twice the fastest bike's top speed included), wall thickness used by levels
        { 40f, 0.5f }, { 80f, 0.5f }, { 40f, 0.3f }, { 80f, 0.3f }, { 80f, 1f },
    };

    [Theory]
    [MemberData(nameof(Thin))]
    public void A_fast_sphere_does_not_pass_through_a_thin_wall(float speed, float thickness)
    {
        Rigidbody ball = null!;
        using var g = With(() =>
        {
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(0, 0, 10);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(20, 20, thickness));
            ball = Ball(Vector3.Zero);
            ball.useGravity = false;
            ball.velocity = new Vector3(0, 0, speed);
        });
        g.Host.Advance(1f);
        // Unstopped, the ball would be at z = 40 or 80 by now; z = 10 is the middle of the wall.
        Assert.True(ball.transform.position.Z < 10f, $"ball at z {ball.transform.position.Z}");
    }

    /// <summary>
    /// The last name is the fallback branch in the test, so a new case needs its own branch and its
    /// own expected distance there.
    /// </summary>
    public static TheoryData<string> StaticMoves => new() { "itself", "its parent", "a new parent" };

    [Theory, MemberData(nameof(StaticMoves))]
    public void A_collider_without_a_body_is_found_where_it_was_moved(string moved)
    {
        GameObject wall = null!, holder = null!, other = null!;
        using var g = With(() =>
        {
            holder = new GameObject("holder");
            other = new GameObject("other");
            other.transform.position = new Vector3(0, 0, 40);
            wall = new GameObject("wall", holder.transform);
            wall.transform.localPosition = new Vector3(0, 0, 10);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(4, 4, 1));
        });
        g.Host.Frames(3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        // Half the wall's 1 m depth lies in front of its centre at z = 10.
        Assert.Equal(9.5f, hit.distance, 2);
        if (moved == "itself") wall.transform.position = new Vector3(0, 0, 30);
        else if (moved == "its parent") holder.transform.position = new Vector3(0, 0, 20);
        else
        {
            // Its new parent then moves on its own: the wall goes with it.
            wall.transform.SetParent(other.transform, false);
            // Lets the engine take in the new parent first, so the parent's move afterwards is a
            // change of its own and not part of the reparenting.
            g.Host.Frames(3);
            other.transform.position = new Vector3(0, 0, 50);
        }
        g.Host.Frames(3);
        // The local offset of 10 is kept under the new parent, so the wall ends at 50 + 10 = 60
        // and its face at 59.5. The other two moves both put its centre at 30.
        float expected = moved == "a new parent" ? 59.5f : 29.5f;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f), moved);
        Assert.Equal(expected, hit.distance, 2);
    }

    [Fact]
    public void A_kinematic_body_walked_by_its_transform_stays_with_it_and_pushes_what_it_walks_into()
    {
        GameObject walker = null!;
        Rigidbody ball = null!;
        using var g = With(() =>
        {
            Ground();
            walker = new GameObject("walker");
            walker.transform.position = new Vector3(0, 1, 0);
            walker.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 2, 1));
            walker.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
            ball = Ball(new Vector3(0, 0.5f, 3f));
        });
        g.Host.Frames(10);
        for (int i = 1; i <= 240; i++)
        {
            // Small steps of 0.03 m per frame, 7.2 m in all, so the walker meets the ball on its
            // way instead of appearing beyond it.
            walker.transform.position = new Vector3(0, 1, i * 0.03f);
            g.Host.Frames(1);
        }
        g.Host.Frames(2);
        Assert.Equal(7.2f, walker.transform.position.Z, 3);
        // Cast from the side at the walker's final z: the transform alone could be right while the
        // collider had stayed behind.
        Assert.True(Physics.Raycast(new Vector3(3, 1, 7.2f), -Vector3.UnitX, out var hit, 10f));
        Assert.Same(walker, hit.collider.gameObject);
        // The ball started at z = 3 and must now be beyond the walker's centre at 7.2, so it was
        // pushed along and not passed through.
        Assert.True(ball.transform.position.Z > 7.5f, $"ball at {ball.transform.position}");
    }
}
