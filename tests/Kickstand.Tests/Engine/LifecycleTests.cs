/*
 * Pins down the engine's component life cycle on a headless host with tiny scenes. The first class
 * covers callback order, timed calls, wait routines and scene loads, and measures that repeated or
 * prepared timed calls allocate nothing. The second covers activation, the cap on long frames and
 * the logging of faulty components. Each test gets a fresh host, but the log's counters are
 * shared, so a test that provokes exceptions has to reset them.
 */
using System.Collections;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static so that Probe, which the scene creates, can write to it; the constructor empties it
    /// because the test framework builds a new instance of the class for each test.
    /// </summary>
    static readonly List<string> calls = new();
    readonly HeadlessHost host;

    public LifecycleTests()
    {
        calls.Clear();
        Log.ToStderr = false;
        host = new HeadlessHost(null, () =>
        {
            SceneManager.Register("a", 0, _ => new GameObject("probe").AddComponent<Probe>());
            SceneManager.Register("b", 1, _ => new GameObject("other"));
        });
    }

    public void Dispose()
    {
        // Component exceptions are caught and counted by the engine, not thrown into the test, so
        // this is where a failing callback shows up.
        Assert.Equal(0, Log.ExceptionCount);
        host.Dispose();
    }

    sealed class Probe : Component
    {
        /// <summary>
        /// The per-frame calls are noted only the first time, which keeps the expected list the
        /// same however many frames run.
        /// </summary>
        bool fixedSeen, updateSeen;
        public override void Awake() => calls.Add("Awake");
        public override void OnEnable() => calls.Add("OnEnable");
        public override void Start() => calls.Add("Start");
        public override void FixedUpdate() { if (!fixedSeen) { fixedSeen = true; calls.Add("FixedUpdate"); } }
        public override void Update() { if (!updateSeen) { updateSeen = true; calls.Add("Update"); } }
        public override void OnDisable() => calls.Add("OnDisable");
        public override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_come_in_frame_order_and_scene_load_removes_objects()
    {
        host.Load("a");
        Assert.Equal(new[] { "Awake", "OnEnable" }, calls);
        host.Frames(3);
        // The first 1/60 s frame has no fixed step yet; Start comes before both per-frame calls.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "FixedUpdate" }, calls);
        host.Load("b");
        // The first five entries were checked above, so only what the load of "b" added is
        // compared.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, calls.Skip(5));
        Assert.Null(GameObject.Find("probe"));
        Assert.NotNull(GameObject.Find("other"));
    }

    sealed class Timed : Component
    {
        public int fired;
        public void Fire() => fired++;
        /// <summary>
        /// Stamps once before the wait and once after it, so one stamp means still waiting and two
        /// mean resumed.
        /// </summary>
        public IEnumerator Waits(List<float> stamps, bool real)
        {
            stamps.Add(Time.time);
            yield return real ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            stamps.Add(Time.time);
        }
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_timed_calls_and_game_waits_but_not_real_waits()
    {
        host.Load("a");
        var t = new GameObject("t").AddComponent<Timed>();
        host.Frames(1);
        t.Invoke(nameof(Timed.Fire), 0.5f);
        var game = new List<float>(); var real = new List<float>();
        t.StartCoroutine(t.Waits(game, false));
        t.StartCoroutine(t.Waits(real, true));
        Time.timeScale = 0f;
        float before = Time.time;
        // 120 frames are 2 s of real time, longer than both the 0.5 s call and the 1 s waits, yet
        // only the real-time wait may finish.
        host.Frames(120);
        Assert.Equal(before, Time.time);
        Assert.Equal(0, t.fired);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
        Assert.Equal(0, Runtime.LastFixedSteps);
        Time.timeScale = 1f;
        // Nothing ran down while time stood still, so 1.1 s is needed to cover the full 1 s game
        // wait.
        host.Advance(1.1f);
        Assert.Equal(1, t.fired);
        Assert.Equal(2, game.Count);
    }

    [Fact]
    public void Wait_routine_stops_on_deactivation_and_timed_call_survives_it_but_not_removal()
    {
        host.Load("a");
        var t = new GameObject("t").AddComponent<Timed>();
        host.Frames(1);
        var stamps = new List<float>();
        t.StartCoroutine(t.Waits(stamps, false));
        t.Invoke(nameof(Timed.Fire), 0.5f);
        // Deactivated while both are pending: the routine is dropped at its first stamp, the timed
        // call still fires.
        t.gameObject.SetActive(false);
        host.Advance(1.5f);
        Assert.Single(stamps);
        Assert.Equal(1, t.fired);
        t.gameObject.SetActive(true);
        t.Invoke(nameof(Timed.Fire), 0.5f);
        // Cancels the first of two calls; the second is still pending when the object is
        // destroyed. Had either survived, the count at the end would be above 1.
        t.CancelInvoke(nameof(Timed.Fire));
        t.Invoke(nameof(Timed.Fire), 0.5f);
        GameObject.Destroy(t.gameObject);
        host.Advance(1f);
        Assert.Equal(1, t.fired);
    }

    class TimedBase : Component
    {
        public int hidden, virt;
        /// <summary>
        /// Private in the base class, so looking up the name on the child type alone would not find
        /// it; the search has to go up the base types.
        /// </summary>
        void Hidden() => hidden++;
        /// <summary>
        /// Adds 100 where the override adds 1, so the total tells which of the two ran.
        /// </summary>
        public virtual void Virt() => virt += 100;
    }

    sealed class TimedChild : TimedBase
    {
        public int again;
        public override void Virt() => virt++;
        /// <summary>
        /// Schedules itself again from inside its own timed call, running at about 0.1, 0.3 and 0.5
        /// s, and stops after the third run.
        /// </summary>
        public void Again() { again++; if (again < 3) Invoke(nameof(Again), 0.2f); }
    }

    [Fact]
    public void Timed_calls_reach_base_operations_and_overrides_and_a_reused_entry_serves_only_its_new_owner()
    {
        host.Load("a");
        var a = new GameObject("a").AddComponent<TimedChild>();
        var b = new GameObject("b").AddComponent<TimedChild>();
        host.Frames(1);
        a.Invoke("Hidden", 0.1f);
        a.Invoke(nameof(TimedChild.Virt), 0.1f);
        a.Invoke(nameof(TimedChild.Again), 0.1f);
        host.Advance(0.15f);
        Assert.Equal((1, 1, 1), (a.hidden, a.virt, a.again));
        // The finished entries are used again for b: a must not be called through them.
        b.Invoke("Hidden", 0.1f);
        b.Invoke(nameof(TimedChild.Virt), 0.1f);
        host.Advance(0.15f);
        Assert.Equal((1, 1), (b.hidden, b.virt));
        // Only a's own repeating call has moved on, from 1 to 2; a higher count in the other two
        // would mean b's calls had reached a.
        Assert.Equal((1, 1, 2), (a.hidden, a.virt, a.again));
        host.Advance(0.3f);
        Assert.Equal(3, a.again);
        Assert.False(a.IsInvoking(nameof(TimedChild.Again)));
    }

    [Fact]
    public void A_timed_call_made_again_for_another_component_of_the_same_type_allocates_nothing()
    {
        host.Load("a");
        var first = new GameObject("first").AddComponent<Timed>();
        var second = new GameObject("second").AddComponent<Timed>();
        host.Frames(1);
        // The first calls of a process bind the operation and run the reuse path once.
        for (int i = 0; i < 2; i++) { first.Invoke(nameof(Timed.Fire), 0.1f); host.Advance(0.2f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the making of the call is measured; the frames that run it come after the reading.
        second.Invoke(nameof(Timed.Fire), 0.1f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Advance(0.2f);
        Assert.Equal((2, 1), (first.fired, second.fired));
        Assert.Equal(0, made);
    }

    /// <summary>
    /// A type apart from Timed, so that warming up with Timed's calls does not already bind this
    /// type's operation.
    /// </summary>
    sealed class PreparedAtLoad : Component
    {
        public int fired;
        public void Fire() => fired++;
    }

    [Fact]
    public void An_operation_prepared_at_load_makes_its_first_timed_call_without_garbage_and_an_unknown_one_is_an_error()
    {
        host.Load("a");
        var warm = new GameObject("warm").AddComponent<Timed>();
        var p = new GameObject("p").AddComponent<PreparedAtLoad>();
        host.Frames(1);
        // Finished entries to reuse, as a level has after its first timed call.
        for (int i = 0; i < 2; i++) { warm.Invoke(nameof(Timed.Fire), 0.1f); host.Advance(0.2f); }
        // Does the binding by name ahead of time, which leaves the measured Invoke nothing to
        // allocate.
        p.PrepareInvoke(nameof(PreparedAtLoad.Fire));
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Invoke(nameof(PreparedAtLoad.Fire), 0.1f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Advance(0.2f);
        Assert.Equal(1, p.fired);
        Assert.Equal(0, made);
        int errors = Log.ErrorCount;
        // A wrong name adds one logged error and leaves nothing pending; it must not throw, as
        // Dispose expects no exceptions.
        p.PrepareInvoke("NoSuchOperation");
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.False(p.IsInvoking("NoSuchOperation"));
    }

    [Fact]
    public void Calls_prepared_at_load_are_made_and_run_without_garbage_before_any_other_timed_call()
    {
        // A level whose first timed calls are its prepared ones (gates reached one after another): no finished entries yet.
        host.Load("a");
        var gates = new PreparedAtLoad[3];
        for (int i = 0; i < gates.Length; i++) gates[i] = new GameObject("gate " + i).AddComponent<PreparedAtLoad>();
        foreach (var g in gates) g.PrepareInvoke(nameof(PreparedAtLoad.Fire));
        host.Frames(1);
        long made = 0;
        for (int i = 0; i < gates.Length; i++)
        {
            // Two pending at once: the second gate is reached before the first one's call fell due.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The calls fall due at about 0.3, 0.25 and 0.4 s, so the second gate's call overtakes
            // the first one's and both are pending together.
            gates[i].Invoke(nameof(PreparedAtLoad.Fire), i == 0 ? 0.3f : 0.1f);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Advance(0.15f);
            // Here the frames that run the calls are counted too, not just the making of them.
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        host.Advance(0.3f);
        Assert.Equal([1, 1, 1], gates.Select(g => g.fired));
        Assert.Equal(0, made);
    }

    [Fact]
    public void Survivors_outlive_a_load_and_unknown_scene_is_an_error_that_keeps_the_scene()
    {
        host.Load("a");
        var keep = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keep);
        host.Load("b");
        Assert.Same(keep, GameObject.Find("keeper"));
        int errors = Log.ErrorCount;
        SceneManager.LoadScene("nowhere");
        // The failed load must leave "b" active, with the index 1 it was registered under.
        host.Frames(1);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal("b", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}

/// <summary>
/// Runs in an empty scene, so a test sees only the objects it makes. Dispose does not check the
/// exception count here, because one test raises exceptions on purpose.
/// </summary>
public sealed class ActivationTests : IDisposable
{
    readonly HeadlessHost host;

    public ActivationTests()
    {
        Log.ToStderr = false;
        host = new HeadlessHost(null, () => SceneManager.Register("s", 0, _ => { }));
        host.Load("s");
    }

    public void Dispose() => host.Dispose();

    sealed class Counter : Component
    {
        public int awake, enable, disable, start, updates;
        public override void Awake() => awake++;
        public override void OnEnable() => enable++;
        public override void OnDisable() => disable++;
        public override void Start() => start++;
        public override void Update() => updates++;

        public System.Collections.IEnumerator FirstStepAtOnce(List<int> frames)
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Inactive_parent_defers_awake_and_hides_children_from_find()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform) { tag = "check_point" };
        var c = child.AddComponent<Counter>();
        // Adding a component under an inactive parent must not wake it; Awake and OnEnable both
        // come within the SetActive call that follows.
        Assert.Equal(0, c.awake);
        Assert.Null(GameObject.Find("child"));
        Assert.Null(GameObject.FindWithTag("check_point"));
        parent.SetActive(true);
        Assert.Equal((1, 1), (c.awake, c.enable));
        Assert.Same(child, GameObject.FindWithTag("check_point"));
        host.Frames(2);
        Assert.Equal(1, c.start);
        Assert.Equal(2, c.updates);
        parent.SetActive(false);
        host.Frames(2);
        Assert.Equal((1, 2), (c.disable, c.updates));
        parent.SetActive(true);
        Assert.Equal((1, 2), (c.awake, c.enable)); // Awake only once, OnEnable each time
        // Disabling the component alone, on an object that stays active, also calls OnDisable at
        // once and stops its updates.
        c.enabled = false;
        Assert.Equal(2, c.disable);
        host.Frames(1);
        Assert.Equal(2, c.updates);
    }

    [Fact]
    public void Wait_routine_runs_to_its_first_yield_at_once_and_resumes_next_frame()
    {
        var c = new GameObject("r").AddComponent<Counter>();
        var frames = new List<int>();
        c.StartCoroutine(c.FirstStepAtOnce(frames));
        // No frame has run yet, so the first entry was made inside StartCoroutine itself.
        Assert.Single(frames);
        host.Frames(1);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_long_frame_counts_at_most_a_third_of_a_second()
    {
        float before = Time.time;
        host.RealDelta = 5f;
        // The host reports 5 s for this frame, but game time may move on by only a third of a
        // second, which also bounds the fixed steps one frame can run.
        host.Frames(1);
        host.RealDelta = 1f / 60f;
        Assert.Equal(1f / 3f, Time.time - before, 4);
        // 0.333 s of game time holds 16 whole fixed steps.
        Assert.Equal(16, Runtime.LastFixedSteps);
    }

    sealed class Faulty : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_faulty_component_is_logged_once_and_the_frame_goes_on()
    {
        var lines = new List<string>();
        Log.Line += lines.Add;
        try
        {
            new GameObject("bad").AddComponent<Faulty>();
            var ok = new GameObject("good").AddComponent<Counter>();
            host.Frames(3);
            Assert.Equal(3, ok.updates);
            // All three throws are counted, though only one line is written, and that line must
            // name the component and method, the object and the scene.
            Assert.Equal(3, Log.ExceptionCount);
            Assert.Single(lines, l => l.Contains("Faulty.Update") && l.Contains("'bad'") && l.Contains("scene 's'"));
        }
        finally
        {
            // The log is shared by all tests, so the listener and the three counted exceptions are
            // cleared even if an assertion fails; otherwise a later check for zero exceptions
            // would fail.
            Log.Line -= lines.Add;
            Log.ResetCounters();
        }
    }
}
