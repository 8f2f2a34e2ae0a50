/*
 * Tests what moves around a bike: the rider's spine, hands and feet, the orbiting camera, a
 * display wheel and the bicycle's pedals. The rider tests use a whole bike or a bare chain of
 * three objects, and the camera tests share a nested fixture that builds a vehicle, a pivot and a
 * camera. Time passes only when a test runs frames, so values that ease toward a goal are read
 * after many frames. The simulated pointer is static and is cleared when the camera fixture is
 * disposed.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Animation;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.Engine;

namespace Kickstand.Tests.Vehicles;

/// <summary>The rider's targets and IK, the orbit camera and the wheel spin.</summary>
public class RiderAndCameraTests
{
    [Theory]
    [InlineData(true, 0f, 2f)]
    [InlineData(true, 1f, 2f / 7f)]
    [InlineData(true, -1f / 12f, 2f)]  // backward slower than MaxSpeed/6: clamped to 2
    [InlineData(true, -1f / 3f, 0f)]   // backward faster than that: clamped to 0
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, 0f)]
    public void The_spine_target_rises_with_slowness_when_forward_lean_is_on(bool lean, float speedFraction, float lift)
    {
        // The rows with lean on fit 2 / (1 + 6s), held between 0 and 2, where s is the speed
        // fraction. Full speed gives 2/7, s = -1/12 gives 4 and is cut to 2, and s = -1/3 gives -2
        // and is raised to 0.
        using var f = new BikeFixture();
        var anim = f.Bike.Rider.GetComponent<BikerAnimation>()!;
        anim.spineForwardLean = lean;
        f.C.carVelocity = new Vector3(0f, 0f, speedFraction * f.C.MaxSpeed);
        var rootBefore = anim.RootPositionTarget.transform.localPosition;
        // Update is called by hand and no frame runs after the velocity is set, so the physics
        // cannot replace that velocity before it is read.
        anim.Update();
        var st = anim.SplineTarget.transform;
        Assert.Equal(anim.splineTargetOffset.Y + lift, st.localPosition.Y, 4);
        Assert.Equal(anim.splineTargetOffset.X, st.localPosition.X);
        Assert.Equal(anim.splineTargetOffset.Z, st.localPosition.Z);
        Assert.Equal(Quaternion.Identity, st.localRotation);
        var root = anim.RootPositionTarget.transform.localPosition;
        // Only X is forced to 0; height and depth must keep the values they had before the call.
        Assert.Equal(new Vector3(0f, rootBefore.Y, rootBefore.Z), root);
    }

    [Fact]
    public void Hands_and_feet_reach_their_targets_on_the_bike()
    {
        using var f = new BikeFixture();
        // Throttle and steering stay on for the whole second, so the limbs are checked on a
        // moving, turning bike and not in the pose it was built with.
        f.C.Accelerate(); f.C.Right();
        f.Seconds(1f);
        var anim = f.Bike.Rider.GetComponent<Animator>()!;
        var p = f.Bike.Animation_Points;
        Assert.True(Vector3.Distance(anim.GetBoneTransform(HumanBodyBones.RightFoot)!.position, p.rightFoot.transform.position) < 0.02f);
        Assert.True(Vector3.Distance(anim.GetBoneTransform(HumanBodyBones.LeftFoot)!.position, p.leftFoot.transform.position) < 0.02f);
        // The hands are allowed 0.06 from their targets, three times what the feet get.
        Assert.True(Vector3.Distance(anim.GetBoneTransform(HumanBodyBones.RightHand)!.position, p.rightHand.transform.position) < 0.06f);
        Assert.True(Vector3.Distance(anim.GetBoneTransform(HumanBodyBones.LeftHand)!.position, p.leftHand.transform.position) < 0.06f);
        // Targets follow the layout: mirrored about their groups.
        Assert.Equal(-p.rightHand.transform.localPosition.X, p.leftHand.transform.localPosition.X);
        Assert.Equal(-p.rightFoot.transform.localPosition.X, p.leftFoot.transform.localPosition.X);
    }

    [Fact]
    public void Two_bone_ik_reaches_a_target_in_range_and_bends_toward_the_hint()
    {
        using var g = PhysicsTests.With(() => { });
        var a = new GameObject("a"); var b = new GameObject("b", a.transform); var c = new GameObject("c", b.transform);
        // Two bones of length 1 hang straight down, so the limb reaches 2. The first target is
        // about 1.34 away and needs a bent joint.
        b.transform.localPosition = new Vector3(0, -1, 0); c.transform.localPosition = new Vector3(0, -1, 0);
        var target = new Vector3(0f, -1.2f, 0.6f);
        HumanoidRig.SolveTwoBone(a.transform, b.transform, c.transform, target, new Vector3(0f, -1f, 5f));
        Assert.True(Vector3.Distance(c.transform.position, target) < 1e-3f);
        // Two poses put the end on this target, with the joint at Z of about 0.96 or -0.36. The
        // limit of 0.3 accepts only the one on the hint's side.
        Assert.True(b.transform.position.Z > 0.3f, "the joint bends toward the hint");
        // This solve starts from the bent pose left by the first one. The target is 5 away, so the
        // end should stop at full reach, 2 below the root.
        HumanoidRig.SolveTwoBone(a.transform, b.transform, c.transform, new Vector3(0, -5f, 0), Vector3.UnitZ);
        Assert.True(Vector3.Distance(c.transform.position, new Vector3(0, -2f, 0)) < 1e-2f, "out of reach: the limb points straight at it");
    }

    /// <summary>
    /// Puts the pivot at the vehicle's position and the camera under the pivot, so turning the
    /// pivot carries the camera round the vehicle at a constant distance.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameHost G;
        public readonly CameraMove2 Rig;
        public readonly Camera Cam;
        public Fixture(float fov = 60f)
        {
            // C# does not let a lambda assign readonly fields, even inside a constructor, so the
            // objects pass through these locals.
            CameraMove2 rig = null!; Camera cam = null!;
            G = PhysicsTests.With(() =>
            {
                var v = new GameObject("vehicle");
                v.transform.position = new Vector3(10f, 0f, 5f);
                var pivot = new GameObject("Orbit");
                pivot.transform.position = v.transform.position;
                var camGo = new GameObject("cam", pivot.transform);
                camGo.transform.localPosition = new Vector3(0f, 2f, -6f);
                cam = camGo.AddComponent<Camera>(c => c.fieldOfView = fov);
                rig = pivot.AddComponent<CameraMove2>(m => m.vehicleRoot = v);
            });
            Rig = rig; Cam = cam;
            G.Host.Frames(1);
        }
        /// <summary>
        /// The simulated pointer outlives the host. Without Clear, a finger left down by one test
        /// would still be down in the next.
        /// </summary>
        public void Dispose() { Input.Simulated.Clear(); G.Dispose(); }
    }

    [Fact]
    public void Untouched_the_rig_drifts_round_the_vehicle_slowly_and_the_view_widens_to_60()
    {
        using var f = new Fixture(fov: 52f);
        var camStart = f.Cam.transform.position;
        f.G.Host.Frames(600);
        // The idle drift counts as a drag of 0.02 pixels at a gain of 5, which is a rate of 0.1.
        Assert.Equal(5f * 0.02f, f.Rig.OrbitRate, 3);
        Assert.InRange(f.Cam.fieldOfView, 59.9f, 60f);
        // The camera keeps its distance from the vehicle while it circles.
        var centre = new Vector3(10f, 0f, 5f);
        Assert.Equal(Vector3.Distance(camStart, centre), Vector3.Distance(f.Cam.transform.position, centre), 3);
        // A rig that never moved would also keep its distance, so this check is needed beside the
        // one above.
        Assert.NotEqual(camStart, f.Cam.transform.position);
    }

    [Fact]
    public void A_fast_drag_counts_as_two_pixels_and_a_resting_finger_freezes_the_rate()
    {
        using var f = new Fixture();
        Input.Simulated.Pointer = new Vector2(100, 300);
        Input.Simulated.PointerDown = true;
        f.G.Host.Frames(1);
        // The pointer moves 40 pixels a frame. Counted in full that would head for a rate of 200;
        // held to 2 pixels it settles at 10. The 400 frames give the rate and the view time to
        // settle.
        for (int i = 0; i < 400; i++) { Input.Simulated.Pointer = new Vector2(100 + (i + 1) * 40, 300); f.G.Host.Frames(1); }
        Assert.Equal(5f * 2f, f.Rig.OrbitRate, 2);
        Assert.InRange(f.Cam.fieldOfView, 50f, 50.2f);
        float rate = f.Rig.OrbitRate;
        f.G.Host.Frames(30); // finger rests: nothing changes
        Assert.Equal(rate, f.Rig.OrbitRate);
        // The first step jumps right, from 16100 to 20000, and the other 399 go left, enough to
        // pull the rate over to -10.
        for (int i = 0; i < 400; i++) { Input.Simulated.Pointer = new Vector2(20000 - i * 40, 300); f.G.Host.Frames(1); }
        Assert.Equal(-10f, f.Rig.OrbitRate, 2);
        Input.Simulated.PointerDown = false;
        f.G.Host.Frames(600);
        // The drift goes back to its positive direction even though the last drag was to the left.
        Assert.Equal(0.1f, f.Rig.OrbitRate, 3);
    }

    [Fact]
    public void The_first_moving_drag_snaps_a_wide_view_into_50_to_60()
    {
        using var f = new Fixture(fov: 75f);
        // The fixture has already run a frame, which may have changed the view, so the wide angle
        // is set again.
        f.Cam.fieldOfView = 75f;
        Input.Simulated.Pointer = new Vector2(100, 300);
        Input.Simulated.PointerDown = true;
        f.G.Host.Frames(1);
        Assert.Equal(75f, f.Cam.fieldOfView); // a touch that just began has not moved
        Input.Simulated.Pointer = new Vector2(101, 300);
        f.G.Host.Frames(1);
        float dt = Time.deltaTime;
        // 75 is first cut to 60 and then eased toward 50 by one frame's time: with a frame of 1/60
        // s the result is about 59.83.
        Assert.Equal(60f + (50f - 60f) * dt, f.Cam.fieldOfView, 3);
    }

    [Fact]
    public void A_display_wheel_turns_60_degrees_a_second()
    {
        using var g = PhysicsTests.With(() => BikeFactory.BuildDisplayModel(VehicleCatalog.All[2], null));
        var wheel = Runtime.FindAnyByName("WheelB")!;
        g.Host.Frames(1);
        var before = wheel.transform.localRotation;
        g.Host.Advance(1f);
        float turned = Euler.Angle(before, wheel.transform.localRotation);
        // One second gives a turn well under 180 degrees, beyond which the angle between two
        // rotations would shrink again. Zero decimals compares whole degrees.
        Assert.Equal(60f, turned, 0);
    }
}

public class BicycleTests
{
    [Fact]
    public void The_bicycle_is_slower_silent_and_its_feet_ride_the_turning_pedals()
    {
        Kickstand.Game.Vehicles.BikeReferences b = null!;
        using var g = PhysicsTests.With(() => { PhysicsTests.Ground(600f); b = BikeFactory.CreateBicycle(Vector3.Zero, 0f); });
        var c = b.Controller;
        Assert.True(b.IsBicycle);
        Assert.Null(c.engineSound.clip);
        Assert.True(c.MaxSpeed < BikeTuning.Motorbike.MaxSpeed * 0.6f);
        var crank = b.Rider.GetComponent<PedalCrank>()!;
        var anim = b.Rider.GetComponent<Animator>()!;
        c.Accelerate();
        g.Host.Advance(4.5f);
        Assert.True(c.carVelocity.Z > 0.8f * c.MaxSpeed);
        float a0 = crank.Angle;
        // The foot is measured relative to the body, so the bicycle's own travel during the 7
        // frames does not count as pedalling.
        var foot0 = anim.GetBoneTransform(HumanBodyBones.RightFoot)!.position - b.Body.transform.position;
        g.Host.Frames(7);
        Assert.NotEqual(a0, crank.Angle);
        var foot1 = anim.GetBoneTransform(HumanBodyBones.RightFoot)!.position - b.Body.transform.position;
        Assert.True(Vector3.Distance(foot0, foot1) > 0.02f, "the foot moves round with the pedal");
        Assert.True(Vector3.Distance(anim.GetBoneTransform(HumanBodyBones.RightFoot)!.position, b.Animation_Points.rightFoot.transform.position) < 0.03f);
    }
}
