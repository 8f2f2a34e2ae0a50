namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>Hides a speedometer while its own object is active (the bike's controls cover the truck's readout).</summary>
public sealed class onenable : Component
{
    public GameObject? speedmeter;

    public override void OnEnable() => speedmeter?.SetActive(false);
    public override void OnDisable() => speedmeter?.SetActive(true);
}
