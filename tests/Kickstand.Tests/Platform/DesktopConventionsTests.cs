/*
 * Asks DesktopConventions what it would do on Linux, Windows and macOS without running on them. On
 * builds one from a kind, a home folder and a few NAME=value strings, so the real environment is
 * not consulted through it. The tests then compare the answers with fixed values: the data folder
 * chosen by DesktopOptions, the process that would open a web address, the display and library
 * checks, and the interface fonts. Nothing is launched and no font is opened; only the
 * descriptions are examined.
 */
using Kickstand.Desktop;
using Kickstand.Platform.Device;

namespace Kickstand.Tests.Platform;

/// <summary>Each desktop's answers, asked on this machine with a made-up environment and home folder.</summary>
public sealed class DesktopConventionsTests
{
    /// <summary>
    /// Variables not listed read as null, as an unset variable does. Each string must contain '=',
    /// since the slices below throw without one.
    /// </summary>
    static DesktopConventions On(DesktopKind kind, string home, params string[] variables)
    {
        var env = new Dictionary<string, string>();
        foreach (var v in variables)
        {
            // Splits at the first '=', so a value may hold more of them. For
            // "XDG_DATA_HOME=/data/p" eq is 13, which gives the name before it and "/data/p" after
            // it.
            int eq = v.IndexOf('=');
            env[v[..eq]] = v[(eq + 1)..];
        }
        return new DesktopConventions(kind, name => env.GetValueOrDefault(name), home);
    }

