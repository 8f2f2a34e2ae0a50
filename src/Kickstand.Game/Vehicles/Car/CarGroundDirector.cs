using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.TestGrounds;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>
/// The car test ground's keys: 1 to 4 swap to the hatchback, the sports car, the van or the truck (at the same spot),
/// T steps through the on-screen controller types, R puts the car back at the start, C shows the car from the side
/// (a second camera that circles it slowly) and back, H sounds the horn.
/// </summary>
public sealed class CarGroundDirector : Component
{
    public PlayerSeat seat = null!;
    public CarReferences car = null!;
    public CarHud hud = null!;
    public CarControls controls = null!;
    public Camera? sideCamera;
    float orbit;

    public CarReferences Car => car;

    public override void Start() => hud.Show(car.Controller, car.Model.Name);

    public override void Update()
    {
        for (int i = 0; i < CarModels.All.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Swap(CarModels.All[i]);
        if (Input.GetKeyDown(KeyCode.T))
        {
            var next = ControllerChoices.Next(VehicleKitSettings.mobileController);
            VehicleKitSettings.mobileController = next;
            // As a mode's control choice does: the wheel and the buttons have the brake button back in its place.
            if (next != MobileControllerType.Gyro) controls.Buttons.RestoreBrakeButton();
        }
        if (State.ControlSettings.Pressed(State.DriveAction.Recover)) car.Teleport(CarTestGround.StartPosition, CarTestGround.StartYaw);
        if (State.ControlSettings.Pressed(State.DriveAction.Camera) && sideCamera != null) sideCamera.enabled = !sideCamera.enabled;
    }

    public override void LateUpdate()
    {
        if (sideCamera == null || !sideCamera.enabled) return;
        orbit += Time.deltaTime * 12f;
        var t = car.Body.transform;
        float size = car.Controller.tuning.bodySize.Z;
        var dir = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (orbit - 35f) * Mathf.Deg2Rad) * t.rotation);
        sideCamera.transform.position = t.position + dir * (size * 1.25f + 2f) + Vector3.UnitY * (size * 0.25f + 0.6f);
        sideCamera.transform.LookAt(t.position);
    }

    /// <summary>Replaces the car with another model where it stands, heading the same way.</summary>
    public void Swap(CarModel model)
    {
        if (model == car.Model) return;
        var at = car.Body.transform.position;
        var f = car.Body.transform.forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        var old = car;
        var ground = at - Vector3.UnitY * old.Controller.tuning.comHeight;
        car = CarFactory.CreatePlayer(model, ground + Vector3.UnitY * 0.3f, yaw);
        car.Controller.brakeButton = controls.Brake;
        seat.Sit(car.Seatable());
        if (seat.chaseCamera != null) CarCamera.Fit(seat.chaseCamera, model);
        hud.Show(car.Controller, model.Name);
        Destroy(old.gameObject);
    }
}
