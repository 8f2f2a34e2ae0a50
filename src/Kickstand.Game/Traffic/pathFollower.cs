using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>Drives its vehicle round the points of <see cref="path"/> each frame, facing the point it drives to.</summary>
public class pathFollower : Component
{
    public GameObject[] path = Array.Empty<GameObject>();
    public float reachDistance = 0.5f;
    public int currentPoint;
    NavAgent agent = null!;

    public override void Awake() => agent = GetComponent<NavAgent>()!;

    public override void Update()
    {
        var target = path[currentPoint].transform;
        var p = target.position;
        agent.SetDestination(p);
        transform.LookAt(p, Vector3.UnitY);
        if (Vector3.Distance(p, transform.position) < reachDistance)
        {
            currentPoint += 1;
            if (currentPoint >= path.Length) currentPoint = 0;
        }
    }
}
