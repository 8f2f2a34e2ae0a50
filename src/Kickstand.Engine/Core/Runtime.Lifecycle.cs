namespace Kickstand.Engine.Core;

public static partial class Runtime
{
    static readonly List<GameObject> builtObjects = new();

    static long nextSerial;
    // Tagged objects by tag, in creation order (the order of the object list): a tag search walks only its own
    // objects, not the thousands of a city. Untagged objects are not indexed.
    static readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    internal static void Register(GameObject go)
    {
        go.scene = SceneManager.activeScene;
        go.serial = nextSerial++;
        objects.Add(go);
        if (building) builtObjects.Add(go);
    }

    /// <summary>Brings the object's (and its subtree's) active-in-hierarchy state in line with its own and its parents' flags.</summary>
    internal static void RefreshActive(GameObject go)
    {
        if (building || go.IsDestroyed) return;
        bool parentActive = go.transform.parent == null || go.transform.parent.gameObject.activeInHierarchyValue;
        Apply(go, parentActive);
    }

    static void Apply(GameObject go, bool parentActive)
    {
        bool want = parentActive && go.activeSelf && !go.IsDestroyed;
        if (want == go.activeInHierarchyValue)
        {
            // Unchanged here; children follow only if their own state differs (a reparented child may).
            var kids = go.transform.children;
            for (int i = 0; i < kids.Count; i++)
            {
                var k = kids[i].gameObject;
                if ((want && k.activeSelf) != k.activeInHierarchyValue) Apply(k, want);
            }
            return;
        }
        go.activeInHierarchyValue = want;
        if (want) Wake(go);
        else Sleep(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i].gameObject, want);
    }

    static void Wake(GameObject go)
    {
        go.awakened = true;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (!c.awoken)
            {
                c.awoken = true;
                try { c.Awake(); } catch (Exception ex) { Log.ComponentFault(c, "Awake", ex); }
                // Awake may deactivate its own object; the rest waits for the next activation.
                if (!go.activeInHierarchyValue) return;
            }
            if (c.enabled && !c.enabledCalled)
            {
                c.enabledCalled = true;
                try { c.OnEnable(); } catch (Exception ex) { Log.ComponentFault(c, "OnEnable", ex); }
                if (!go.activeInHierarchyValue) return;
            }
        }
    }

    static void Sleep(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            Coroutines.StopAll(c);
            if (c.enabledCalled)
            {
                c.enabledCalled = false;
                try { c.OnDisable(); } catch (Exception ex) { Log.ComponentFault(c, "OnDisable", ex); }
            }
        }
    }

    internal static void ComponentAdded(Component c)
    {
        var h = c.hooks;
        if (h.Update) updaters.Add(c);
        if (h.FixedUpdate) fixedUpdaters.Add(c);
        if (h.LateUpdate) lateUpdaters.Add(c);
        if (h.AnimatorIK) ikReceivers.Add(c);
        pendingStart.Add(c);
        var go = c.gameObject;
        if (building || !go.activeInHierarchyValue) return;
        c.awoken = true;
        try { c.Awake(); } catch (Exception ex) { Log.ComponentFault(c, "Awake", ex); }
        if (c.enabled && go.activeInHierarchyValue && !c.destroyed)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); } catch (Exception ex) { Log.ComponentFault(c, "OnEnable", ex); }
        }
    }

    internal static void EnabledChanged(Component c)
    {
        if (c.destroyed) return;
        var go = c.gameObject;
        if (!go.activeInHierarchyValue || !c.awoken) return;
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); } catch (Exception ex) { Log.ComponentFault(c, "OnEnable", ex); }
        }
        else if (!c.enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            try { c.OnDisable(); } catch (Exception ex) { Log.ComponentFault(c, "OnDisable", ex); }
        }
    }

    internal static void ParentChanged(GameObject go)
    {
        // A root keeps the scene it was created in; a child takes its parent's.
        var p = go.transform.parent;
        if (p != null) go.scene = p.gameObject.scene;
        RefreshActive(go);
    }

    internal static void MarkDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.pendingDestroy) return;
        go.pendingDestroy = true;
        destroyQueue.Add(go);
        foreach (var child in go.transform.children) MarkDestroy(child.gameObject);
    }

    internal static void MarkDestroy(Component c)
    {
        if (c.destroyed) return;
        componentDestroyQueue.Add(c);
    }

    static void ProcessDestroyQueue()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            try { c.OnDisable(); } catch (Exception ex) { Log.ComponentFault(c, "OnDisable", ex); }
        }
        Coroutines.StopAll(c);
        Scheduler.Cancel(c, null);
        if (c.awoken)
        {
            try { c.OnDestroy(); } catch (Exception ex) { Log.ComponentFault(c, "OnDestroy", ex); }
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        needsCompaction = true;
    }

    /// <summary>Removes an object and its subtree at once: OnDisable then OnDestroy of each component, children first.</summary>
    static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var kids = go.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].gameObject);
        bool wasActive = go.activeInHierarchyValue;
        go.activeInHierarchyValue = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            Coroutines.StopAll(c);
            Scheduler.Cancel(c, null);
            if (wasActive && c.enabledCalled)
            {
                c.enabledCalled = false;
                try { c.OnDisable(); } catch (Exception ex) { Log.ComponentFault(c, "OnDisable", ex); }
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (c.awoken) { try { c.OnDestroy(); } catch (Exception ex) { Log.ComponentFault(c, "OnDestroy", ex); } }
            c.destroyed = true;
        }
        go.IsDestroyed = true;
        go.pendingDestroy = false;
        var parent = go.transform.parent;
        if (parent != null && !parent.gameObject.IsDestroyed) parent.ForgetChild(go.transform);
        needsCompaction = true;
    }

    internal static void UnloadSceneObjects()
    {
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.SceneUnloading(); } catch (Exception ex) { SystemFault(s, ex); } }
        // Roots first; DestroyNow takes the subtree with it.
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.transform.parent != null || go.dontDestroyOnLoad) continue;
            DestroyNow(go);
        }
        Compact();
        // A scene starts on a whole fixed step and its own clock, whatever the frames before it left over, so the same
        // inputs play it the same way each time (ghosts, replays and tests compare runs).
        fixedTime = sceneStartedAt = gameTime;
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.SceneUnloaded(); } catch (Exception ex) { SystemFault(s, ex); } }
    }

    internal static void BuildScene(Scene scene, Action<Scene> build)
    {
        building = true;
        builtObjects.Clear();
        try { build(scene); }
        catch (Exception ex)
        {
            Log.Error($"building scene '{scene.name}' failed: {ex}");
            // A half-built scene (no camera, no player, no way back) must never be what the player is left with:
            // it is taken down before anything in it wakes, and the fallback shows what went wrong.
            foreach (var go in builtObjects)
                if (!go.dontDestroyOnLoad && go.transform.parent == null && !go.IsDestroyed) { go.SetActive(false); GameObject.Destroy(go); }
            builtObjects.RemoveAll(static go => !go.dontDestroyOnLoad);
            try { SceneManager.BuildFailed?.Invoke(scene, ex); }
            catch (Exception inner) { Log.Error($"showing why scene '{scene.name}' failed also failed: {inner}"); }
        }
        finally { building = false; }
        var built = builtObjects.ToArray();
        builtObjects.Clear();
        foreach (var go in built)
            if (go.transform.parent == null && !go.IsDestroyed) RefreshActive(go);
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.SceneLoaded(scene); } catch (Exception ex) { SystemFault(s, ex); } }
    }

    /// <summary>Builds objects outside a scene load with the same deferred waking (hosts use it for their own objects).</summary>
    public static void BuildDeferred(Action build)
    {
        if (building) { build(); return; }
        building = true;
        builtObjects.Clear();
        try { build(); }
        finally { building = false; }
        var built = builtObjects.ToArray();
        builtObjects.Clear();
        foreach (var go in built)
            if (go.transform.parent == null && !go.IsDestroyed) RefreshActive(go);
    }

    // Made with the type rather than at the first compaction, which can be a gate reached mid-ride.
    static readonly Predicate<GameObject> ObjectGone = static o => o.IsDestroyed;
    static readonly Predicate<Component> ComponentGone = static c => c.destroyed;

    static void Compact()
    {
        needsCompaction = false;
        objects.RemoveAll(ObjectGone);
        // Over the pairs, not the Values view: that view is an object made on first use.
        foreach (var kv in byTag) kv.Value.RemoveAll(ObjectGone);
        updaters.RemoveAll(ComponentGone);
        fixedUpdaters.RemoveAll(ComponentGone);
        lateUpdaters.RemoveAll(ComponentGone);
        ikReceivers.RemoveAll(ComponentGone);
        pendingStart.RemoveAll(ComponentGone);
    }

    internal static GameObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.activeInHierarchyValue && !o.IsDestroyed && !o.pendingDestroy && o.name == name) return o;
        }
        return null;
    }

    internal static void Retagged(GameObject go, string? old)
    {
        if (old != null && byTag.TryGetValue(old, out var was)) was.Remove(go);
        var tag = go.tag;
        if (tag == null || tag == GameObject.UntaggedTag || go.IsDestroyed) return;
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>(4);
        // Nearly always the newest object: appended; otherwise put in its place in creation order.
        int at = list.Count;
        while (at > 0 && list[at - 1].serial > go.serial) at--;
        list.Insert(at, go);
    }

    /// <summary>The objects a tag search looks through, in the object list's order.</summary>
    static List<GameObject> Candidates(string tag) =>
        tag == null || tag == GameObject.UntaggedTag ? objects : byTag.TryGetValue(tag, out var list) ? list : noObjects;

    static readonly List<GameObject> noObjects = new();

    internal static GameObject? FindByTag(string tag)
    {
        var list = Candidates(tag);
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.activeInHierarchyValue && !o.IsDestroyed && !o.pendingDestroy && o.tag == tag) return o;
        }
        return null;
    }

    internal static GameObject[] FindAllByTag(string tag)
    {
        var found = new List<GameObject>();
        var list = Candidates(tag);
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.activeInHierarchyValue && !o.IsDestroyed && !o.pendingDestroy && o.tag == tag) found.Add(o);
        }
        return found.ToArray();
    }

    /// <summary>Any object with this name, active or not (tools and tests; game code uses Find).</summary>
    public static GameObject? FindAnyByName(string name)
    {
        GameObject? inactive = null;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.name != name) continue;
            if (o.activeInHierarchyValue) return o;
            inactive ??= o;
        }
        return inactive;
    }

    /// <summary>Every component of type T on live objects, active or not.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < objects.Count; i++) if (!objects[i].IsDestroyed) objects[i].GetComponents(list);
        return list;
    }
}
