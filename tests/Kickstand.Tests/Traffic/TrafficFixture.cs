/*
 * Builds the small scene that the route and people tests run in. With starts a host, registers a
 * scene whose builder lays the road and then runs the caller's callback, and loads it, so the
 * helpers that create points, vehicles and people are meant to be called from that callback.
 */
using System.Numerics;
using Kickstand.Engine.Animation;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Engine.Physics;
using Kickstand.Game.Traffic;

namespace Kickstand.Tests.Traffic;

/// <summary>A flat road for route components: one physics step per frame, points made where asked.</summary>
internal static class TrafficFixture
{
    public static GameHost With(Action build)
    {
        var g = new GameHost();
        SceneManager.Register("traffic fixture", -1, _ =>
        {
            var road = new GameObject("road").AddComponent<NavSurface>();
            road.area = NavArea.Road;
            road.AddRect(new Vector3(0, 0, 50), 40, 140);
            build();
        });
        // Makes one frame last exactly one fixed step, which lets tests count Frames(1) as one
        // step of a route follower.
        g.Host.RealDelta = Time.FixedStep;
        g.Host.Load("traffic fixture");
        return g;
    }

    public static GameObject Point(float x, float z, Transform? parent = null)
    {
        var p = new GameObject($"point {x} {z}", parent);
        p.transform.position = new Vector3(x, 0, z);
        return p;
    }

    public static GameObject[] Points(params (float x, float z)[] at) => at.Select(a => Point(a.x, a.z)).ToArray();

    public static GameObject Vehicle(string name = "car", float speed = 8f)
    {
        var go = new GameObject(name);
        go.AddComponent<NavAgent>(a => { a.speed = speed; a.acceleration = 6f; a.radius = 0.9f; a.areaMask = NavArea.Vehicles; });
        return go;
    }

    /// <summary>A person with an animator whose parameters the components set (no rig needed for the rules).</summary>
    public static GameObject Person(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<Animator>();
        return go;
    }

    public static Collision HitBy(string tag)
    {
        var other = new GameObject("hitter " + tag) { tag = tag };
        // Only the collider is filled in, enough for a handler that looks at the other object's
        // tag; no physical contact takes place.
        return new Collision { collider = other.AddComponent<BoxCollider>() };
    }
}
