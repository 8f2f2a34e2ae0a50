using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>What to put on a place's streets: the lanes to drive, the walks, the passengers and how many of each.</summary>
public sealed class TrafficPlan
{
    /// <summary>Lane centre lines in driving order (traffic keeps right: see <see cref="TrafficRoutes.RightLane"/>). Closed lanes loop.</summary>
    public List<TrafficLine> lanes = new();
    /// <summary>Lines along sidewalks and squares that walkers pace; an open one is walked there and back.</summary>
    public List<TrafficLine> walks = new();
    /// <summary>Kerb spots where a passenger waits, facing the road (yaw in degrees).</summary>
    public List<(Vector3 at, float yaw)> passengers = new();
    public int vehicles = 20;
    public int walkers = 30;
    /// <summary>Gap kept between vehicles placed on one lane.</summary>
    public float vehicleSpacing = 16f;
    /// <summary>Spots no vehicle is placed near at the start (the player's start, say), with <see cref="keepClearRadius"/>.</summary>
    public List<Vector3> keepClear = new();
    public float keepClearRadius = 16f;
    /// <summary>Corner radius of the lanes' turns.</summary>
    public float turnRadius = 7f;
    public int seed = 12;
}

/// <summary>What <see cref="CityTraffic.Populate"/> made.</summary>
public sealed class TrafficPopulation
{
    public GameObject root = null!;
    public readonly List<GameObject> vehicles = new();
    public readonly List<GameObject> walkers = new();
    public readonly List<GameObject> passengers = new();
}

/// <summary>
/// Puts traffic and people on a place's streets. The place marks its walkable ground itself (<see cref="NavSurface"/>:
/// roads, sidewalks, squares, crossings) and hands over its lanes and walks; this spreads vehicles of every kind along
/// the lanes (each follows its lane round with <see cref="traffic_move"/>), walkers along the walks
/// (<see cref="pathFollower2"/>) and waving passengers at the kerbs (<see cref="waving_char"/>, with the "taxi_sound"
/// object), and keeps the player's vehicle known to the agents so they brake for it.
/// </summary>
public static class CityTraffic
{
    static readonly TrafficKind[] Mix =
    {
        TrafficKind.Car, TrafficKind.Car, TrafficKind.Taxi, TrafficKind.Car, TrafficKind.Van, TrafficKind.Car,
        TrafficKind.Taxi, TrafficKind.Car, TrafficKind.Bus, TrafficKind.Van, TrafficKind.Car, TrafficKind.Car,
    };

    public static TrafficPopulation Populate(TrafficPlan plan, Transform? parent = null)
    {
        // The player's scenery density thins the moving crowds too (never to none); the plan then says what was placed.
        // Waiting passengers are fares, not scenery: all of them stay.
        plan.vehicles = RenderQuality.Scenery(plan.vehicles);
        plan.walkers = RenderQuality.Scenery(plan.walkers);
        var rng = new Random(plan.seed);
        var pop = new TrafficPopulation { root = new GameObject("Traffic", parent) };
        var routes = new GameObject("routes", pop.root.transform).transform;
        var cars = new GameObject("vehicles", pop.root.transform).transform;
        var folk = new GameObject("people", pop.root.transform).transform;
        pop.root.AddComponent<TrafficPlayerWatch>();

        PlaceVehicles(plan, rng, routes, cars, pop);
        PlaceWalkers(plan, rng, routes, folk, pop);
        // People far from the camera keep walking but are not posed each frame.
        folk.gameObject.AddComponent<Scenes.Levels.CrowdCulling>(c => c.reach = 90f);
        if (plan.passengers.Count > 0)
        {
            if (GameObject.Find(TrafficNames.TaxiSound) == null)
                new GameObject(TrafficNames.TaxiSound, pop.root.transform).AddComponent<AudioSource>(a => a.clip = TrafficSounds.TaxiCall);
            int i = 0;
            foreach (var (at, yaw) in plan.passengers)
            {
                var p = People.Create($"passenger {++i}", at, yaw, People.RandomLook(rng), folk);
                p.AddComponent<waving_char>();
                pop.passengers.Add(p);
            }
        }
        return pop;
    }

