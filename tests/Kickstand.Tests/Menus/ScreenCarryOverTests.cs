using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Menus;

/// <summary>What the player did on one screen does not carry over to the next one a scene load brings.</summary>
public class ScreenCarryOverTests
{
    [Theory]
    [InlineData("bikegamplay")]
    [InlineData("bicyclegameplay")]
    public void After_mouse_use_the_first_Enter_on_a_newly_loaded_ride_intro_presses_its_button(string scene)
    {
        using var r = new RideScene(scene, 1, skipIntro: false);
        // The mouse clicks on the screen before: the highlight hides.
        r.Game.Host.ClickAt(new System.Numerics.Vector2(640f, 200f));
        r.H.Frames(2);
        r.Game.Host.Load(scene);
        r.H.Frames(3);
        Assert.False(r.Manager.RunsClock);
        r.Game.Host.Key(KeyCode.Enter, true); r.H.Frames(1);
        r.Game.Host.Key(KeyCode.Enter, false); r.H.Frames(2);
        Assert.True(r.Manager.RunsClock, "the first Enter only brought the highlight back");
    }
}
