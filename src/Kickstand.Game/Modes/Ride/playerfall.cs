using Kickstand.Game.State;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// The fall detector on a car's roof: when it touches the road the car lies on its back, so the undo button
/// appears. The mode's undo hides it again.
/// </summary>
public sealed class playerfall : Component
{
    public GameObject? undo;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == Tags.Road) undo?.SetActive(true);
    }
}
