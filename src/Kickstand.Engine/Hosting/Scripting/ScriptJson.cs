/*
 * Turns game state into compact JSON strings. Prefs, Scene, Object and Tree each hand a lambda to
 * Build, which runs it against a fresh in-memory writer and returns the text. Floats go through
 * Float and WriteFloat, so they keep one spelling everywhere. InteractivePlay shares Options and
 * WriteFloat for its own reports but brings its own buffer.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;

namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>The one-line JSON facts that <c>print</c> writes; floats always carry a decimal point (20.0) so they read apart from ints.</summary>
public static class ScriptJson
{
    /// <summary>
    /// The relaxed encoder leaves characters such as accented letters and &amp; unescaped, so the
    /// output suits a terminal or log, not embedding in HTML. No indentation keeps each result on
    /// one line.
    /// </summary>
    internal static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    public static string Float(float f)
    {
        // JSON has no NaN or infinity, so they become null.
        if (!float.IsFinite(f)) return "null";
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        // "R" gives 20 for 20f, which gains ".0"; 0.5 and 1E+20 already hold a point or an
        // exponent and stay as they are.
        return s.AsSpan().IndexOfAny(".E") < 0 ? s + ".0" : s;
    }

    /// <summary>
    /// Prints the double's own digits: 0.1f widened to double gives 0.10000000149011612, where the
    /// float overload gives 0.1.
    /// </summary>
    public static string Float(double d)
    {
        if (!double.IsFinite(d)) return "null";
        string s = d.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny(".E") < 0 ? s + ".0" : s;
    }

    /// <summary>
    /// Written raw because WriteNumberValue would drop the ".0".
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter w, float f) => w.WriteRawValue(Float(f));

    static string Build(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ToArray, since disposal flushes its buffered text
        // into the stream.
        using (var w = new Utf8JsonWriter(ms, Options)) write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>{"prefs":{...}} with keys in ordinal order, each value in its stored type.</summary>
    public static string Prefs(PreferenceStore store) => Build(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("prefs");
        var keys = store.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            if (!store.TryGetRaw(k, out var kind, out var value)) continue;
            w.WritePropertyName(k);
            switch (kind)
            {
                case PreferenceStore.Kind.Int: w.WriteNumberValue((int)value); break;
                case PreferenceStore.Kind.Float: WriteFloat(w, (float)value); break;
                default: w.WriteStringValue((string)value); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    });

    public static string Scene(Scene? scene) => Build(w =>
    {
        w.WriteStartObject();
        if (scene == null) { w.WriteNull("scene"); w.WriteNull("buildIndex"); }
        else { w.WriteString("scene", scene.name); w.WriteNumber("buildIndex", scene.buildIndex); }
        w.WriteEndObject();
    });

    public static string Object(GameObject go) => Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("object", go.name);
        // Takes activeInHierarchy, whereas tree nodes show activeSelf, so the two can disagree for
        // one object.
        w.WriteBoolean("active", go.activeInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, go.transform.position);
        var text = UiQuery.TextOf(go);
        if (text == null) w.WriteNull("text"); else w.WriteString("text", text);
        w.WriteEndObject();
    });

    /// <summary>{"tree":[...]}: every root object (the scene's and those kept across loads) with its children.</summary>
    public static string Tree(IReadOnlyList<GameObject> all) => Build(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("tree");
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            // Only living roots start here; WriteNode reaches children by recursion, so listing
            // them too would repeat them.
            if (go.IsAlive && go.transform.parent == null) WriteNode(w, go);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    static void WriteNode(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        w.WriteBoolean("active", go.activeSelf);
        w.WriteStartArray("components");
        foreach (var c in go.Components) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        var kids = go.transform.Children;
        // A leaf gets no "children" property at all.
        if (kids.Count > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < kids.Count; i++) if (kids[i].gameObject.IsAlive) WriteNode(w, kids[i].gameObject);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z);
        w.WriteEndArray();
    }
}
