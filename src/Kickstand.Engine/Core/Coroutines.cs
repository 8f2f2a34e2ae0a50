/*
 * Runs iterator-based wait routines for components from one shared list. Start runs a routine up
 * to its first wait; each RunDue pass then asks Ready which ones are due and lets Advance carry
 * them to their next wait. Advance turns the yielded object into a WaitKind with its time,
 * predicate or nested routine, which Ready reads later. Stopping only sets IsDone, and RunDue
 * drops finished entries after its loop.
 */
using System.Collections;

namespace Kickstand.Engine.Core;

/// <summary>
/// Wait routines. A routine runs at once up to its first yield; a wait ends at the first frame at which its
/// time has passed. Routines stop when their object is deactivated or removed.
/// </summary>
public static class Coroutines
{
    static readonly List<Coroutine> running = new(64);

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Error($"wait routine on '{owner.gameObject.name}' cannot start: the object is inactive");
            // Handed back already done, so a routine that yields on it is not held up.
            co.IsDone = true;
            return co;
        }
        co.Stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    internal static void Stop(Coroutine co) => co.IsDone = true;

    internal static void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].Owner == owner) running[i].IsDone = true;
    }

    internal static void Clear() => running.Clear();

    public static int RunningCount { get { int c = 0; foreach (var r in running) if (!r.IsDone) c++; return c; } }

    internal static void RunDue()
    {
        // Routines started during this pass land past n; Start has already run them to their first
        // wait.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive || !co.Owner.gameObject.activeInHierarchy) { co.IsDone = true; continue; }
            if (Ready(co)) Advance(co);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// The frame check makes even a zero-second wait last until a later frame.
    /// </summary>
    static bool Ready(Coroutine co) => co.WaitKind switch
    {
        0 => Time.frameCount > co.YieldFrame,
        1 => Time.frameCount > co.YieldFrame && Runtime.GameSeconds >= co.ResumeAt,
        2 => Time.frameCount > co.YieldFrame && Runtime.RealSeconds >= co.ResumeAt,
        3 => co.Nested == null || co.Nested.IsDone,
        4 => co.Predicate == null || !Safe(co),
        _ => true,
    };

    /// <summary>
    /// A throwing predicate ends the routine; the false makes Ready true, but Advance then does
    /// nothing because IsDone is set.
    /// </summary>
    static bool Safe(Coroutine co)
    {
        try { return co.Predicate!(); }
        catch (Exception ex) { Log.ComponentFault(co.Owner, "wait routine", ex); co.IsDone = true; return false; }
    }

    static void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.ComponentFault(co.Owner, "wait routine", ex);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            co.YieldFrame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    co.WaitKind = 0; return;
                case WaitForSeconds w:
                    // At game time 10 a wait of 2 gives 12, and the first pass at 12 or later
                    // resumes it.
                    co.WaitKind = 1; co.ResumeAt = Runtime.GameSeconds + w.Seconds; return;
                case WaitForSecondsRealtime r:
                    co.WaitKind = 2; co.ResumeAt = Runtime.RealSeconds + r.Seconds; return;
                case Coroutine nested:
                    co.WaitKind = 3; co.Nested = nested; return;
                case WaitWhile ww:
                    co.WaitKind = 4; co.Predicate = ww.Predicate; return;
                case IEnumerator inner:
                    // The inner iterator starts at once, and when it ends the outer one continues
                    // in this same loop, without a frame between.
                    co.Stack.Push(inner); continue;
                default:
                    co.WaitKind = 0; return;
            }
        }
    }
}
