using System.Reflection;

namespace Kickstand.Engine.Core;

/// <summary>Timed calls: a component's own operation, by name, after a delay of game time. They survive deactivation, not removal.</summary>
public static class Scheduler
{
    sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
        public int AddedFrame;
    }

    static readonly List<Entry> entries = new();
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();
    // The calls due this frame (kept: a list made per run allocated every time a call fell due).
    static readonly List<Entry> dueNow = new();

    internal static void Add(Component owner, string name, float delay, float rate)
    {
        var m = Resolve(owner.GetType(), name);
        if (m == null)
        {
            Log.Error($"timed call '{name}' on {owner.GetType().Name} ('{owner.gameObject.name}'): no parameterless operation has that name");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = Time.time + System.Math.Max(0f, delay), Rate = rate, AddedFrame = Time.frameCount });
    }

    static MethodInfo? Resolve(Type t, string name)
    {
        if (methods.TryGetValue((t, name), out var m)) return m;
        for (var type = t; type != null && m == null; type = type.BaseType)
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        methods[(t, name)] = m;
        return m;
    }

    internal static void Cancel(Component owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        }
    }

    internal static bool IsPending(Component owner, string name)
    {
        foreach (var e in entries) if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, earliest first; calls added while running wait for the next frame.</summary>
    internal static void RunDue()
    {
        int n = entries.Count;
        if (n == 0) return;
        double now = Time.time;
        bool any = false;
        for (int i = 0; i < n; i++) if (!entries[i].Cancelled && entries[i].Due <= now) { any = true; break; }
        if (!any) { Prune(); return; }
        var due = dueNow;
        due.Clear();
        for (int i = 0; i < n; i++) { var e = entries[i]; if (!e.Cancelled && e.Due <= now) due.Add(e); }
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; continue; }
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            try { e.Call(); } catch (Exception ex) { Log.ComponentFault(e.Owner, e.Name, ex); }
        }
        due.Clear();
        Prune();
    }

    static void Prune() => entries.RemoveAll(static e => e.Cancelled);

    internal static void Clear() => entries.Clear();

    public static int PendingCount { get { int c = 0; foreach (var e in entries) if (!e.Cancelled) c++; return c; } }
}
