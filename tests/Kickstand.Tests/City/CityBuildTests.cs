using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.State;

namespace Kickstand.Tests.City;

public class CityBuildTests
{
    /// <summary>Builds the city alone in a scene of its own, keeping the given places clear.</summary>
    static (GameHost game, BuiltCity city) BuildCity(IReadOnlyList<Vector3> keepClear)
    {
        var game = new GameHost();
        BuiltCity? built = null;
        var layout = new CityLayout(CityFile.LoadCity());
        SceneManager.Register("city alone", -1, _ => built = CityBuilder.Build(new GameObject("root").transform, layout, keepClear));
        game.Host.Load("city alone");
        game.Host.Frames(2);
        return (game, built!);
    }

    [Fact]
    public void Every_gate_and_start_of_every_level_stands_on_open_road()
    {
        var layout = new CityLayout(CityFile.LoadCity());
        var places = new List<(string what, Vector3 at)>();
        for (int n = 1; n <= CityFile.LevelCount; n++)
        {
            var level = CityFile.LoadLevel(layout, n);
            places.Add(($"level {n} start", layout.World(level.Start)));
            for (int k = 0; k < level.Checkpoints.Length; k++) places.Add(($"level {n} checkpoint {k + 1}", layout.World(level.Checkpoints[k])));
            places.Add(($"level {n} finish", layout.World(level.Finish)));
        }
        var (game, _) = BuildCity(places.Select(p => p.at).ToList());
        using (game)
        {
            // Straight down onto the lane a car drives in, and across the street's width: road, nothing standing on it.
            foreach (var (what, at) in places)
                foreach (float side in new[] { -3f, 0f, 3f })
                {
                    var probe = at + new Vector3(side, 0, side);
                    Assert.True(Physics.Raycast(probe + new Vector3(0, 30, 0), -Vector3.UnitY, out var hit, 60f), $"{what}: nothing under {probe}");
                    Assert.True(hit.collider!.gameObject.CompareTag(Tags.Road), $"{what}: '{hit.collider.gameObject.name}' stands at {probe}");
                    Assert.True(MathF.Abs(hit.point.Y - at.Y) < 0.3f, $"{what}: the road at {probe} is at {hit.point.Y:0.00}, the gate at {at.Y:0.00}");
                }
        }
    }

    [Fact]
    public void The_city_has_its_districts_river_highway_and_street_furniture()
    {
        var (game, city) = BuildCity(Array.Empty<Vector3>());
        using (game)
        {
            Assert.True(city.Buildings > 250, $"only {city.Buildings} buildings");
            int Count(string name) => Runtime.AllObjects.Count(o => o.IsAlive && o.name == name);
            foreach (var (name, least) in new[] { ("office", 20), ("flats", 100), ("shop", 40), ("awning", 40), ("lamp", 200), ("signal", 100),
                         ("parked car", 100), ("tree", 300), ("bridge", 5), ("highway", 1), ("pillar", 20) })
                Assert.True(Count(name) >= least, $"{Count(name)} '{name}' objects, expected at least {least}");
            foreach (var lm in new[] { "spire", "dome", "stadium", "clock" }) Assert.Equal(1, Count(lm));
            // Repeated street furniture shares meshes so it is drawn instanced: far fewer meshes than renderers.
            var furniture = MeshRenderer.Live.Where(r => r.mesh != null && r.gameObject.name is "lamp" or "signal" or "lenses" or "pillar").ToList();
            int meshes = furniture.Select(r => r.mesh!.Id).Distinct().Count();
            Assert.True(meshes * 50 < furniture.Count, $"{meshes} meshes for {furniture.Count} renderers");
            // Buildings, parked cars and trees are merged by area: no renderer of their own, one per area with a
            // plainer far copy, each small enough to be drawn whole.
            Assert.DoesNotContain(MeshRenderer.Live, r => r.gameObject.name is "flats" or "office" or "shop" or "awning" or "parked car" or "tree");
            var areas = MeshRenderer.Live.Where(r => r.gameObject.transform.parent?.gameObject.name == "areas").ToList();
            Assert.InRange(areas.Count, 40, 200);
            foreach (var a in areas)
            {
                Assert.True(a.mesh!.TriangleCount <= CityAreas.MaxTriangles, $"{a.gameObject.name}: {a.mesh.TriangleCount} triangles");
                Assert.True(a.farMesh!.TriangleCount * 2 < a.mesh.TriangleCount, $"{a.gameObject.name}: far {a.farMesh.TriangleCount}, near {a.mesh.TriangleCount}");
            }
            // The highway deck is high above the south ring and can be driven on.
            var layout = city.Layout;
            var deckAt = layout.World(new GridPoint(4, -1));
            Assert.True(deckAt.Y > 5f);
            Assert.True(Physics.Raycast(deckAt + new Vector3(1.3f, 20, 0.3f), -Vector3.UnitY, out var hit, 40f));
            Assert.True(hit.collider!.gameObject.CompareTag(Tags.Road));
            Assert.True(hit.point.Y > deckAt.Y - 0.2f && hit.point.Y < deckAt.Y + 0.2f, $"hit '{hit.collider.gameObject.name}' at {hit.point}, deck at {deckAt}");
            // Off a bridge, the river: falling in lands on the water's bed.
            var channel = CityGround.Channel(layout)!.Value;
            var inRiver = new Vector3(layout.GridToX(2.5f), 20, (channel.z0 + channel.z1) / 2);
            Assert.True(Physics.Raycast(inRiver, -Vector3.UnitY, out var wet, 40f));
            Assert.True(wet.collider!.gameObject.CompareTag(Tags.Water));
        }
    }

    /// <summary>A building's far copy keeps its windows on the faces that look onto a street, whichever way it stands.</summary>
    [Theory]
    [InlineData(CityMeshes.Front, 0f, CityMeshes.Front)]
    [InlineData(CityMeshes.Back, 180f, CityMeshes.Front)]
    [InlineData(CityMeshes.Right, 90f, CityMeshes.Front)]
    [InlineData(CityMeshes.Left, 270f, CityMeshes.Front)]
    [InlineData(CityMeshes.Left | CityMeshes.Back, 270f, CityMeshes.Front | CityMeshes.Left)]
    [InlineData(CityMeshes.Front | CityMeshes.Right, 180f, CityMeshes.Back | CityMeshes.Left)]
    public void Street_sides_turn_into_the_faces_of_a_turned_building(int world, float yaw, int local)
        => Assert.Equal(local, CityBlocks.LocalFaces(world, yaw));
}