    static void PlaceVehicles(TrafficPlan plan, Random rng, Transform routes, Transform cars, TrafficPopulation pop)
    {
        if (plan.lanes.Count == 0 || plan.vehicles <= 0) return;
        // Each lane takes vehicles in proportion to its length, as many as its spacing allows.
        var lanes = new List<(Vector3[] points, float length, int count)>();
        float total = 0f;
        foreach (var lane in plan.lanes)
        {
            var shaped = TrafficRoutes.Resample(TrafficRoutes.Rounded(lane.Points, plan.turnRadius, lane.Closed), 8f, lane.Closed).ToArray();
            if (!lane.Closed) shaped = PingPong(shaped);
            float len = TrafficRoutes.Length(shaped, true);
            lanes.Add((shaped, len, 0));
            total += len;
        }
        int placed = 0;
        for (int round = 0; placed < plan.vehicles && round < 2; round++)
            for (int i = 0; i < lanes.Count && placed < plan.vehicles; i++)
            {
                var (pts, len, count) = lanes[i];
                int share = System.Math.Max(1, (int)MathF.Round(plan.vehicles * len / MathF.Max(1f, total)));
                int room = (int)(len / plan.vehicleSpacing);
                int want = System.Math.Min(room, round == 0 ? share : share + 1) - count;
                if (want > 0) { lanes[i] = (pts, len, count + want); placed += want; }
            }
        int n = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            var (pts, len, count) = lanes[i];
            if (count == 0) continue;
            var points = TrafficRoutes.PointObjects($"lane {i + 1}", pts, routes);
            float gap = len / count;
            float offset = (float)rng.NextDouble() * gap;
            for (int k = 0; k < count; k++)
            {
                // Lanes may share a street: move along until clear of the vehicles already placed, or leave this one out.
                float s = offset + k * gap;
                bool clear = false;
                for (int tries = 0; tries < 4 && !clear; tries++, s += plan.vehicleSpacing * 0.4f)
                {
                    var spot = TrafficRoutes.At(pts, true, s).at;
                    clear = Clear(spot, pop.vehicles, plan.vehicleSpacing * 0.7f) && !plan.keepClear.Any(k => Vector3.Distance(k, spot) < plan.keepClearRadius);
                }
                if (!clear) continue;
                s -= plan.vehicleSpacing * 0.4f;
                var (at, dir, next) = TrafficRoutes.At(pts, true, s);
                var kind = Mix[(n + rng.Next(Mix.Length)) % Mix.Length];
                var spec = TrafficVehicles.Of(kind);
                var car = TrafficVehicles.Create($"{kind} {++n}", spec, rng.Next(16), at, TrafficRoutes.Yaw(dir), cars);
                var mover = car.AddComponent<traffic_move>(t => t.path = TrafficRoutes.StartingAt(points, next));
                car.AddComponent<CornerAhead>(c => c.mover = mover);
                pop.vehicles.Add(car);
            }
        }
    }

    static void PlaceWalkers(TrafficPlan plan, Random rng, Transform routes, Transform folk, TrafficPopulation pop)
    {
        if (plan.walks.Count == 0 || plan.walkers <= 0) return;
        float total = 0f;
        var walks = new List<(Vector3[] pts, float len)>();
        foreach (var w in plan.walks)
        {
            var pts = TrafficRoutes.Resample(w.Points, 3f, w.Closed).ToArray();
            if (!w.Closed) pts = PingPong(pts);
            float len = TrafficRoutes.Length(pts, true);
            walks.Add((pts, len));
            total += len;
        }
        int made = 0;
        for (int i = 0; i < walks.Count && made < plan.walkers; i++)
        {
            var (pts, len) = walks[i];
            int count = System.Math.Max(1, (int)MathF.Round(plan.walkers * len / MathF.Max(1f, total)));
            count = System.Math.Min(count, plan.walkers - made);
            var points = TrafficRoutes.PointObjects($"walk {i + 1}", pts, routes);
            for (int k = 0; k < count; k++)
            {
                float s = (float)rng.NextDouble() * len;
                var (at, dir, next) = TrafficRoutes.At(pts, true, s);
                var p = People.Create($"walker {++made}", at, TrafficRoutes.Yaw(dir), People.RandomLook(rng), folk);
                p.AddComponent<pathFollower2>(f => f.path = TrafficRoutes.StartingAt(points, next));
                pop.walkers.Add(p);
            }
        }
    }

    static bool Clear(Vector3 at, List<GameObject> placed, float gap)
    {
        foreach (var v in placed) if (Vector3.Distance(v.transform.position, at) < gap) return false;
        return true;
    }

    /// <summary>An open line walked there and back, as one loop.</summary>
    static Vector3[] PingPong(Vector3[] pts)
    {
        if (pts.Length < 3) return pts;
        var r = new List<Vector3>(pts);
        for (int i = pts.Length - 2; i >= 1; i--) r.Add(pts[i]);
        return r.ToArray();
    }
}

/// <summary>
/// Keeps the player's vehicle (the object named "PlayerVehicle", whichever one the player is in) known to the agents
/// as an obstacle they brake for.
/// </summary>
public sealed class TrafficPlayerWatch : Component
{
    public float radius = 1.2f;
    float next;
    GameObject? watched;

    public override void Update()
    {
        if (Time.timeSinceLevelLoad < next) return;
        next = Time.timeSinceLevelLoad + 0.5f;
        // The vehicle found last time still carries the name: nothing to look for (a search walks every object).
        if (watched != null && watched.IsAlive && watched.name == Vehicles.PlayerSeat.PlayerVehicleName && watched.GetComponent<NavObstacle>() != null) return;
        var v = GameObject.Find(Vehicles.PlayerSeat.PlayerVehicleName);
        watched = v;
        if (v != null && v.GetComponent<NavObstacle>() == null) v.AddComponent<NavObstacle>(o => o.radius = radius);
    }
}
