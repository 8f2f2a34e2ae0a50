namespace Kickstand.Game.Menus;

/// <summary>The shared sounds the menu's buttons use.</summary>
public static partial class MenuSounds
{
    public static AudioClip? Click()
    {
        AudioClip? clip = null;
        SharedClick(ref clip);
        return clip;
    }

    static partial void SharedClick(ref AudioClip? clip);
}
