using System.Text;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop.Packaging;

/// <summary>
/// The game's entry in a Linux desktop's application menu: a <c>.desktop</c> file that starts this executable,
/// and the icon in the sizes the icon theme looks for, both under the player's own data folder
/// (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), so nothing needs root.
/// </summary>
public static class DesktopEntry
{
    public const string Id = "kickstand";

    /// <summary>Where the entry and its icons go for <paramref name="desktop"/>.</summary>
    public static string EntryPath(DesktopConventions desktop) => Path.Combine(desktop.XdgDataHome, "applications", Id + ".desktop");

    public static string IconPath(DesktopConventions desktop, int size) =>
        Path.Combine(desktop.XdgDataHome, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png");

    /// <summary>The entry's text for an executable at <paramref name="executable"/> (an absolute path).</summary>
    public static string Text(string executable) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.4\n" +
        "Name=Kickstand\n" +
        "GenericName=Riding and driving game\n" +
        "Comment=Ride motorbikes and drive through town against the clock\n" +
        $"Exec={ExecValue(executable)}\n" +
        $"Icon={Id}\n" +
        "Terminal=false\n" +
        "Categories=Game;ActionGame;\n" +
        "Keywords=motorbike;bike;car;driving;racing;\n" +
        // The window's X class: the launcher groups the running window with this entry.
        "StartupWMClass=Kickstand\n";

    /// <summary>
    /// The executable as the Exec key wants it: quoted when it holds a space or another character the key reserves,
    /// with <c>" ` $ \</c> escaped inside the quotes and every backslash doubled again for the file's string rules;
    /// a percent sign is doubled (a lone one starts a field code).
    /// </summary>
    public static string ExecValue(string executable)
    {
        if (executable.AsSpan().IndexOfAny('\n', '\r', '\0') >= 0) throw new ArgumentException("a path with a line break cannot be written in a desktop entry", nameof(executable));
        const string reserved = " \t\"'\\><~|&;$*?#()`";
        var s = executable.Replace("%", "%%");
        if (s.AsSpan().IndexOfAny(reserved) < 0) return s;
        var q = new StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '`' or '$' or '\\') q.Append('\\');
            q.Append(c);
        }
        q.Append('"');
        return q.ToString().Replace("\\", "\\\\");
    }

    /// <summary>Writes the entry and its icons; returns the files written.</summary>
    public static IReadOnlyList<string> Install(DesktopConventions desktop, string executable)
    {
        var written = new List<string>();
        foreach (int size in GameIcon.ThemeSizes)
        {
            var path = IconPath(desktop, size);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!GameIcon.WritePng(path, size)) throw new IOException($"could not write the icon {path}");
            written.Add(path);
        }
        var entry = EntryPath(desktop);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        // Written aside and moved into place, so a menu that rereads the folder never sees half an entry.
        var temp = entry + ".tmp";
        File.WriteAllText(temp, Text(executable), new UTF8Encoding(false));
        File.Move(temp, entry, overwrite: true);
        written.Add(entry);
        return written;
    }

    /// <summary>Removes what <see cref="Install"/> wrote; returns the files that were there.</summary>
    public static IReadOnlyList<string> Remove(DesktopConventions desktop)
    {
        var removed = new List<string>();
        foreach (var path in GameIcon.ThemeSizes.Select(s => IconPath(desktop, s)).Append(EntryPath(desktop)))
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            removed.Add(path);
        }
        return removed;
    }
}
