using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Engine;

/// <summary>
/// Static colliders that start switched off (a level's later gates) or go off and on again keep their body for next
/// time: switched on, they must be where their object is now, as large as it is now, and report like any other.
/// </summary>
public class SwitchedOffColliderTests
{
    sealed class Entries : Component
    {
        public readonly List<string> Seen = new();
        public override void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.name);
    }

    public enum Change { None, MovedWhileOff, GrownWhileOff, OffAndOnAgain, ScaledWhileOff }

    /// <summary>Changes the switched-off object as the case says (going on and off once for the last case).</summary>
    static void Apply(Change change, GameObject box, GameHost g)
    {
        switch (change)
        {
            case Change.MovedWhileOff: box.transform.position = new Vector3(10, 2, 0); break;
            case Change.GrownWhileOff:
                var c = box.GetComponent<BoxCollider>()!;
                c.size = new Vector3(30, c.size.Y, 2);
                c.Rebuild();
                break;
            case Change.ScaledWhileOff: box.transform.localScale = new Vector3(15, 1, 1); break;
            case Change.OffAndOnAgain:
                box.SetActive(true);
                g.Host.Advance(0.1f);
                box.SetActive(false);
                g.Host.Advance(0.1f);
                break;
        }
    }

    static GameObject Box(string name, Vector3 size, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 2, 0);
        go.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
        go.SetActive(false);
        return go;
    }

    [Theory]
    [InlineData(Change.None, 0f, true)]
    [InlineData(Change.MovedWhileOff, 10f, true)]
    [InlineData(Change.MovedWhileOff, 0f, false)]   // not where it was built any more
    [InlineData(Change.GrownWhileOff, 10f, true)]
    [InlineData(Change.ScaledWhileOff, 10f, true)]
    [InlineData(Change.OffAndOnAgain, 0f, true)]
    public void A_trigger_switched_on_after_the_load_is_where_and_as_big_as_its_object_is(Change change, float ballX, bool entered)
    {
        GameObject zone = null!;
        using var g = PhysicsTests.With(() =>
        {
            zone = Box("zone", new Vector3(2, 1, 2), trigger: true);
            zone.AddComponent<Entries>();
        });
        g.Host.Advance(0.1f);
        Apply(change, zone, g);
        zone.SetActive(true);
        PhysicsTests.Ball(new Vector3(ballX, 6, 0), radius: 0.3f);
        g.Host.Advance(2f);
        Assert.Equal(entered ? new[] { "enter ball" } : [], zone.GetComponent<Entries>()!.Seen);
    }

    [Theory]
    [InlineData(Change.None, 0f, true)]
    [InlineData(Change.MovedWhileOff, 10f, true)]
    [InlineData(Change.MovedWhileOff, 0f, false)]
    [InlineData(Change.GrownWhileOff, 10f, true)]
    [InlineData(Change.ScaledWhileOff, 10f, true)]
    [InlineData(Change.OffAndOnAgain, 0f, true)]
    public void A_solid_box_switched_on_after_the_load_holds_a_ball_where_and_as_big_as_its_object_is(Change change, float ballX, bool held)
    {
        GameObject shelf = null!;
        using var g = PhysicsTests.With(() =>
        {
            PhysicsTests.Ground();
            shelf = Box("shelf", new Vector3(2, 0.5f, 2), trigger: false);
        });
        g.Host.Advance(0.1f);
        Apply(change, shelf, g);
        shelf.SetActive(true);
        var ball = PhysicsTests.Ball(new Vector3(ballX, 5, 0));
        g.Host.Advance(3f);
        // On the shelf (its top at 2.25, the ball's radius 0.5), or on the ground.
        if (held) Assert.InRange(ball.transform.position.Y, 2.6f, 2.9f);
        else Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
    }
}
