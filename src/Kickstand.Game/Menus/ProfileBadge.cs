namespace Kickstand.Game.Menus;

/// <summary>Names the portrait on the profile button beside it.</summary>
public sealed class ProfileBadge : Component
{
    public UiImage? image;
    public UiText? label;
    UiPicture? shown;

    public override void Update()
    {
        var pic = image?.picture;
        if (pic == shown || label == null) return;
        shown = pic;
        label.text = pic?.name ?? "";
    }
}
