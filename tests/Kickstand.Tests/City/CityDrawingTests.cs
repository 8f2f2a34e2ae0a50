/*
 * Checks the savings in drawing a street: distant walkers are switched off, and traffic cars share
 * meshes. Each test registers a small scene whose builder runs during Load and fills the test's
 * own locals, so these may be read only afterwards.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;

namespace Kickstand.Tests.City;

/// <summary>What keeps a busy street cheap to draw without changing what is seen.</summary>
public class CityDrawingTests
{
    /// <summary>
    /// The two middle cases stand one metre either side of the limit, so a changed limit moves them
    /// along with it.
    /// </summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(CityDrawDistance.Person - 1f, true)]
    [InlineData(CityDrawDistance.Person + 1f, false)]
    [InlineData(400f, false)]
    public void A_walker_is_drawn_only_within_its_draw_distance_of_the_main_camera(float away, bool drawn)
    {
        using var g = new GameHost();
        GameObject? person = null, cam = null;
        SceneManager.Register("walker", -1, _ =>
        {
            cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            person = People.Create("walker", new Vector3(0, 0, 10f), 0f, People.RandomLook(new Random(3)));
        });
        g.Host.Load("walker");
        g.Host.Frames(2);
        var parts = person!.GetComponentsInChildren<MeshRenderer>();
        // Assert.All passes on an empty list, so the walker must first be shown to have parts.
        Assert.True(parts.Count > 5);
        Assert.All(parts, r => Assert.True(r.enabled));
        // The walker stands at z = 10, so an away of 40 puts the camera at z = -30. The frame
        // after the move lets the renderers be switched.
        cam!.transform.position = new Vector3(0, 0, 10f - away);
        g.Host.Frames(1);
        Assert.All(parts, r => Assert.Equal(drawn, r.enabled));
        // Coming back shows it again.
        cam.transform.position = Vector3.Zero;
        g.Host.Frames(1);
        Assert.All(parts, r => Assert.True(r.enabled));
    }

    [Fact]
    public void Traffic_cars_of_one_shape_share_wheels_and_lamps_whatever_their_paint()
    {
        using var g = new GameHost();
        var cars = new List<GameObject>();
        SceneManager.Register("paints", -1, _ =>
        {
            // One car for each paint, 5 m apart, all of the same shape.
            for (int paint = 0; paint < TrafficVehicles.Car.Paints.Length; paint++)
                cars.Add(TrafficVehicles.Create($"car {paint}", TrafficVehicles.Car, paint, new Vector3(paint * 5f, 0, 0), 0f));
        });
        g.Host.Load("paints");
        Mesh MeshOf(GameObject car, string part) => car.GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name == part).mesh!;
        Assert.Single(cars.Select(c => MeshOf(c, "tyre")).Distinct());
        Assert.Single(cars.Select(c => MeshOf(c, "head lights")).Distinct());
        // The body is the part that differs by paint, so there are as many body meshes as cars.
        Assert.Equal(cars.Count, cars.Select(c => MeshOf(c, "body")).Distinct().Count());
        // Far wheels are plainer copies.
        var tyre = cars[0].GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name == "tyre");
        Assert.True(tyre.farMesh!.TriangleCount * 2 < tyre.mesh!.TriangleCount);
    }
}
