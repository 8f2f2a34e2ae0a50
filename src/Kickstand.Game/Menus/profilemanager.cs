namespace Kickstand.Game.Menus;

/// <summary>
/// The profile picture: a picture button on the profile panel puts its portrait on the profile button and goes
/// back to the main menu. The choice lasts while the menu is loaded; it is not saved.
/// </summary>
public sealed class profilemanager : Component
{
    /// <summary>The profile button's image.</summary>
    public UiImage? profileimage;
    /// <summary>The portraits, in the order of the panel's buttons.</summary>
    public List<UiPicture> player = new();
    public GameObject? profilepannel;
    public GameObject? mainpannel;

    /// <summary>Picture button <paramref name="i"/>, counted from 1; numbers without a picture do nothing.</summary>
    public void changeimage(int i)
    {
        if (i < 1 || i > player.Count) return;
        if (profileimage != null) profileimage.picture = player[i - 1];
        profilepannel?.SetActive(false);
        mainpannel?.SetActive(true);
    }
}
