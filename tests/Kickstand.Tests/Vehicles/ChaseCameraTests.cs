using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.Engine;

namespace Kickstand.Tests.Vehicles;

/// <summary>The chase camera: frame-rate independent, drops back and widens with speed, leads into turns, never behind terrain.</summary>
public class ChaseCameraTests
{
    /// <summary>Moves its object along +Z at <see cref="speed"/>, turning at <see cref="turnRate"/> degrees a second.</summary>
    sealed class Mover : Component
    {
        public float speed, turnRate;
        public override void Update()
        {
            float dt = Time.deltaTime;
            // Turns about the world's vertical first and then moves along the new heading. At 60
            // frames a second, 30°/s and 20 m/s make 0.5° and 0.33 m a frame, so a curve is a
            // chain of short straight pieces whose shape depends slightly on the frame rate.
            transform.rotation = Euler.ToQuaternion(0f, turnRate * dt, 0f) * transform.rotation;
            transform.position += transform.forward * (speed * dt);
        }
    }

    sealed class Rig : IDisposable
    {
        public readonly GameHost G;
        public Mover Target = null!;
        public ChaseCamera Chase = null!;
        public Camera Cam = null!;
        public Rig(float speed, float turnRate, Action? extra = null, float fps = 60f)
        {
            G = PhysicsTests.With(() =>
            {
                PhysicsTests.Ground(2000f);
                // Scenery is added before the target and the camera, so it is already there when
                // the camera is attached.
                extra?.Invoke();
                var t = new GameObject("PlayerVehicle");
                t.transform.position = new Vector3(0f, 0.5f, 0f);
                Target = t.AddComponent<Mover>(m => { m.speed = speed; m.turnRate = turnRate; });
                var cg = new GameObject("Main Camera");
                Cam = cg.AddComponent<Camera>(c => c.fieldOfView = 60f);
                Chase = ChaseCamera.Attach(Cam, t.transform);
            });
            G.Host.RealDelta = 1f / fps;
        }
        public Vector3 Cam2Target => Target.transform.position - Cam.transform.position;
        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void The_camera_ends_up_in_the_same_place_at_30_and_144_frames_a_second()
    {
        Vector3 At(float fps)
        {
            using var r = new Rig(20f, 30f, fps: fps);
            r.G.Host.Advance(3f);
            // Measured from the target, because the target itself ends at slightly different
            // points at the two frame rates.
            return r.Cam.transform.position - r.Target.transform.position;
        }
        var slow = At(30f); var fast = At(144f);
        Assert.True(Vector3.Distance(slow, fast) < 0.15f, $"30 fps {slow} vs 144 fps {fast}");
    }

    [Fact]
    public void At_speed_the_camera_drops_back_and_the_view_widens_a_little()
    {
        float restDist, restFov, fastDist, fastFov;
        // Only the horizontal distance is taken, so a change in the camera's height cannot pass
        // for dropping back.
        using (var r = new Rig(0f, 0f)) { r.G.Host.Advance(3f); restDist = new Vector2(r.Cam2Target.X, r.Cam2Target.Z).Length(); restFov = r.Cam.fieldOfView; }
        using (var r = new Rig(26f, 0f)) { r.G.Host.Advance(4f); fastDist = new Vector2(r.Cam2Target.X, r.Cam2Target.Z).Length(); fastFov = r.Cam.fieldOfView; }
        Assert.Equal(60f, restFov, 1);
        Assert.InRange(fastDist - restDist, 0.8f, 2.1f);
        Assert.InRange(fastFov, 64f, 69.5f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void In_a_steady_turn_the_view_leads_toward_the_inside(float turnRate)
    {
        using var r = new Rig(15f, turnRate);
        r.G.Host.Advance(3f);
        var cam = r.Cam.transform;
        // Where the view points, relative to the target, seen from the camera: positive = to the right of it.
        var toTarget = Vector3.Normalize(r.Cam2Target);
        // The vertical part of this cross product is positive when the view points to the right of
        // the target. With the target straight ahead along +Z and the view turned 3° right it is
        // about 0.05, the least lead accepted.
        float side = Vector3.Dot(Vector3.Cross(toTarget, cam.forward), Vector3.UnitY);
        Assert.True(MathF.Sign(side) == MathF.Sign(turnRate) && MathF.Abs(side) > 0.05f, $"turning {turnRate}: view side {side}");
    }

    [Fact]
    public void A_wall_behind_the_vehicle_pulls_the_camera_in_front_of_it()
    {
        // A wall 3 m behind a standing target: the camera's rest spot (6 m back) is inside or beyond it.
        using var r = new Rig(0f, 0f, () =>
        {
            var w = new GameObject("wall");
            w.transform.position = new Vector3(0f, 2f, -3.5f);
            w.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 4f, 1f));
        });
        r.G.Host.Advance(1f);
        // The wall fills z -4 to -3, so anything above -3 is on the target's side of it.
        Assert.True(r.Cam.transform.position.Z > -3f, $"camera at {r.Cam.transform.position}");
    }

