using System.Diagnostics;

namespace Kickstand.Platform.Device;

/// <summary>The desktops the game is built for.</summary>
public enum DesktopKind { Linux, Windows, MacOS }

/// <summary>
/// How each desktop does the few things the game asks of it: where a program keeps a player's files, how a web
/// address reaches the browser, whether the window needs an X display, whether the C library can hand free heap
/// pages back, and what the OpenGL library is called. Everything is read from the desktop kind, the environment
/// and the home folder given here, so every desktop's answers can be checked on any machine.
/// </summary>
public sealed class DesktopConventions(DesktopKind kind, Func<string, string?> environment, string home)
{
    /// <summary>The conventions of the machine the game runs on.</summary>
    public static DesktopConventions Current { get; } = new(
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public DesktopKind Kind { get; } = kind;

    /// <summary>A variable of the environment, or null when it is not set or empty.</summary>
    public string? Variable(string name) => environment(name) is { Length: > 0 } v && !string.IsNullOrWhiteSpace(v) ? v : null;

    /// <summary>
    /// The base of a Linux user's data (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>): saves, installed
    /// launcher entries and icons. A relative <c>XDG_DATA_HOME</c> is invalid and ignored, as the desktop rules say.
    /// </summary>
    public string XdgDataHome => Variable("XDG_DATA_HOME") is { } xdg && IsAbsolute(xdg) ? xdg : Join(home, ".local", "share");

    /// <summary>
    /// Where a program named <paramref name="linuxName"/> (lower case, as Linux folders are) or
    /// <paramref name="titleName"/> (elsewhere) keeps a player's files by default: <c>$XDG_DATA_HOME/linuxName</c> or
    /// <c>~/.local/share/linuxName</c> on Linux, <c>%APPDATA%\titleName</c> on Windows, <c>~/Library/Application
    /// Support/titleName</c> on macOS.
    /// </summary>
    public string DataFolder(string linuxName, string titleName) => Kind switch
    {
        DesktopKind.Windows => Join(Variable("APPDATA") is { } appData && IsAbsolute(appData) ? appData : Join(home, "AppData", "Roaming"), titleName),
        DesktopKind.MacOS => Join(home, "Library", "Application Support", titleName),
        _ => Join(XdgDataHome, linuxName),
    };

    /// <summary>
    /// The program that hands <paramref name="absoluteAddress"/> to the desktop's browser, with the address as its
    /// one argument: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell's own opening of an address on Windows
    /// (the address is the thing opened; no command line is built or read by a shell).
    /// </summary>
    public ProcessStartInfo AddressOpener(string absoluteAddress)
    {
        if (Kind == DesktopKind.Windows) return new ProcessStartInfo(absoluteAddress) { UseShellExecute = true };
        var psi = new ProcessStartInfo(Kind == DesktopKind.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(absoluteAddress);
        return psi;
    }

    /// <summary>True where a window needs an X display (DISPLAY) with OpenGL over X (GLX): Linux.</summary>
    public bool WindowNeedsXDisplay => Kind == DesktopKind.Linux;

    /// <summary>True where the C library can hand free heap pages back to the system on request (glibc's malloc_trim).</summary>
    public bool HasHeapTrim => Kind == DesktopKind.Linux;

    /// <summary>The OpenGL library a program calls straight into for the few calls the window library does not wrap.</summary>
    public string OpenGlLibrary => Kind switch
    {
        DesktopKind.Windows => "opengl32.dll",
        DesktopKind.MacOS => "/System/Library/Frameworks/OpenGL.framework/OpenGL",
        _ => "libGL.so.1",
    };

    /// <summary>Interface font files (regular, bold) to try in turn; the first whose regular face exists is used.</summary>
    public IReadOnlyList<(string Regular, string Bold)> FontFiles => Kind switch
    {
        DesktopKind.Windows => [
            (Join(Fonts, "segoeui.ttf"), Join(Fonts, "segoeuib.ttf")),
            (Join(Fonts, "arial.ttf"), Join(Fonts, "arialbd.ttf")),
        ],
        DesktopKind.MacOS => [
            ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
            ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        ],
        _ => [
            ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ],
    };

    string Fonts => Join(Variable("WINDIR") ?? @"C:\Windows", "Fonts");

    /// <summary>An absolute path on this desktop (a drive or a server share on Windows, a leading / elsewhere).</summary>
    public bool IsAbsolute(string path) => Kind == DesktopKind.Windows
        ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    /// <summary>Paths joined with this desktop's separator (not the machine's: the answers are for the desktop asked about).</summary>
    string Join(params string[] parts)
    {
        char sep = Kind == DesktopKind.Windows ? '\\' : '/';
        var s = parts[0];
        for (int i = 1; i < parts.Length; i++) s = s.TrimEnd('/', sep) + sep + parts[i];
        return s;
    }
}
