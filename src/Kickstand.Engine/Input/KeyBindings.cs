using Kickstand.Engine.Core;

namespace Kickstand.Engine;

/// <summary>
/// Keys bound to hold-button operations: the press calls the down operation, the release the up one,
/// as an on-screen hold button would. Checked once per frame.
/// </summary>
public sealed class KeyBindings : Component
{
    readonly List<(KeyCode key, Action? down, Action? up)> bindings = new();

    public KeyBindings Bind(KeyCode key, Action? down, Action? up)
    {
        bindings.Add((key, down, up));
        return this;
    }

    public int Count => bindings.Count;

    public override void Update()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var (k, down, up) = bindings[i];
            if (Input.GetKeyDown(k)) down?.Invoke();
            if (Input.GetKeyUp(k)) up?.Invoke();
        }
    }
}
