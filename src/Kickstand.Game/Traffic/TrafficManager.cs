using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>
/// Drives its vehicle once along the children of <see cref="wayPoints"/>, in child order, and removes the vehicle at
/// the last one. A point counts as reached inside <see cref="reachDistance"/>; one point is passed per physics step.
/// </summary>
public class TrafficManager : Component
{
    public GameObject wayPoints = null!;
    public float reachDistance = 3f;
    public int currentPoint;
    NavAgent agent = null!;

    public override void Awake() => agent = GetComponent<NavAgent>()!;

    public override void FixedUpdate()
    {
        var route = wayPoints.transform;
        // Removal happens at the end of the frame; a later step of the same frame has nothing left to drive to.
        if (currentPoint >= route.childCount) return;
        var p = route.GetChild(currentPoint).position;
        agent.SetDestination(p);
        if (Vector3.Distance(p, transform.position) < reachDistance) currentPoint += 1;
        if (currentPoint >= route.childCount) Destroy(gameObject);
    }
}
