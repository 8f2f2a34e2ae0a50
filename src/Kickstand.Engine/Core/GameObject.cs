namespace Kickstand.Engine.Core;

/// <summary>
/// A scene object: name, tag, layer, transform, components, active state.
/// Active in the hierarchy only when it and all its parents are active.
/// </summary>
public sealed class GameObject
{
    public string name;
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string UntaggedTag = "Untagged";
    string tagValue = UntaggedTag;
    /// <summary>What the object is matched by (FindWithTag, CompareTag); objects with a tag are indexed by it.</summary>
    public string tag
    {
        get => tagValue;
        set
        {
            if (string.Equals(value, tagValue, StringComparison.Ordinal)) return;
            var old = tagValue;
            tagValue = value;
            Runtime.Retagged(this, old);
        }
    }
    /// <summary>Order of creation: the order of the engine's object list.</summary>
    internal long serial;
    int layerValue;
    /// <summary>Collision and camera layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set => layerValue = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public Transform transform { get; }
    internal readonly List<Component> components = new(4);
    bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal bool awakened;
    internal bool pendingDestroy;
    internal bool dontDestroyOnLoad;

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue;
    /// <summary>False once the object was destroyed or marked for removal this frame.</summary>
    public bool IsAlive => !IsDestroyed && !pendingDestroy;
    public bool IsDestroyed { get; internal set; }
    public bool SurvivesLoads => dontDestroyOnLoad;
    public Scene? scene { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object in the current scene, optionally under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        Runtime.Register(this);
        if (parent != null) transform.SetParent(parent, false);
        else Runtime.RefreshActive(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        Runtime.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller set its scene fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        c.Bind(this);
        components.Add(c);
        setup(c);
        Runtime.ComponentAdded(c);
        return c;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    public Component AddComponent(Type t)
    {
        var c = (Component)Activator.CreateInstance(t)!;
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"object '{name}' was destroyed");
        c.Bind(this);
        components.Add(c);
        Runtime.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.activeInHierarchyValue) return;
            go.GetComponents(list);
            foreach (var child in go.transform.children) Collect(child.gameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.FindByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindAllByTag(tag);

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? go) { if (go != null) Runtime.MarkDestroy(go); }

    public static void Destroy(Component? c) { if (c != null) Runtime.MarkDestroy(c); }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (go.transform.parent != null) go.transform.SetParent(null, true);
        go.dontDestroyOnLoad = true;
    }

    public override string ToString() => $"GameObject({name})";
}
