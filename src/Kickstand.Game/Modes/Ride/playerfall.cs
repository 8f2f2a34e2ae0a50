using Kickstand.Game.State;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// The fall detector on a car's roof: when it touches the road the car lies on its back, so the undo button
/// appears. The mode's undo hides it again.
/// </summary>
public sealed class playerfall : Component, Vehicles.ISeatFollower
{
    public GameObject? undo;
    /// <summary>Whether it moves onto each vehicle the player sits in (off where undo always means one vehicle).</summary>
    public bool followsSeat = true;

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    /// <summary>
    /// Moves onto the vehicle the player sits in: a car's roof, or above a bike's seat (where only a bike on its side
    /// reaches the road). Switched off while it moves, so its trigger joins the new body.
    /// </summary>
    public void Follow(Vehicles.SeatedVehicle vehicle)
    {
        if (!followsSeat) return;
        if (transform.parent == vehicle.Body.transform) return;
        gameObject.SetActive(false);
        Fit(gameObject, vehicle.Body);
        gameObject.SetActive(true);
    }

    /// <summary>Puts the detector (with its trigger box) on <paramref name="body"/>: a car's roof, else above a bike's seat.</summary>
    public static void Fit(GameObject detector, GameObject body)
    {
        detector.transform.SetParent(body.transform, false);
        var box = detector.GetComponent<BoxCollider>();
        if (Vehicles.Car.CarReferences.Of(body) is { } car)
        {
            var t = car.Controller.tuning;
            detector.transform.localPosition = new Vector3(0, t.bodyLift + t.bodySize.Y / 2f + 0.2f, 0);
            if (box != null) box.size = new Vector3(t.bodySize.X * 0.6f, 0.3f, t.bodySize.Z * 0.5f);
        }
        else
        {
            detector.transform.localPosition = new Vector3(0, 1.3f, 0);
            if (box != null) box.size = new Vector3(0.4f, 0.3f, 0.5f);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == Tags.Road) undo?.SetActive(true);
    }
}
