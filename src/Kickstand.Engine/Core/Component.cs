using Kickstand.Engine.Physics;
using System.Collections;
using System.Reflection;

namespace Kickstand.Engine.Core;

/// <summary>
/// Base of every game component. The engine calls the overridden hooks in the frame order:
/// Awake (first activation), OnEnable, Start (once, before the first FixedUpdate/Update), FixedUpdate,
/// contact callbacks, Update, LateUpdate, OnAnimatorIK, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    GameObject? owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    bool enabledValue = true;
    internal bool awoken, started, destroyed, enabledCalled;
    internal ComponentHooks hooks = null!;

    /// <summary>Disabled components get no per-frame calls; their object stays as it is.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            Runtime.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledValue && !destroyed && owner != null && owner.activeInHierarchyValue;
    /// <summary>False once removed (or marked for removal this frame).</summary>
    public bool IsAlive => !destroyed && owner != null && owner.IsAlive;

    internal void Bind(GameObject go)
    {
        owner = go;
        hooks = ComponentHooks.For(GetType());
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>Called in the animation pass, after the pose, for components on an animated object.</summary>
    public virtual void OnAnimatorIK(int layerIndex) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    // ---- timed calls ----

    /// <summary>Schedules one of this component's own parameterless operations, by name, after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>
    /// Looks up an operation for a later <see cref="Invoke"/> now (the first call of a name on a type finds it by
    /// reflection, which makes garbage): call it where a load may take the time, so the timed call mid-play makes none.
    /// </summary>
    public void PrepareInvoke(string methodName) => Scheduler.Prepare(this, methodName);

    /// <summary>Schedules a repeating call by name.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Scheduler.Add(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => Scheduler.IsPending(this, methodName);

    // ---- wait routines ----

    /// <summary>Starts a wait routine: it runs at once up to its first yield, then resumes as its waits end.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) Coroutines.Stop(c); }
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    public static void Destroy(GameObject? go) => GameObject.Destroy(go);
    public static void Destroy(Component? c) => GameObject.Destroy(c);
    public static void DontDestroyOnLoad(GameObject go) => GameObject.DontDestroyOnLoad(go);

    public override string ToString() => $"{GetType().Name} on {owner?.name}";
}

/// <summary>Which hooks a component type overrides, found once per type, so the frame loop calls only those.</summary>
internal sealed class ComponentHooks
{
    static readonly Dictionary<Type, ComponentHooks> cache = new();
    public bool Update, FixedUpdate, LateUpdate, AnimatorIK, Contacts;

    public static ComponentHooks For(Type t)
    {
        if (cache.TryGetValue(t, out var h)) return h;
        h = new ComponentHooks
        {
            Update = Overrides(t, nameof(Component.Update)),
            FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
            LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
            AnimatorIK = Overrides(t, nameof(Component.OnAnimatorIK)),
            Contacts = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit))
                       || Overrides(t, nameof(Component.OnCollisionEnter)),
        };
        cache[t] = h;
        return h;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
