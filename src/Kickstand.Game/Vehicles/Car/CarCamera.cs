namespace Kickstand.Game.Vehicles.Car;

/// <summary>The chase camera's distances for a car or a truck (a truck is followed from further back and higher).</summary>
public static class CarCamera
{
    public static void Fit(ChaseCamera cam, CarModel model)
    {
        bool truck = model.IsTruck;
        cam.distance = truck ? 11f : model.Style == CarStyle.Van ? 7.6f : 6.6f;
        cam.height = truck ? 4.6f : model.Style == CarStyle.Van ? 3.1f : 2.6f;
        cam.lookHeight = truck ? 2.0f : 1.1f;
        cam.lookAhead = truck ? 5f : 3.5f;
        cam.pullBackPerSpeed = 0.05f;
        cam.maxPullBack = 2.5f;
        cam.turnRate = truck ? 2.6f : 3.2f;
        cam.followRate = 4f;
        cam.Snap();
    }
}
