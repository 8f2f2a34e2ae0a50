/*
 * Turns the JSON description of the world into a checked OpenWorldData, and Read goes on to build
 * the OpenWorldPlan, whose constructor lays the roads and links them. Parse reads the world's size
 * first because the bounds of the positions depend on it, then each list in turn. The first fault
 * it finds throws, so a half-read world is not returned. The ranges enforced here are what the
 * plan's arithmetic relies on.
 */
using System.Text.Json;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// Reads the open world's description (content/openworld/openworld.json). A file that cannot be used is a
/// <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static class OpenWorldFile
{
    public const int MaxRoads = 120, MaxRoadPoints = 400, MaxPlaces = 120, MaxBuildings = 200;
    public const float MinSize = 1500f, MaxSize = 4000f;

    /// <summary>The open world's folder under content/ and the name of its description.</summary>
    public const string Id = "openworld";

    /// <summary>The reader of the "openworld" kind of world: the description and the plan laid on its roads.</summary>
    public static IWorldPlan Read(JsonElement root, string file) => new OpenWorldPlan(Parse(root, file));

    public static OpenWorldData Parse(JsonElement root, string file)
    {
        var r = new LevelFile.Reader(file);
        string name = r.String(root, "name");
        int seed = (int)r.Number(root, "seed", int.MinValue, int.MaxValue);
        float size = r.Number(root, "size", MinSize, MaxSize);
        // The world is centred on the origin, so coordinates run from -half to half. The local
        // functions below capture this value, so it must be set before any position is read.
        float half = size / 2f;
        var sky = r.Choice(root, "sky", SkyLook.Noon);
        var hills = r.Object(root, "hills");
        float hillHeight = r.Number(hills, "hills.height", 0, 150);
        // The plan divides by this scale when it samples the hills, so the lower bound also keeps
        // it from being zero.
        float hillScale = r.Number(hills, "hills.scale", 100, 2000);

        // The second number of the pair is the world's z, though it is stored in Vector2.Y. The
        // margin narrows the range on every side: with size 3000 and margin 20, each coordinate
        // must lie within -1480 to 1480.
        Vector2 Point(JsonElement e, string f, float margin = 0f)
        {
            // The kind is tested first because GetArrayLength throws its own exception on anything
            // but an array.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new LevelFormatException(file, f, "must be a pair [x, z] in metres");
            return new Vector2(r.Value(e[0], f + "[0]", -half + margin, half - margin), r.Value(e[1], f + "[1]", -half + margin, half - margin));
        }
        Vector2 At(JsonElement o, string f, float margin = 0f)
        {
            if (!o.TryGetProperty("at", out var e)) throw new LevelFormatException(file, f + ".at", "is missing");
            return Point(e, f + ".at", margin);
        }

        var flats = r.Objects(root, "flats", 40, (o, f) => new WorldFlat(At(o, f), r.Number(o, f + ".radius", 20, 800), r.Number(o, f + ".height", -50, 150), r.Choice(o, f + ".look", FlatLook.Plain)));
        var lakes = r.Objects(root, "lakes", 8, (o, f) =>
        {
            // Both half-axes are divisors in the plan's lake formulas, so neither may reach zero.
            var rad = r.Array(o, f + ".radius");
            if (rad.GetArrayLength() != 2) throw new LevelFormatException(file, f + ".radius", "must be a pair [along x, along z]");
            return new WorldLake(At(o, f), new Vector2(r.Value(rad[0], f + ".radius[0]", 30, 600), r.Value(rad[1], f + ".radius[1]", 30, 600)),
                r.Number(o, f + ".level", -50, 150));
        });
        var forests = r.Objects(root, "forests", 20, (o, f) => new WorldForest(At(o, f), r.Number(o, f + ".radius", 20, 600), r.Number(o, f + ".spacing", 6, 40, 10)));
        var quarries = r.Objects(root, "quarries", 4, (o, f) => new WorldQuarry(At(o, f), r.Number(o, f + ".radius", 30, 300), r.Number(o, f + ".depth", 2, 40)));

        // Order matters: the plan pins a road's ends to the height of roads earlier in this array,
        // so moving an entry can change the profiles.
        var roads = r.Objects(root, "roads", MaxRoads, (o, f) =>
        {
            string rn = r.String(o, f + ".name");
            // Tested by hand so that a road without a kind is an error, whatever Choice does with
            // its Street argument.
            if (!o.TryGetProperty("kind", out _)) throw new LevelFormatException(file, f + ".kind", "is missing");
            var kind = r.Choice(o, f + ".kind", RoadKind.Street);
            var pts = r.Array(o, f + ".points");
            int n = pts.GetArrayLength();
            if (n < 2) throw new LevelFormatException(file, f + ".points", $"needs at least 2 points (has {n})");
            r.Limit(pts, f + ".points", MaxRoadPoints);
            var points = new Vector2[n];
            for (int k = 0; k < n; k++)
            {
                points[k] = Point(pts[k], $"{f}.points[{k}]", 20f);
                // Only neighbours are compared, so a road may come back to its own start. From [0,
                // 0], a next point at [3, 2] is about 3.6 m away and is refused, while exactly 4 m
                // passes.
                if (k > 0 && Vector2.Distance(points[k], points[k - 1]) < 4f) throw new LevelFormatException(file, $"{f}.points[{k}]", "is less than 4 m from the point before it");
            }
            return new WorldRoad(rn, kind, points);
        });
        if (roads.Length == 0) throw new LevelFormatException(file, "roads", "must hold at least one road");
        // Each road is compared with those before it, so the error names the later of the two
        // duplicates.
        for (int i = 0; i < roads.Length; i++)
            for (int k = 0; k < i; k++)
                if (roads[i].Name == roads[k].Name) throw new LevelFormatException(file, $"roads[{i}].name", $"\"{roads[i].Name}\" is the name of roads[{k}]");

        var buildings = r.Objects(root, "buildings", MaxBuildings, (o, f) =>
        {
            if (!o.TryGetProperty("kind", out _)) throw new LevelFormatException(file, f + ".kind", "is missing");
            return new WorldBuilding(r.Choice(o, f + ".kind", BuildingKind.House), At(o, f, 10f), r.Number(o, f + ".facing", -360, 360, 0));
        });

        // Whether a place lies on a road is not checked here; the plan's OnRoad does that when the
        // place is used.
        var places = r.Objects(root, "places", MaxPlaces, (o, f) => new WorldPlace(r.String(o, f + ".name"), At(o, f, 20f)));
        // OpenWorldData.Place returns the first match, so a second place of the same name could
        // never be looked up.
        for (int i = 0; i < places.Length; i++)
            for (int k = 0; k < i; k++)
                if (places[i].Name == places[k].Name) throw new LevelFormatException(file, $"places[{i}].name", $"\"{places[i].Name}\" is the name of places[{k}]");

        return new OpenWorldData(file, name, seed, size, sky, hillHeight, hillScale, flats, lakes, forests, quarries, roads, buildings, places);
    }
}
