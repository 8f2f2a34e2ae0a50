using Kickstand.Game.State;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// The drop-off of one delivery. Only the truck finishes: it pays the level's prize, counts the delivery in
/// "M4Highestlevel" and reveals the next delivery in place. No panel, sound or advert: play simply goes on.
/// </summary>
public sealed class levelcomplete : Component
{
    public GameObject? nextlevel;
    public int levelprize;
    int currentlevel;

    /// <summary>The delivery count read when this drop-off showed.</summary>
    public int CountOnEnable => currentlevel;

    public override void OnEnable()
    {
        // A count below zero (a save edited by hand) counts as none, so the first finish stores 1.
        currentlevel = Math.Max(0, Keys.M4Highestlevel.GetInt());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != Tags.Player) return;
        currentlevel++;
        Destroy(gameObject);
        nextlevel?.SetActive(true);
        Keys.TotalCash.Add(levelprize);
        Keys.M4Highestlevel.Set(currentlevel);
    }
}
