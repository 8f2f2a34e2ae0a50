using Kickstand.Engine.Core;

namespace Kickstand.Engine.Ui;

/// <summary>A list of bound operations that an interface widget calls.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        // A listener may load a scene or change the list; run over a snapshot.
        if (listeners.Count == 0) return;
        var copy = listeners.ToArray();
        foreach (var a in copy)
        {
            try { a(); }
            catch (Exception ex) { Log.Error($"interface operation {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {ex}"); Log.CountException(); }
        }
    }
}

/// <summary>A list of bound operations that take the widget's value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var copy = listeners.ToArray();
        foreach (var a in copy)
        {
            try { a(value); }
            catch (Exception ex) { Log.Error($"interface operation {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {ex}"); Log.CountException(); }
        }
    }
}
