using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Xunit.Abstractions;

namespace Kickstand.Tests.Navigation;

/// <summary>Two cars at a crossroads without lights: one gives way (the first there, else the one from the right), none drives through the other, and both get across.</summary>
public sealed class JunctionTests(ITestOutputHelper output)
{
    static GameHost With(Action build)
    {
        var g = new GameHost();
        SceneManager.Register("junction fixture", -1, _ => build());
        g.Host.Load("junction fixture");
        return g;
    }

    static NavAgent Agent(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Kickstand.Engine.Math.Euler.ToQuaternion(0, yaw, 0));
        return go.AddComponent<NavAgent>(a => { a.speed = 8f; a.acceleration = 6f; a.angularSpeed = 180f; a.radius = 1.0f; a.length = 4.2f; a.areaMask = NavArea.Vehicles; });
    }

    /// <summary>Two 10 m roads crossing at the origin, each 120 m long.</summary>
    static void Crossroads()
    {
        var s = new GameObject("roads").AddComponent<NavSurface>();
        s.area = NavArea.Road;
        for (int i = -6; i < 6; i++) s.AddRect(new Vector3(0, 0, i * 10 + 5), 10, 10);
        // The cross road's arms meet the first road's edges.
        s.AddRect(new Vector3(-32.5f, 0, 0), 55, 10);
        s.AddRect(new Vector3(32.5f, 0, 0), 55, 10);
    }

    /// <summary>Who comes from where (start distance from the middle, along its own road), by compass: N drives south and so on.</summary>
    public static TheoryData<string, float, string, float> Meetings => new()
    {
        { "south", 40f, "west", 40f },   // at once, at right angles: the one from the right goes first
        { "south", 40f, "east", 40f },
        { "south", 30f, "west", 45f },   // first come: the nearer one goes first
        { "south", 40f, "north", 40f },  // head on: both pass, keeping right
    };

    static (Vector3 at, float yaw, Vector3 to) Leg(string from, float d) => from switch
    {
        // Keeping to the right-hand lane (2.5 m off the middle line).
        "south" => (new Vector3(2.5f, 0, -d), 0f, new Vector3(2.5f, 0, 55f)),
        "north" => (new Vector3(-2.5f, 0, d), 180f, new Vector3(-2.5f, 0, -55f)),
        "west" => (new Vector3(-d, 0, -2.5f), 90f, new Vector3(55f, 0, -2.5f)),
        _ => (new Vector3(d, 0, 2.5f), 270f, new Vector3(-55f, 0, 2.5f)),
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Two_cars_meeting_at_a_crossroads_never_drive_through_each_other_and_both_get_across(string fromA, float dA, string fromB, float dB)
    {
        NavAgent a = null!, b = null!;
        var la = Leg(fromA, dA); var lb = Leg(fromB, dB);
        using var g = With(() =>
        {
            Crossroads();
            a = Agent(fromA, la.at, la.yaw);
            b = Agent(fromB, lb.at, lb.yaw);
        });
        a.SetDestination(la.to);
        b.SetDestination(lb.to);
        float closest = float.MaxValue, t = 0f;
        float aAcross = -1f, bAcross = -1f;
        bool done = g.Host.RunUntil(() =>
        {
            t += 1f / 60f;
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
            if (aAcross < 0f && Vector3.Distance(a.transform.position, la.to) < 40f) aAcross = t;
            if (bAcross < 0f && Vector3.Distance(b.transform.position, lb.to) < 40f) bAcross = t;
            return aAcross >= 0f && bAcross >= 0f && a.remainingDistance < 0.5f && b.remainingDistance < 0.5f && !a.pathPending && !b.pathPending;
        }, 40f);
        output.WriteLine($"{fromA} {dA} m / {fromB} {dB} m: closest {closest:0.0} m; across after {aAcross:0.0} s and {bAcross:0.0} s; done {done} in {t:0.0} s");
        Assert.True(done, $"a jam: {fromA} at {a.transform.position}, {fromB} at {b.transform.position}");
        Assert.True(closest > 2.4f, $"they came within {closest:0.0} m of each other");
    }

    /// <summary>How many arrive at once, from which arms, and how far out each starts (metres).</summary>
    public static TheoryData<string, float> Rings => new()
    {
        { "south west north east", 40f },   // four at once: each has one on its right
        { "south west north", 40f },
        { "south east north west", 25f },
    };

    /// <summary>
    /// Three or four cars reaching a crossroads together: each would give way to the one on its right, a ring in which
    /// nobody goes. The first to wait goes (a tie by number), so all get across soon, and none drives through another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rings))]
    public void Cars_arriving_together_from_every_side_all_get_across_without_a_gridlock(string arms, float d)
    {
        var from = arms.Split(' ');
        var agents = new NavAgent[from.Length];
        var legs = from.Select(f => Leg(f, d)).ToArray();
        using var g = With(() =>
        {
            Crossroads();
            for (int i = 0; i < from.Length; i++) agents[i] = Agent(from[i], legs[i].at, legs[i].yaw);
        });
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(legs[i].to);
        float closest = float.MaxValue, t = 0f;
        var across = Enumerable.Repeat(-1f, agents.Length).ToArray();
        bool done = g.Host.RunUntil(() =>
        {
            t += 1f / 60f;
            for (int i = 0; i < agents.Length; i++)
            {
                for (int k = i + 1; k < agents.Length; k++)
                    closest = MathF.Min(closest, Vector3.Distance(agents[i].transform.position, agents[k].transform.position));
                if (across[i] < 0f && Vector3.Distance(agents[i].transform.position, legs[i].to) < 40f) across[i] = t;
            }
            return across.All(a => a >= 0f);
        }, 40f);
        output.WriteLine($"{arms} from {d} m: across after {string.Join(", ", across.Select(a => $"{a:0.0} s"))}; closest {closest:0.0} m");
        Assert.True(done, "a gridlock: " + string.Join("; ", agents.Select(a => $"{a.name} at {a.transform.position}")));
        Assert.True(across.Max() < 20f, $"the last got across only after {across.Max():0.0} s");
        Assert.True(closest > 2.4f, $"two came within {closest:0.0} m of each other");
    }
}