    /// <summary>
    /// The columns are desktop, home, environment, option and expected folder. A folder given by
    /// the option or KICKSTAND_DATA_DIR is used as it is, while XDG_DATA_HOME and APPDATA get the
    /// game's own subfolder added. A relative or blank XDG_DATA_HOME counts as unset. Expected
    /// paths use the named desktop's separators, whichever machine runs the test.
    /// </summary>
    public static TheoryData<DesktopKind, string, string[], string?, string> DataFolders => new()
    {
        // The desktop's own place when nothing is given.
        { DesktopKind.Linux, "/home/p", [], null, "/home/p/.local/share/kickstand" },
        { DesktopKind.Linux, "/home/p", ["XDG_DATA_HOME=/data/p"], null, "/data/p/kickstand" },
        { DesktopKind.Linux, "/home/p", ["XDG_DATA_HOME=relative/data"], null, "/home/p/.local/share/kickstand" },
        { DesktopKind.Linux, "/home/p", ["XDG_DATA_HOME=  "], null, "/home/p/.local/share/kickstand" },
        { DesktopKind.Windows, @"C:\Users\p", [@"APPDATA=D:\Roaming"], null, @"D:\Roaming\Kickstand" },
        { DesktopKind.Windows, @"C:\Users\p", [], null, @"C:\Users\p\AppData\Roaming\Kickstand" },
        { DesktopKind.Windows, @"C:\Users\p", ["XDG_DATA_HOME=/data/p"], null, @"C:\Users\p\AppData\Roaming\Kickstand" },
        { DesktopKind.MacOS, "/Users/p", [], null, "/Users/p/Library/Application Support/Kickstand" },
        { DesktopKind.MacOS, "/Users/p", ["XDG_DATA_HOME=/data/p"], null, "/Users/p/Library/Application Support/Kickstand" },
        // The environment variable, then the option, win on every desktop.
        { DesktopKind.Linux, "/home/p", ["KICKSTAND_DATA_DIR=/saves", "XDG_DATA_HOME=/data/p"], null, "/saves" },
        { DesktopKind.Windows, @"C:\Users\p", [@"KICKSTAND_DATA_DIR=E:\saves", @"APPDATA=D:\Roaming"], null, @"E:\saves" },
        { DesktopKind.MacOS, "/Users/p", ["KICKSTAND_DATA_DIR=/Volumes/usb/saves"], null, "/Volumes/usb/saves" },
        { DesktopKind.Linux, "/home/p", ["KICKSTAND_DATA_DIR=/saves"], "/option", "/option" },
        { DesktopKind.Windows, @"C:\Users\p", [@"KICKSTAND_DATA_DIR=E:\saves"], @"\\server\share\saves", @"\\server\share\saves" },
        { DesktopKind.MacOS, "/Users/p", ["KICKSTAND_DATA_DIR=/Volumes/usb/saves"], "/option", "/option" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_data_folder_is_the_option_then_the_variable_then_the_desktops_own(DesktopKind kind, string home, string[] env, string? option, string expected) =>
        Assert.Equal(expected, new DesktopOptions { DataDir = option }.ResolveDataDir(On(kind, home, env)));

    /// <summary>
    /// Unlike a relative XDG_DATA_HOME, which is passed over, a relative KICKSTAND_DATA_DIR is
    /// honoured and made absolute against the current directory, not the home folder.
    /// </summary>
    [Fact]
    public void A_relative_data_folder_is_taken_from_the_working_folder() =>
        Assert.Equal(Path.GetFullPath("saves"), new DesktopOptions().ResolveDataDir(On(DesktopKind.Linux, "/home/p", "KICKSTAND_DATA_DIR=saves")));

    [Theory]
    [InlineData(DesktopKind.Linux, "xdg-open", false)]
    [InlineData(DesktopKind.MacOS, "open", false)]
    [InlineData(DesktopKind.Windows, null, true)]
    public void A_web_address_is_handed_over_whole_as_the_one_thing_opened(DesktopKind kind, string? program, bool shell)
    {
        // An address that a command line read by a shell would split or run.
        const string address = "https://example.com/a%20b?q=1&x=$(id)";
        // Only builds the start info, so no browser opens during the test.
        var psi = On(kind, "/home/p").AddressOpener(address);
        Assert.Equal(shell, psi.UseShellExecute);
        if (program == null)
        {
            // Windows opens the address itself: no program, no arguments to parse.
            Assert.Equal(address, psi.FileName);
            Assert.Empty(psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
        else
        {
            Assert.Equal(program, psi.FileName);
            // One list entry means the program gets the address as a single argument, with '&' and
            // '$(id)' left as plain characters.
            Assert.Equal([address], psi.ArgumentList);
        }
    }

    [Theory]
    [InlineData(DesktopKind.Linux, true, true, null)]
    [InlineData(DesktopKind.Windows, false, false, "opengl32.dll")]
    [InlineData(DesktopKind.MacOS, false, false, "/System/Library/Frameworks/OpenGL.framework/OpenGL")]
    public void Only_linux_asks_for_an_x_display_and_trims_the_c_heap(DesktopKind kind, bool needsDisplay, bool trims, string? gl)
    {
        var desktop = On(kind, "/home/p"); // no DISPLAY
        Assert.Equal(needsDisplay, desktop.WindowNeedsXDisplay);
        // The made-up environment has no DISPLAY, so Linux must give the message; the other two
        // must give null because their windows do not depend on it.
        Assert.Equal(needsDisplay ? DisplayCheck.Message : null, DisplayCheck.NoDisplayVariable(desktop));
        Assert.Equal(trims, desktop.HasHeapTrim);
        // The direct OpenGL calls name Linux's library; elsewhere they are sent to the desktop's own.
        Assert.Equal(gl, NativeLibraries.For(desktop, "libGL.so.1"));
        // Null means no replacement library, as in the Linux row above. It is expected for raylib
        // on all three desktops, so the redirect must stay limited to OpenGL.
        Assert.Null(NativeLibraries.For(desktop, "raylib"));
        // The line for a window that failed fits the desktop: no X display or Linux package where there is none.
        var failed = DisplayCheck.WindowFailed(kind);
        Assert.Contains("OpenGL 3.3", failed);
        // The word boundaries catch a lone "X", as in "X display", without tripping over an X
        // inside a longer word.
        if (!needsDisplay) Assert.DoesNotMatch(@"\bX\b|GLX|DISPLAY|apt-get|Mesa", failed);
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "DejaVuSans.ttf")]
    [InlineData(DesktopKind.Windows, @"C:\Windows\Fonts\segoeui.ttf")]
    [InlineData(DesktopKind.MacOS, "/System/Library/Fonts/Supplemental/Arial.ttf")]
    public void Each_desktop_offers_its_own_interface_font_first(DesktopKind kind, string regular)
    {
        var first = On(kind, "/home/p").FontFiles[0];
        // Compares only the end of the path, so the Linux row leaves the font's directory open
        // while the other two rows spell it out.
        Assert.EndsWith(regular, first.Regular);
        // Bold must have a file of its own; repeating the regular one would show no difference in
        // weight.
        Assert.NotEqual(first.Regular, first.Bold);
    }
}
