using System.Reflection;

namespace Kickstand.Engine.Core;

/// <summary>Timed calls: a component's own operation, by name, after a delay of game time. They survive deactivation, not removal.</summary>
public static class Scheduler
{
    sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
        public int AddedFrame;
    }

    // Room for the calls a level has pending at once from the start, and finished entries used again, so a call
    // made mid-play (a gate's timed removal) makes no entry of its own. Each operation is bound once per type.
    const int Reserved = 16;
    static readonly List<Entry> entries = new(2 * Reserved);
    static readonly Stack<Entry> spare = Reserve();
    static readonly Dictionary<(Type, string), Action<Component>?> methods = new();
    static readonly MethodInfo OpenCallOf = typeof(Scheduler).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!;
    // The calls due this frame (kept: a list made per run allocated every time a call fell due).
    static readonly List<Entry> dueNow = new(2 * Reserved);
    // Made with the scheduler: a lambda in place is made the first time a call falls due, mid-play.
    static readonly Comparison<Entry> EarliestFirst = static (a, b) => a.Due.CompareTo(b.Due);

    internal static void Add(Component owner, string name, float delay, float rate)
    {
        var call = Resolve(owner.GetType(), name);
        if (call == null)
        {
            Log.Error($"timed call '{name}' on {owner.GetType().Name} ('{owner.gameObject.name}'): no parameterless operation has that name");
            return;
        }
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner; e.Name = name; e.Call = call; e.Due = Runtime.GameSeconds + System.Math.Max(0f, delay); e.Rate = rate;
        e.Cancelled = false; e.AddedFrame = Time.frameCount;
        entries.Add(e);
    }

    static Stack<Entry> Reserve()
    {
        var s = new Stack<Entry>(2 * Reserved);
        for (int i = 0; i < Reserved; i++) s.Push(new Entry());
        return s;
    }

    /// <summary>Binds the operation ahead of its first timed call; an unknown name is reported as Add would.</summary>
    internal static void Prepare(Component owner, string name)
    {
        if (Resolve(owner.GetType(), name) == null)
            Log.Error($"timed call '{name}' on {owner.GetType().Name} ('{owner.gameObject.name}'): no parameterless operation has that name");
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    static Action<Component>? Resolve(Type t, string name)
    {
        if (methods.TryGetValue((t, name), out var call)) return call;
        MethodInfo? m = null;
        for (var type = t; type != null && m == null; type = type.BaseType)
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        try { call = m == null ? null : (Action<Component>)OpenCallOf.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!; }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
        methods[(t, name)] = call;
        return call;
    }

    /// <summary>The operation as a call on any component of its type (virtual operations still reach the override).</summary>
    static Action<Component> OpenCall<T>(MethodInfo m) where T : class
    {
        var open = m.CreateDelegate<Action<T>>();
        return c => open((c as T)!);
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
        double now = Runtime.GameSeconds;
        bool any = false;
        for (int i = 0; i < n; i++) if (!entries[i].Cancelled && entries[i].Due <= now) { any = true; break; }
        if (!any) { Prune(); return; }
        var due = dueNow;
        due.Clear();
        for (int i = 0; i < n; i++) { var e = entries[i]; if (!e.Cancelled && e.Due <= now) due.Add(e); }
        due.Sort(EarliestFirst);
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; continue; }
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            try { e.Call(e.Owner); } catch (Exception ex) { Log.ComponentFault(e.Owner, e.Name, ex); }
        }
        due.Clear();
        Prune();
    }

    static void Prune()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled) { entries[kept++] = e; continue; }
            // Nothing of a finished call is held on to.
            e.Owner = null!; e.Call = null!;
            spare.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    internal static void Clear()
    {
        // The entries are kept for the next level, holding nothing.
        foreach (var e in entries) { e.Owner = null!; e.Call = null!; spare.Push(e); }
        entries.Clear();
    }

    public static int PendingCount { get { int c = 0; foreach (var e in entries) if (!e.Cancelled) c++; return c; } }
}
