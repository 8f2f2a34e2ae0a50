/*
 * Moves its object a step toward the first path point each frame, until coming within reach zeroes
 * the speed and ends the walk animation.
 */
using Kickstand.Engine.Animation;
namespace Kickstand.Game.Traffic;

/// <summary>A person who walks straight to the first point of <see cref="path"/> and stands there for good.</summary>
public class char_walk : Component
{
    public GameObject[] path = Array.Empty<GameObject>();
    bool is_chk;
    public float speed;
    public float reachDistance = 0.5f;
    readonly int currentPoint = 0;
    Animator anim = null!;

    public override void Start()
    {
        anim = GetComponent<Animator>()!;
        // Overrides any speed set before Start.
        speed = 1f;
        is_chk = false;
        anim.SetBool(TrafficNames.IsWalk, true);
    }

    public override void Update()
    {
        // Read every frame, even after arrival, so path needs at least one entry.
        var p = path[currentPoint].transform.position;
        var w = transform.position;
        transform.position = Vector3Ext.MoveTowards(w, p, speed * Time.deltaTime);
        // Tests the position from before this frame's step; is_chk lets the stop run once.
        if (!is_chk && Vector3.Distance(p, w) < reachDistance)
        {
            is_chk = true;
            speed = 0f;
            anim.SetBool(TrafficNames.IsWalk, false);
        }
    }
}
