using System.Text.Json;
using Kickstand.Game.Modes.City;
using Kickstand.Game.State;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// The player's vehicle as a tester driving line by line reads it: where it is, which way it faces, how fast it
/// goes, its gear, and the next gate to drive to (a checkpoint still standing, else the finish).
/// </summary>
public static class PlayerReport
{
    /// <summary>Writes the property "vehicle": an object, or null in a scene where nobody sits in a vehicle.</summary>
    public static void Write(Utf8JsonWriter w)
    {
        var vehicle = PlayerSeat.Current?.Vehicle;
        if (vehicle == null || !vehicle.Body.IsAlive)
        {
            w.WriteNull("vehicle");
            return;
        }
        var body = vehicle.Body;
        var t = body.transform;
        Vector3 forward = t.forward;
        w.WriteStartObject("vehicle");
        w.WriteString("object", body.name);
        w.WriteString("kind", vehicle.Kind.ToString());
        // A ride's finish puts the bike away: it is still the seated vehicle, but no longer moving.
        w.WriteBoolean("active", body.activeInHierarchy);
        w.WritePropertyName("position");
        w.WriteStartArray();
        Number(w, t.position.X); Number(w, t.position.Y); Number(w, t.position.Z);
        w.WriteEndArray();
        w.WritePropertyName("heading");
        Number(w, Heading(forward));
        var rb = body.GetComponent<Rigidbody>();
        w.WritePropertyName("speedKmh");
        if (rb != null) Number(w, body.activeInHierarchy ? rb.velocity.Length() * 3.6f : 0f); else w.WriteNullValue();
        if (Car.CarReferences.Of(body)?.Controller is { } car) w.WriteNumber("gear", car.Gear);
        var gate = NextGate(t.position);
        if (gate == null) w.WriteNull("gate");
        else
        {
            var to = gate.transform.position - t.position;
            w.WriteStartObject("gate");
            w.WriteString("name", gate.name);
            w.WriteString("tag", gate.tag);
            w.WritePropertyName("bearing");
            Number(w, GateArrow.Bearing(forward, to));
            w.WritePropertyName("distance");
            Number(w, MathF.Sqrt(to.X * to.X + to.Z * to.Z));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Compass heading in degrees, 0 along +Z, 90 along +X (a right turn adds), in [0, 360).</summary>
    public static float Heading(Vector3 forward)
    {
        float deg = MathF.Round(MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI), 2);
        if (deg < 0f) deg += 360f;
        return deg >= 360f ? 0f : deg;
    }

    /// <summary>
    /// The nearest checkpoint still to reach, else the nearest finish, else the point the active road leads to (the
    /// open world's next stop); null where the scene has none. A city gate stands for a second after it was reached
    /// (its fireworks): it shows the next one then, and is passed over.
    /// </summary>
    public static GameObject? NextGate(Vector3 from)
        => Nearest(GameObject.FindGameObjectsWithTag(Tags.CheckPoint), from) ?? Nearest(GameObject.FindGameObjectsWithTag(Tags.Finish), from)
           ?? (Modes.Ride.RideRoute.Active?.target is { IsAlive: true, activeInHierarchy: true } stop ? stop : null);

    static GameObject? Nearest(GameObject[] found, Vector3 from)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var g in found)
        {
            if (!g.IsAlive || !g.activeInHierarchy) continue;
            if (g.GetComponent<CheckPoint>() is { nextPoint: { } next } && next.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(g.transform.position, from);
            if (d < bestD) { bestD = d; best = g; }
        }
        return best;
    }

    // Two decimals are centimetres and hundredths of a degree; + 0 turns a rounded -0 into 0.
    static void Number(Utf8JsonWriter w, float v) => w.WriteNumberValue(MathF.Round(v, 2) + 0f);
}
