using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Physics;
using Kickstand.Game;

namespace Kickstand.Benchmarks;

/// <summary>A headless host with the game's scenes plus one scene of the benchmark's own, loaded and ready.</summary>
static class BenchScene
{
    public static HeadlessHost Load(string name, Action build)
    {
        Log.ToStderr = false;
        var host = new HeadlessHost(null, () =>
        {
            GameSetup.Configure();
            SceneManager.Register(name, -1, _ => build());
        });
        host.Load(name);
        return host;
    }

    /// <summary>A flat static box whose top is at y = 0, <paramref name="size"/> metres square.</summary>
    public static GameObject FlatGround(float size, PhysicsMaterial? material = null)
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => { c.size = new Vector3(size, 1, size); c.material = material; });
        return ground;
    }
}
