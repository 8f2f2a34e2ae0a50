/*
 * Drives agents over small meshes built in code and checks where they end up, how close they come
 * to other things and whether they stop. Each test passes a build action to With, which loads it
 * as a scene in a fresh host; the action assigns the agents to locals that the test uses
 * afterwards. The test then sets destinations and runs the host, either for a fixed time or until
 * a condition holds. Planning doesn't happen inside SetDestination, so the conditions for arrival
 * mostly look at pathPending as well as the distance left.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Navigation;

/// <summary>Agents on the mesh: planning, arriving, passing each other, waiting behind, going as near as they can.</summary>
public class NavAgentTests
{
    /// <summary>
    /// Loads build as a scene and hands over the running host, which the caller must dispose of.
    /// The scene name is the same for each call, so the registration has to come just before the
    /// load for the right action to run.
    /// </summary>
    static GameHost With(Action build)
    {
        var g = new GameHost();
        SceneManager.Register("nav fixture", -1, _ => build());
        g.Host.Load("nav fixture");
        return g;
    }

    /// <summary>
    /// The pose is set before the component is added, so the agent starts from its final place and
    /// heading.
    /// </summary>
    static NavAgent Agent(string name, Vector3 at, float yaw, float speed = 6f, float radius = 0.9f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Kickstand.Engine.Math.Euler.ToQuaternion(0, yaw, 0));
        return go.AddComponent<NavAgent>(a => { a.speed = speed; a.acceleration = 6f; a.angularSpeed = 180f; a.radius = radius; a.areaMask = NavArea.Vehicles; });
    }

    /// <summary>A straight road <paramref name="width"/> wide along z 0..100.</summary>
    static void Road(float width)
    {
        var s = new GameObject("road").AddComponent<NavSurface>();
        s.area = NavArea.Road;
        // Ten pieces of 10 m centred on z 5, 15, up to 95 cover z 0..100, and neighbours share an
        // edge so that they can join into one road.
        for (int i = 0; i < 10; i++) s.AddRect(new Vector3(0, 0, i * 10 + 5), width, 10);
    }

    [Fact]
    public void An_agent_plans_on_the_next_step_then_drives_round_the_block_to_its_destination_on_the_mesh()
    {
        NavAgent a = null!;
        using var g = With(() =>
        {
            var s = new GameObject("floor").AddComponent<NavSurface>();
            foreach (var sq in NavMeshTests.FloorSquares()) s.AddPolygon(sq);
            a = Agent("car", new Vector3(20, 0, 4), 0f);
        });
        var mesh = NavigationSystem.Current!.Mesh;
        a.SetDestination(new Vector3(20, 0, 36));
        Assert.True(a.pathPending);
        g.Host.Frames(2);
        Assert.False(a.pathPending);
        // Pulled tight, the way round is 5.66 + 24 + 5.66, about 35.3 m, and the agent's radius
        // adds a little. The straight line through the block would be 32 m.
        Assert.InRange(a.remainingDistance, 30f, 40f);
        Assert.True(g.Host.RunUntil(() =>
        {
            Assert.True(mesh.FindPolygon(a.transform.position, NavArea.Vehicles) >= 0, $"left the mesh at {a.transform.position}");
            var p = a.transform.position;
            // The block is x 16..24, z 8..32; the bounds here are 0.2 m inside it, so a position
            // right on its edge doesn't fail.
            Assert.False(p.X > 16.2f && p.X < 23.8f && p.Z > 8.2f && p.Z < 31.8f, $"drove into the block at {p}");
            return !a.pathPending && a.remainingDistance < 0.05f;
        }, 30f), $"stuck at {a.transform.position}");
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(20, 0, 36)) < 0.1f);
        // Arrival is declared with up to 5 cm to go, when the agent may still be rolling, so it
        // gets a moment to brake before its speed is read.
        g.Host.Advance(0.5f);
        Assert.True(a.velocity.Length() < 0.01f, "braked to a stop at the destination");
    }

    [Fact]
    public void Two_agents_meeting_head_on_keep_right_and_pass_without_stopping_for_good()
    {
        NavAgent a = null!, b = null!;
        using var g = With(() =>
        {
            Road(8f);
            // The two lines are 0.6 m apart while the radii add up to 1.8 m, so they would overlap
            // if neither steered aside. Each destination lies at the other's end of the road.
            a = Agent("north", new Vector3(0.3f, 0, 5), 0f);
            b = Agent("south", new Vector3(-0.3f, 0, 95), 180f);
        });
        a.SetDestination(new Vector3(0, 0, 95));
        b.SetDestination(new Vector3(0, 0, 5));
        float closest = float.MaxValue;
        Assert.True(g.Host.RunUntil(() =>
        {
            // The closest approach comes in the middle of the run, so it is gathered while the
            // condition is polled; at the end they are far apart again.
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
            return a.remainingDistance < 0.05f && b.remainingDistance < 0.05f && !a.pathPending && !b.pathPending;
        }, 40f), $"north at {a.transform.position}, south at {b.transform.position}");
        Assert.True(closest > 1.2f, $"they came within {closest} m of each other");
    }

    [Theory]
    [InlineData(true)]   // a parked agent
    [InlineData(false)]  // an obstacle that is not an agent (the player's vehicle)
    public void An_agent_waits_behind_what_stands_in_its_way_on_a_narrow_road_and_goes_on_once_it_is_gone(bool parkedAgent)
    {
        NavAgent a = null!;
        GameObject parked = null!;
        using var g = With(() =>
        {
            // With a radius of 0.9 m the agent's centre has 0.6 m of play across this road, too
            // little to pass anything standing in the middle.
            Road(2.4f);
            a = Agent("car", new Vector3(0, 0, 5), 0f);
            if (parkedAgent) parked = Agent("parked", new Vector3(0, 0, 40), 0f).gameObject;
            else
            {
                parked = new GameObject("player");
                parked.transform.position = new Vector3(0, 0, 40);
                parked.AddComponent<NavObstacle>(o => o.radius = 1.2f);
            }
        });
        a.SetDestination(new Vector3(0, 0, 95));
        g.Host.Advance(15f);
        float gap = parked.transform.position.Z - a.transform.position.Z;
        // Two agents touch at 0.9 + 0.9 = 1.8 m between centres, the lower bound. The upper bound
        // shows that it drove up close, since it began 35 m behind.
        Assert.InRange(gap, 1.8f, 6f);
        Assert.True(a.velocity.Length() < 0.2f, $"still moving at {a.velocity.Length()} m/s");
        // No new destination is given afterwards: the agent must remember the old one while it
        // waits.
        GameObject.Destroy(parked);
        Assert.True(g.Host.RunUntil(() => a.remainingDistance < 0.05f, 20f));
    }

    public static TheoryData<string, Vector3, Vector3> OffMesh => new()
    {
        { "off the side of the road", new Vector3(30, 0, 50), new Vector3(4, 0, 50) },
        { "past its end", new Vector3(0, 0, 140), new Vector3(0, 0, 100) },
    };

    [Theory, MemberData(nameof(OffMesh))]
    public void A_destination_off_the_mesh_takes_the_agent_to_the_nearest_point(string where, Vector3 destination, Vector3 nearest)
    {
        NavAgent a = null!;
        using var g = With(() => { Road(8f); a = Agent("car", new Vector3(0, 0, 5), 0f); });
        a.SetDestination(destination);
        // The distance left has to count to the end of the path: the first destination is 26 m off
        // the road, so a distance to the requested point could never come down to 5 cm.
        Assert.True(g.Host.RunUntil(() => !a.pathPending && a.remainingDistance < 0.05f, 40f), where);
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        // The agent's radius keeps it that far in from the edge.
        Assert.True(Vector3.Distance(a.transform.position, nearest) < a.radius + 0.05f, $"{where}: stopped at {a.transform.position}");
    }

    [Fact]
    public void An_agent_with_a_kinematic_body_pushes_a_ball_in_its_way_and_both_hear_of_it()
    {
        NavAgent a = null!;
        Rigidbody ball = null!;
        var heard = new List<string>();
        using var g = With(() =>
        {
            Road(8f);
            var ground = new GameObject("ground");
            // A box 1 m high centred at −0.5 puts the top of the ground at y 0, level with the
            // road.
            ground.transform.position = new Vector3(0, -0.5f, 50);
            ground.AddComponent<BoxCollider>(c => c.size = new Vector3(40, 1, 120));
            a = Agent("car", new Vector3(0, 0, 5), 0f);
            a.avoidance = false;
            // The box spans y 0.2..1.4, clear of the ground but low enough to meet the ball.
            a.gameObject.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.8f, 1.2f, 4f); c.center = new Vector3(0, 0.8f, 0); });
            a.gameObject.AddComponent<Rigidbody>(r => r.isKinematic = true);
            // Both logs write to one list, and each entry starts with the name of the object that
            // got the callback, so the two directions can be told apart.
            a.gameObject.AddComponent<ContactLog>(l => l.seen = heard);
            ball = PhysicsTestsBall(new Vector3(0, 0.6f, 30));
            ball.gameObject.AddComponent<ContactLog>(l => l.seen = heard);
        });
        a.SetDestination(new Vector3(0, 0, 95));
        g.Host.Advance(8f);
        Assert.True(ball.transform.position.Z > 35f, $"the ball stayed at {ball.transform.position}");
        Assert.Contains("car hit ball", heard);
        Assert.Contains("ball hit car", heard);
    }

    static Rigidbody PhysicsTestsBall(Vector3 at)
    {
        var go = new GameObject("ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        return go.AddComponent<Rigidbody>(r => r.mass = 50f);
    }

    sealed class ContactLog : Component
    {
        public List<string> seen = null!;
        public override void OnCollisionEnter(Collision c)
        {
            // The ball drops onto the ground and rests there, which would add entries that no test
            // asks about.
            if (c.gameObject.name != "ground") seen.Add($"{name} hit {c.gameObject.name}");
        }
    }
}
