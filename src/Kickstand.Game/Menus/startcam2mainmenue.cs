namespace Kickstand.Game.Menus;

/// <summary>Switches on the menu camera once the intro is over.</summary>
public sealed class startcam2mainmenue : Component
{
    public GameObject? camera;

    public override void Start() => Invoke(nameof(changecamera), 7f);

    public void changecamera() => camera?.SetActive(true);

    /// <summary>The intro was skipped: switch now instead of waiting.</summary>
    public void SkipWait()
    {
        CancelInvoke(nameof(changecamera));
        changecamera();
    }
}
