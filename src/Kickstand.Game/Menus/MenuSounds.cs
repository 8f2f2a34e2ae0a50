using Kickstand.Game.Startup;

namespace Kickstand.Game.Menus;

/// <summary>The shared sounds the menu's buttons use.</summary>
public static class MenuSounds
{
    public static AudioClip Click() => SoundClips.Click;
}