    /// <summary>How far behind the target a wall stands (metres), as a parked car or a bus right behind a car would.</summary>
    [Theory]
    [InlineData(1.4f)]
    [InlineData(2.2f)]
    public void Something_close_behind_lifts_the_camera_over_the_vehicle_instead_of_into_it(float behind)
    {
        using var r = new Rig(0f, 0f, () =>
        {
            var w = new GameObject("bus");
            w.transform.position = new Vector3(0f, 1.5f, -behind - 1f);
            w.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 3f, 2f));
        });
        r.G.Host.Advance(1f);
        var c = r.Cam.transform.position;
        var t = r.Target.transform.position;
        Assert.True(c.Z > -behind, $"camera behind the wall at {c}");
        // A car's roof stands about 1 m over its centre: the camera must be well above it (pulled straight in, it sat
        // 1.2-1.4 m over the centre, in the roof).
        Assert.True(c.Y > t.Y + 1.9f, $"camera at {c.Y:0.00} m, target at {t.Y:0.00} m");
    }

    [Fact]
    public void An_awning_behind_the_vehicle_pulls_the_camera_in_and_stops_nothing_else()
    {
        // A shop's awning over the sidewalk, where the camera would rest: it is for the camera alone.
        Rigidbody ball = null!;
        using var r = new Rig(0f, 0f, () =>
        {
            Kickstand.Game.State.Layers.KeepViewBlocksApart();
            var a = new GameObject("awning") { layer = Kickstand.Game.State.Layers.ViewBlock };
            a.transform.position = new Vector3(0f, 2.7f, -5.5f);
            a.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 0.9f, 1.7f));
            ball = PhysicsTests.Ball(new Vector3(3f, 4f, -5.5f));
        });
        r.G.Host.Advance(1.5f);
        var c = r.Cam.transform.position;
        bool inside = c.Z > -6.35f && c.Z < -4.65f && c.Y > 2.25f && c.Y < 3.15f;
        Assert.False(inside, $"camera inside the awning at {c}");
        Assert.True(c.Z > -4.65f, $"camera behind the awning at {c}");
        Assert.True(ball.position.Y < 1f, $"a ball rests on the camera's shape at {ball.position}");
    }

    [Fact]
    public void Over_a_crest_the_camera_stays_above_the_ground_behind()
    {
        // A long slope rising behind the target, higher than the camera's rest height.
        using var r = new Rig(0f, 0f, () =>
        {
            var hill = new GameObject("hill");
            hill.transform.SetPositionAndRotation(new Vector3(0f, 0f, -8f), Euler.ToQuaternion(-25f, 0f, 0f));
            hill.AddComponent<BoxCollider>(b => b.size = new Vector3(30f, 1f, 12f));
        });
        r.G.Host.Advance(1.5f);
        var p = r.Cam.transform.position;
        // The ray starts 20 m above the camera, so a camera buried in the hill still finds the
        // surface over its head and fails the height check.
        Assert.True(Physics.Raycast(p + Vector3.UnitY * 20f, -Vector3.UnitY, out var hit, 40f));
        Assert.True(p.Y > hit.point.Y + 0.2f, $"camera {p.Y} over ground {hit.point.Y}");
    }
}
