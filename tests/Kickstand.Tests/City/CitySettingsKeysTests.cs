/*
 * Checks that one back key serves two panels in turn: the first tap closes the settings and frees
 * the brake they held, the next two open and close the pause panel.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;

namespace Kickstand.Tests.City;

public class CitySettingsKeysTests
{
    /// <summary>
    /// Each half gets a frame of its own, so the next tap counts as a new press and not a key still
    /// held.
    /// </summary>
    static void Tap(CityScene city, KeyCode key)
    {
        city.Game.Host.Key(key, true); city.Frames(1);
        city.Game.Host.Key(key, false); city.Frames(1);
    }

    // The back control closes the settings first (releasing the car), and only then opens or closes the pause panel.
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.GamepadB)]
    public void Back_closes_the_settings_and_then_pauses(KeyCode back)
    {
        using var city = new CityScene(1);
        var m = city.Manager;
        city.Click("settingon");
        Assert.True(city.Shown("settingpannel"));
        Assert.True(m.brake!.pressed);
        Tap(city, back);
        Assert.False(city.Shown("settingpannel"));
        Assert.False(city.Shown("pausepannel"));
        Assert.False(m.brake.pressed);
        Tap(city, back);
        Assert.True(city.Shown("pausepannel"));
        Tap(city, back);
        Assert.False(city.Shown("pausepannel"));
        city.Game.AssertNoFaults();
    }
}
