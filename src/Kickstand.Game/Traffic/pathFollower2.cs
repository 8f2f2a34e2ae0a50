using Kickstand.Engine.Animation;
namespace Kickstand.Game.Traffic;

/// <summary>
/// A walker pacing the points of <see cref="path"/> in a loop at the walking speed shared by every walker. Hit by the
/// player it falls, and every walker stops; 15 s later it gets up and every walker walks again.
/// </summary>
public class pathFollower2 : Component
{
    public GameObject[] path = Array.Empty<GameObject>();
    /// <summary>Walking speed shared by every walker: one hit halts them all, the first restart releases them all.</summary>
    public static float speed;
    public float reachDistance = 0.5f;
    int currentPoint;
    Animator anim = null!;

    public const float WalkSpeed = 0.5f;
    public const float LieSeconds = 15f;

    static pathFollower2() => GameSetup.ResetStatics += () => speed = 0f;

    public override void Start()
    {
        anim = GetComponent<Animator>()!;
        speed = WalkSpeed;
    }

    public override void Update()
    {
        var p = path[currentPoint].transform.position;
        var w = transform.position;
        transform.position = Vector3Ext.MoveTowards(w, p, speed * Time.deltaTime);
        transform.LookAt(p, Vector3.UnitY);
        if (Vector3.Distance(p, w) < reachDistance)
        {
            currentPoint += 1;
            if (currentPoint >= path.Length) currentPoint = 0;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!TrafficNames.IsPlayer(collision)) return;
        speed = 0f;
        Invoke(nameof(char_walk), LieSeconds);
        anim.SetBool(TrafficNames.IsDeath, true);
    }

    public void char_walk()
    {
        anim.SetBool(TrafficNames.IsDeath, false);
        speed = WalkSpeed;
    }
}
