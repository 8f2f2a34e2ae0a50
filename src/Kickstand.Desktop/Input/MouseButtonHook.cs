using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickstand.Engine.Core;
using Raylib_cs;

namespace Kickstand.Desktop.Input;

/// <summary>
/// Hears every press and release of the left mouse button as the window library reports it. The graphics library
/// only keeps the button's state at each frame, so a press and its release between two frames (a touchpad tap,
/// which arrives as both at once) never shows as a click. Its window library sits inside it unexported; the hook
/// finds the function that sets the button callback from the library file's own symbol table, puts itself in front
/// of the library's callback and passes every call on, so the library sees exactly what it saw before.
/// When anything is not as expected it stays out, and the game reads the button state as before.
/// </summary>
static unsafe class MouseButtonHook
{
    static delegate* unmanaged<nint, int, int, int, void> previous;
    static readonly Queue<bool> changes = new();
    static bool tried;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's button callback, once; false (and a log line) when it cannot.</summary>
    public static bool TryInstall()
    {
        if (tried) return Installed;
        tried = true;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return Fail("no window handle");
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return Fail("the library is not loaded");
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return Fail("InitWindow is not exported");
            string? path = LoadedPath("libraylib.so");
            if (path == null) return Fail("the library file was not found among the loaded ones");
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols == null || symbols.Count != 2) return Fail("the window library's symbols are not in the file");
            nint baseAddress = initWindow - (nint)symbols["InitWindow"];
            var set = (delegate* unmanaged<nint, nint, nint>)(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint old = set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
            previous = (delegate* unmanaged<nint, int, int, int, void>)old;
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return Fail(ex.Message);
        }
    }

    static bool Fail(string why)
    {
        Log.Info($"mouse: clicks are read once a frame ({why}); a tap shorter than a frame may be missed");
        return false;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        // Called from the window library's event poll, on the main thread, between our frames.
        if (button == 0 && action is 0 or 1 && changes.Count < Engine.Input.InputState.MaxMouseChanges) changes.Enqueue(action == 1);
    }

    /// <summary>Hands the changes heard since the last frame to the engine's input state.</summary>
    public static void Drain(Engine.Input.InputState state)
    {
        while (changes.Count > 0) state.QueueMouseChange(changes.Dequeue());
    }

    static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

/// <summary>Reads symbol values from the symbol table of a 64-bit little-endian ELF file.</summary>
static class ElfSymbols
{
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = data.AsSpan();
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (U32(span, sh + 4) != 2) continue; // the full symbol table
            int symOff = checked((int)U64(span, sh + 0x18)), symSize = checked((int)U64(span, sh + 0x20));
            int link = (int)U32(span, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            int strOff = checked((int)U64(span, strSh + 0x18));
            for (int s = symOff; s + 24 <= symOff + symSize; s += 24)
            {
                int nameAt = strOff + (int)U32(span, s);
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (Array.IndexOf(names, name) >= 0 && U64(span, s + 8) != 0) found[name] = U64(span, s + 8);
            }
        }
        return found;
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => Unsafe.ReadUnaligned<ushort>(ref MemoryMarshal.GetReference(d[at..]));
    static uint U32(ReadOnlySpan<byte> d, int at) => Unsafe.ReadUnaligned<uint>(ref MemoryMarshal.GetReference(d[at..]));
    static ulong U64(ReadOnlySpan<byte> d, int at) => Unsafe.ReadUnaligned<ulong>(ref MemoryMarshal.GetReference(d[at..]));
}
