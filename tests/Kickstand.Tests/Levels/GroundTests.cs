using System.Numerics;
using Kickstand.Engine.Physics;
using Kickstand.Game.Scenes.Levels;

using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Levels;

/// <summary>
/// The ground away from the road is laid out in plainer blocks; the collision ground must still have no holes and
/// lie exactly where the game reads the ground's height (props, the road's lift, the camera all use that height).
/// </summary>
public class GroundTests
{
    [Theory]
    [InlineData("bikegamplay", "bike", 1, 0.14f)]
    [InlineData("bikegamplay", "bike", 8, 0.14f)]   // canyon walls and a pond
    [InlineData("bikegamplay", "bike", 10, 0.14f)]  // the largest ground
    [InlineData("bicyclegameplay", "bicycle", 6, 0.08f)]
    public void The_collision_ground_has_no_holes_and_matches_the_height_the_game_reads(string scene, string set, int level, float maxGrade)
    {
        using var ride = new RideScene(scene, level);
        var terrain = new LevelTerrain(LevelFile.Load(set, level), maxGrade);
        var ground = ride.Obj("terrain").GetComponent<MeshCollider>()!;
        float w = (terrain.Nx - 1) * terrain.Cell, d = (terrain.Nz - 1) * terrain.Cell;
        var rng = new Random(level);
        int misses = 0, checks = 0;
        float worst = 0f;
        for (int k = 0; k < 4000; k++)
        {
            // Half of the rays run a hair beside grid lines, where plain and detailed blocks meet (exactly on an edge
            // a ray may slip between the two triangles it divides, which says nothing about the ground).
            float x = terrain.MinX + 1f + (float)rng.NextDouble() * (w - 2f);
            float z = terrain.MinZ + 1f + (float)rng.NextDouble() * (d - 2f);
            if (k % 2 == 0) x = terrain.MinX + MathF.Floor((x - terrain.MinX) / terrain.Cell) * terrain.Cell + 0.002f;
            float h = terrain.HeightAt(x, z);
            checks++;
            if (!Physics.Raycast(new Vector3(x, h + 30f, z), -Vector3.UnitY, out var hit, 60f)) { misses++; continue; }
            if (hit.collider != ground) continue; // water, a ramp or a bridge on top
            worst = MathF.Max(worst, MathF.Abs(hit.point.Y - h));
        }
        Assert.True(misses == 0, $"{misses} of {checks} rays fell through the ground");
        Assert.True(worst < 0.02f, $"the collision ground is {worst:0.000} m off the height the game reads");
    }
}
