using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>On a plain screen with a Home button, the back control (Esc, gamepad B or Start) does what Home does.</summary>
public sealed class BackKeyGoesHome : Component
{
    public override void Update()
    {
        if (BackInput.Pressed()) Home.Go();
    }
}
