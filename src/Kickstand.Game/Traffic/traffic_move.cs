using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>
/// Drives its vehicle round <see cref="path"/> without braking at the points: the next point is handed over once the
/// agent's path is planned and less than 0.5 is left of it. Hit by the player, it stops for 5 s and then goes on at 3.5.
/// </summary>
public class traffic_move : Component
{
    public GameObject[] path = Array.Empty<GameObject>();
    NavAgent agent = null!;
    public int destPoint;

    /// <summary>The speed a hit vehicle sets off again with, whatever it had before.</summary>
    public const float RestartSpeed = 3.5f;
    public const float StopSeconds = 5f;

    public override void Start()
    {
        agent = GetComponent<NavAgent>()!;
        agent.autoBraking = false;
        GotoNextPoint();
    }

    void GotoNextPoint()
    {
        if (path.Length == 0) return;
        agent.destination = path[destPoint].transform.position;
        destPoint = (destPoint + 1) % path.Length;
    }

    public override void Update()
    {
        if (!agent.pathPending && agent.remainingDistance < 0.5f) GotoNextPoint();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!TrafficNames.IsPlayer(collision)) return;
        agent.speed = 0f;
        // Later hits add their own restart; the first one due sets the vehicle going.
        Invoke(nameof(Start_vehicle), StopSeconds);
    }

    public void Start_vehicle() => agent.speed = RestartSpeed;
}
