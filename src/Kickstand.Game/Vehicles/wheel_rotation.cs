namespace Kickstand.Game.Vehicles;

/// <summary>Spins its object about its own x axis at 60 degrees a second (display wheels).</summary>
public class wheel_rotation : Component
{
    public override void Update() => transform.Rotate(Vector3.UnitX, 60f * Time.deltaTime);
}
