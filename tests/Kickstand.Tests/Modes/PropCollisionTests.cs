using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;
using Kickstand.Engine.Physics;
using Kickstand.Game.Modes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.Engine;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Tests.Modes;

/// <summary>
/// A rider at full throttle into a prop is stopped by it (or glances off it): never through it, never up it.
/// The props carry the solid shapes the levels give them, on flat ground in front of a motorbike heading +Z.
/// </summary>
public class PropCollisionTests
{
    public static readonly TheoryData<SolidProp, float, float, float> Props = new()
    {
        // kind, distance of the prop ahead, its yaw, its offset to the side
        { SolidProp.Pine, 10f, 0f, 0f },
        { SolidProp.Pine, 10f, 0f, 0.4f },        // hit off-centre: it glances off
        { SolidProp.RoundTree, 10f, 0f, 0f },
        { SolidProp.Birch, 10f, 0f, 0f },
        { SolidProp.LampPost, 10f, 0f, 0f },
        { SolidProp.Rock, 10f, 0f, 0f },
        { SolidProp.HayBale, 10f, 0f, 0f },
        { SolidProp.FenceSection, 10f, 90f, 0f }, // a section across the path
        { SolidProp.Barn, 14f, 0f, 0f },
        { SolidProp.House, 14f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void A_rider_at_full_throttle_is_stopped_by_the_prop_not_let_through_or_up_it(SolidProp kind, float ahead, float yaw, float offset)
    {
        BikeReferences bike = null!;
        Collider solid = null!;
        using var g = PhysicsTests.With(() =>
        {
            PhysicsTests.Ground(200f);
            var prop = new GameObject(kind.ToString());
            prop.transform.position = new Vector3(offset, 0f, ahead);
            prop.transform.rotation = Euler.ToQuaternion(0f, yaw, 0f);
            solid = LevelProps.AddSolid(prop, kind);
            bike = BikeFactory.CreateMotorbike(VehicleCatalog.All[0], Vector3.Zero, 0f);
            // As the ride scenes fit it.
            bike.Controller.rb.gameObject.AddComponent<PropImpact>();
        });
        g.Host.Frames(3);
        var (min, max) = solid.bounds;
        bool round = solid is CapsuleCollider;
        var sphere = bike.Controller.rb;
        float r = sphere.GetComponent<SphereCollider>()!.radius;

        // Gap between the sphere's surface and the prop's outline, seen from above.
        float Gap(Vector3 p)
        {
            if (round)
            {
                var c = (min + max) / 2f;
                return new Vector2(p.X - c.X, p.Z - c.Z).Length() - (max.X - min.X) / 2f - r;
            }
            float dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f), dz = MathF.Max(MathF.Max(min.Z - p.Z, p.Z - max.Z), 0f);
            bool inside = p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z;
            return inside ? -1f : new Vector2(dx, dz).Length() - r;
        }

        bike.Controller.Accelerate();
        float wheelClosest = float.MaxValue;
        float closest = float.MaxValue, afterImpact = float.MaxValue, highest = float.MinValue, leastUpright = 1f;
        int touched = -1;
        for (int i = 0; i < 5 * 60; i++)
        {
            g.Host.Frames(1);
            var p = sphere.position;
            float gap = Gap(p);
            if (touched < 0 && gap < 0.1f) touched = i;
            closest = MathF.Min(closest, gap);
            // The step that meets the prop may overlap it by a step's travel; the contact pushes the sphere out.
            if (touched >= 0 && i > touched + 15) afterImpact = MathF.Min(afterImpact, gap);
            highest = MathF.Max(highest, p.Y);
            // The front tyre's leading edge, ahead of the sphere on the bike's heading.
            var tip = p + bike.Body.transform.forward * (BikeMeshes.FrontAxle.Z + BikeMeshes.WheelRadius);
            // How far the tyre's edge is from the prop's outline (negative: inside it).
            float wheelGap = round ? Gap(tip) + r : min.Z - tip.Z;
            wheelClosest = MathF.Min(wheelClosest, wheelGap);
            if (touched < 0 && wheelGap < 0.1f && offset == 0f) touched = i;
            leastUpright = MathF.Min(leastUpright, Vector3.Dot(bike.Body.transform.up, Vector3.UnitY));
        }
        // It ran into the prop, its centre never got inside, and it did not stay sunk in it.
        Assert.True(touched >= 0, $"the bike never reached the prop (closest {closest:0.00} m)");
        Assert.True(closest > -r, $"the sphere went {-closest:0.00} m into the prop");
        Assert.True(afterImpact > -0.06f, $"the sphere stayed {-afterImpact:0.00} m inside the prop");
        // Nor did the front wheel, which reaches well ahead of the sphere.
        if (offset == 0f) Assert.True(wheelClosest > -0.2f, $"the front wheel went {-wheelClosest:0.00} m into the prop");
        // A flat face hit square on keeps the bike in front of it.
        if (!round && offset == 0f) Assert.True(sphere.position.Z < min.Z, $"the sphere ended at {sphere.position.Z:0.00}, the prop starts at {min.Z:0.00}");
        // Pushing on against it neither climbs it nor throws the bike into the air, and the bike is not tipped up
        // its side (the ground probe does not take the prop for ground).
        Assert.True(highest < 1.1f, $"the sphere rose to {highest:0.00} m");
        Assert.True(leastUpright > 0.8f, $"the body tilted to {leastUpright:0.00} of upright");
    }
}
