using System.Collections;
using System.Globalization;

namespace Kickstand.Game.UiEffects;

/// <summary>
/// Makes a label count toward <see cref="targetValue"/> once <see cref="startAnimation"/> is raised.
/// Every frame in which the shown number still differs from the target begins one more counting routine,
/// so the count rushes at first and settles on the target by the end of the duration.
/// </summary>
public class CoinAnimation : Component
{
    public int targetValue;
    public int startValue;
    public UiText? coin;
    public bool startAnimation;
    public float animationDuration = 2f;

    public override void Start()
    {
        coin = GetComponent<UiText>();
    }

    public override void Update()
    {
        if (startValue != targetValue && startAnimation)
            StartCoroutine(AddNumber());
    }

    public IEnumerator AddNumber()
    {
        float startTime = Time.time;
        float endTime = startTime + animationDuration;
        float stepTime = float.NaN;
        while (Time.time < endTime)
        {
            // A step only where game time moved: with the clock stopped the count holds still.
            if (!(Time.time <= stepTime))
            {
                stepTime = Time.time;
                // A duration of 0 or less never gets here (the end time has passed), so no division by it.
                float fraction = Mathf.Clamp01((Time.time - startTime) / animationDuration);
                float value = startValue + (targetValue - startValue) * fraction;
                startValue = Mathf.RoundToInt(value);
                Show();
            }
            yield return null;
        }
        startValue = targetValue;
        Show();
    }

    void Show()
    {
        if (coin != null) coin.text = startValue.ToString(CultureInfo.InvariantCulture);
    }
}
