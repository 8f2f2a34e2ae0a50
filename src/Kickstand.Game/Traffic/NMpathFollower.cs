using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>Drives its vehicle round the points of <see cref="path"/> for good, one point per physics step at most.</summary>
public class NMpathFollower : Component
{
    public GameObject[] path = Array.Empty<GameObject>();
    public float reachDistance = 3f;
    public int currentPoint;
    NavAgent agent = null!;

    public override void Awake() => agent = GetComponent<NavAgent>()!;

    public override void FixedUpdate()
    {
        var p = path[currentPoint].transform.position;
        agent.SetDestination(p);
        if (Vector3.Distance(p, transform.position) < reachDistance) currentPoint += 1;
        if (currentPoint >= path.Length) currentPoint = 0;
    }
}
