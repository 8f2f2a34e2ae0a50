namespace Kickstand.Game.Menus;

/// <summary>Hides its own object three seconds (game time) after each time it is shown: the reward toast.</summary>
public sealed class disablerewadpannel : Component
{
    public override void OnEnable() => Invoke(nameof(off), 3f);

    public void off() => gameObject.SetActive(false);
}
