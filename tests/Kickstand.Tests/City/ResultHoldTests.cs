using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Game.Modes.City;

namespace Kickstand.Tests.City;

/// <summary>Under the result panel the drive is over: the car is held by its brake, whichever way it was rolling.</summary>
public sealed class ResultHoldTests
{
    /// <summary>The car's speed along its nose when the finish is reached (m/s; negative: backing up).</summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(-4f)]
    public void The_result_panel_holds_the_car_at_a_stand(float rolling)
    {
        using var city = new CityScene(1);
        for (int guard = 0; guard < 10 && GameObject.FindWithTag(Kickstand.Game.State.Tags.CheckPoint) is { } gate; guard++)
        {
            city.Enter(gate);
            city.Seconds(1.2f);
        }
        city.Enter(city.NextGate);
        city.Seconds(mode3levelcomplete.ResultDelay - 0.3f);
        city.Controller.Body.velocity = city.Car.transform.forward * rolling;
        city.Seconds(2.5f);
        Assert.True(city.Shown("levelcomplete"), "the result panel should show");
        Assert.True(city.Controller.SpeedKmh < 1f, $"still rolling at {city.Controller.SpeedKmh:0.0} km/h under the result panel");
    }
}
