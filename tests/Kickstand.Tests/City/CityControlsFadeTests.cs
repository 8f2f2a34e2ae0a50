using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Tests.City;

/// <summary>In the city, as in the rides, keys fade the on-screen driving controls and a click brings them back.</summary>
public class CityControlsFadeTests
{
    [Fact]
    public void Driving_by_keys_fades_the_on_screen_controls_and_a_click_brings_them_back()
    {
        using var city = new CityScene(1);
        var accelerate = Runtime.FindAnyByName("Accelerate")!.GetComponent<UiImage>()!;
        float full = accelerate.color.a;
        city.Game.Host.Key(KeyCode.Up, true); city.Frames(1);
        city.Seconds(1f);
        city.Game.Host.Key(KeyCode.Up, false);
        Assert.True(accelerate.color.a < full * 0.2f, $"alpha {accelerate.color.a} of {full}");
        // A click on empty road (the middle of the screen, below the "Go!").
        city.Game.Host.ClickAt(new System.Numerics.Vector2(640f, 600f));
        city.Seconds(1f);
        Assert.Equal(full, accelerate.color.a, 3);
        Assert.True(Runtime.FindAnyByName("car controls")!.GetComponent<DriveButtonsFade>() != null);
    }
}
