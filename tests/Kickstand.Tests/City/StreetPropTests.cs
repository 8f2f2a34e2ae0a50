/*
 * Checks from two sides that street props give way. The first test drives a car at a single prop
 * built with its own mass and knock speed, then reads whether it gave way, how far it moved and
 * the lowest speed the car kept through the blow. The second loads a city level, knocks a parked
 * car directly and follows its triangles from the merged area mesh to a mesh of its own.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Tests.Vehicles.Car;
using Xunit.Abstractions;

namespace Kickstand.Tests.City;

/// <summary>Posts and parked cars give way to a hard hit; a gentle touch leaves them standing and the car stops.</summary>
public sealed class StreetPropTests(ITestOutputHelper output)
{
    /// <summary>What stands ahead; the car's speed (km/h); whether it gives way; the least share of its speed the car keeps through the blow.</summary>
    const float Ahead = 15f;

    /// <summary>
    /// The speeds lie on either side of the knock speeds set in the test: 35 km/h is 9.7 m/s
    /// against the lamp post's 4 and must fell it, 8 km/h is 2.2 m/s and must not. The last value
    /// is a share of the entry speed: a parked car hit at 30 km/h (8.3 m/s) must leave the car at
    /// least 2.5 m/s.
    /// </summary>
    public static TheoryData<string, float, bool, float> Hits => new()
    {
        { "lamp post", 35f, true, 0.8f },
        { "lamp post", 8f, false, 0f },
        { "signal pole", 40f, true, 0.75f },
        { "parked car", 30f, true, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_knocks_the_prop_over_or_shoves_it_and_the_car_drives_on(string what, float kmh, bool gives, float keeps)
    {
        GameObject prop = null!;
        using var f = new CarFixture(CarModels.HatchbackTuning(), scenery: () =>
        {
            prop = new GameObject(what);
            prop.transform.position = new Vector3(0f, 0f, Ahead);
            if (what == "parked car")
            {
                prop.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 0.8f, 0); c.size = new Vector3(1.8f, 1.6f, 4.2f); });
                prop.AddComponent<StreetProp>(s => { s.mass = 1100f; s.knockSpeed = 1.5f; s.drag = 1.2f; s.tips = false; });
            }
            else
            {
                prop.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, 1.5f, 0); c.size = new Vector3(0.3f, 3f, 0.3f); });
                prop.AddComponent<StreetProp>(s => { s.mass = what == "signal pole" ? 120f : 80f; s.knockSpeed = what == "signal pole" ? 5f : 4f; });
            }
        });
        var impact = f.Car.gameObject.AddComponent<StreetImpact>();
        float speed = kmh / 3.6f;
        f.Roll(speed);
        var start = prop.transform.position;
        float least = float.MaxValue, touchedAt = -1f;
        // Until the nose reaches the prop, then 1.5 s more.
        for (float t = 0f; t < 20f && (touchedAt < 0f || t < touchedAt + 1.5f); t += 1f / 60f)
        {
            // Holds the entry speed up to and through the blow: full throttle from about 1.7 m/s
            // too slow, none at or above the target.
            f.In.Throttle = Math.Clamp((speed - f.Car.ForwardSpeed) * 0.6f, 0f, 1f);
            f.Game.Host.Frames(1);
            // The position is compared 4.5 m short of the prop, at z = 10.5, to allow for the
            // car's length ahead of it and the prop's own depth.
            if (touchedAt < 0f && f.Position.Z > Ahead - 4.5f) touchedAt = t;
            // The blow itself: the speed the car keeps through it (pushing a shoved car on is slower, but it moves).
            if (touchedAt >= 0f && t < touchedAt + 0.3f) least = MathF.Min(least, f.Forward);
        }
        var sp = prop.GetComponent<StreetProp>()!;
        float moved = Vector3.Distance(start, prop.transform.position);
        output.WriteLine($"{what} at {kmh} km/h: gave way {sp.Knocked}, moved {moved:0.0} m, the car at least {least * 3.6f:0} km/h, car at {f.Position}");
        Assert.Equal(gives, sp.Knocked);
        if (gives)
        {
            Assert.True(moved > 0.5f, $"the {what} stayed where it was");
            Assert.True(least >= speed * keeps, $"the car fell to {least * 3.6f:0} km/h");
            Assert.True(f.Forward > 0.5f, "the car was stopped dead after all");
        }
        else Assert.True(moved < 0.01f);
    }

    [Fact]
    public void A_shoved_parked_car_leaves_its_areas_merged_drawing_and_is_drawn_where_it_goes()
    {
        using var city = new CityScene(1);
        var parked = Runtime.AllObjects.First(o => o.IsAlive && o.name == "parked car");
        // A standing parked car has no renderer of its own; its triangles are counted in the area
        // meshes until it is knocked.
        Assert.Null(parked.GetComponent<MeshRenderer>());
        int before = MeshRenderer.Live.Sum(r => r.gameObject.name.StartsWith("area ") ? r.mesh!.TriangleCount : 0);
        parked.GetComponent<StreetProp>()!.Knock(new Vector3(4f, 0f, 0f));
        var own = parked.GetComponent<MeshRenderer>();
        Assert.NotNull(own);
        // Counted again with no frame in between, so Knock itself must have taken the triangles
        // out of the area mesh.
        int after = MeshRenderer.Live.Sum(r => r.gameObject.name.StartsWith("area ") ? r.mesh!.TriangleCount : 0);
        Assert.Equal(before - own!.mesh!.TriangleCount, after);
        var at = parked.transform.position;
        city.Seconds(1f);
        Assert.True(Vector3.Distance(at, parked.transform.position) > 0.5f, "the shoved car did not move");
    }
}
