using Kickstand.Game.State;
using Kickstand.Game.UiEffects;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// The finish of a city level: fireworks when the car arrives and, three seconds later, the time taken and the
/// reward counted up on the result panel, the reward paid with the level's best time and stars, the car held by its
/// brake. Progress is recorded by the manager's next.
/// </summary>
public sealed class mode3levelcomplete : Component
{
    public const float ResultDelay = 3f;

    public GameObject? levelcomplete;
    public GameObject? fireworks;
    public CoinAnimation? Rewardtext;
    public CoinAnimation? TimeText;
    public mode3manager? mode;
    /// <summary>Seconds a good drive of the level takes: the level's stars are counted against it.</summary>
    public float goodTime;

    /// <summary>The level's cash, from the table of modes (300 for every city level).</summary>
    public int Reward => GameModes.CityCheckpoint.RewardFor(mode != null ? mode.currentlevel : 0);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != Tags.Player) return;
        fireworks?.SetActive(true);
        Invoke(nameof(destroygameobject), ResultDelay);
    }

    public void destroygameobject()
    {
        if (TimeText != null) TimeText.targetValue = (int)MathF.Floor(mode != null ? mode.timevalue : 0f);
        if (Rewardtext != null)
        {
            Rewardtext.targetValue = Reward;
            Rewardtext.startAnimation = true;
        }
        if (TimeText != null) TimeText.startAnimation = true;
        float taken = mode != null ? mode.timevalue : 0f;
        LevelResult.Finish(GameModes.CityCheckpoint, new LevelRun(mode != null ? mode.currentlevel : 0, Reward, taken, goodTime - taken, goodTime));
        Destroy(gameObject);
        // The result panel holds the car by its brake, as the pause does: under it the drive is over.
        if (mode != null && mode.brake != null) mode.brake.pressed = true;
        levelcomplete?.SetActive(true);
    }
}
