/*
 * Covers how an executable path is written into the Exec key, and a full install and removal run
 * through DesktopEntryCommand. Linux() points XDG_DATA_HOME at a temporary folder, so the
 * command's files land where the tests can count and read them. The install test goes on to remove
 * what it wrote, and the refusal test checks that nothing was written at all.
 */
using Kickstand.Desktop.Commands;
using Kickstand.Desktop.Packaging;
using Kickstand.Platform.Device;
using Kickstand.Tests.Window;

namespace Kickstand.Tests.Platform;

/// <summary>The Linux application-menu entry and the icon it shows, installed into a folder of the test's own.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// and Dispose clears it afterwards.
    /// </summary>
    readonly string dataHome = Directory.CreateTempSubdirectory("kickstand-xdg-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(dataHome, true); } catch (IOException) { }
    }

    DesktopConventions Linux() => new(DesktopKind.Linux, n => n == "XDG_DATA_HOME" ? dataHome : null, "/home/nobody");

    /// <summary>
    /// A '%' is doubled because the Exec key uses it to start a field code. One backslash in the
    /// path ends up as four in the file, and a double quote gets two in front of it. An apostrophe
    /// forces the quotes but is not escaped.
    /// </summary>
    [Theory]
    [InlineData("/opt/kickstand/Kickstand", "/opt/kickstand/Kickstand")]
    [InlineData("/home/p/My Games/Kickstand", "\"/home/p/My Games/Kickstand\"")]
    [InlineData("/home/p/100%/Kickstand", "/home/p/100%%/Kickstand")]
    // Inside the quotes " ` $ \ are escaped with a backslash, and every backslash is doubled again for the file.
    [InlineData("/home/p/a\"b/Kickstand", "\"/home/p/a\\\\\"b/Kickstand\"")]
    [InlineData("/home/p/$HOME/Kickstand", "\"/home/p/\\\\$HOME/Kickstand\"")]
    [InlineData("/home/p/back\\slash/Kickstand", "\"/home/p/back\\\\\\\\slash/Kickstand\"")]
    [InlineData("/home/p/it's/Kickstand", "\"/home/p/it's/Kickstand\"")]
    public void The_executable_is_quoted_as_the_exec_key_wants(string executable, string expected) =>
        Assert.Equal(expected, DesktopEntry.ExecValue(executable));

    [Fact]
    public void A_path_with_a_line_break_is_refused_rather_than_written_as_a_second_key() =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.ExecValue("/tmp/a\nExec=/bin/evil"));

    [Fact]
    public void Install_writes_the_entry_and_every_icon_size_and_remove_takes_them_away()
    {
        var output = new StringWriter();
        Assert.Equal(0, DesktopEntryCommand.Run(Linux(), "/opt/My Games/Kickstand", remove: false, output, TextWriter.Null));

        var entryPath = Path.Combine(dataHome, "applications", "kickstand.desktop");
        var entry = File.ReadAllLines(entryPath);
        // The desktop's own checker, where it is installed (CI installs it).
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            using var check = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/desktop-file-validate", [entryPath])
                { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // Output is read before waiting, since a process blocked on a full pipe would not
            // exit.
            string said = check.StandardOutput.ReadToEnd() + check.StandardError.ReadToEnd();
            check.WaitForExit();
            // Warnings fail the test too: an exit code of 0 is not enough if the checker printed
            // anything, and its text becomes the failure message.
            Assert.True(check.ExitCode == 0 && said.Length == 0, said);
        }
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=\"/opt/My Games/Kickstand\"", entry);
        Assert.Contains("Icon=kickstand", entry);
        Assert.Contains("StartupWMClass=Kickstand", entry);
        foreach (int size in GameIcon.ThemeSizes)
        {
            var png = PngImage.Load(Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "kickstand.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // A rounded tile: the corner is see-through, the middle is solid.
            Assert.Equal(0, png.Rgba[3]);
            // Rgba holds four bytes a pixel, row by row, with alpha last. For a size of 48 the
            // middle pixel is 24 * 48 + 24 = 1176, so its alpha is at 1176 * 4 + 3 = 4707.
            Assert.Equal(255, png.Rgba[((size / 2) * size + size / 2) * 4 + 3]);
        }
        // One line of output is expected for each icon and one for the entry.
        Assert.Equal(GameIcon.ThemeSizes.Length + 1, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        Assert.Equal(0, DesktopEntryCommand.Run(Linux(), null, remove: true, TextWriter.Null, TextWriter.Null));
        // Looks for files only, so emptied directories may remain after a removal.
        Assert.Empty(Directory.GetFiles(dataHome, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The dotnet row is refused even on Linux: an entry naming only that executable would start
    /// the host without the game. Each refusal must return 2, explain itself on the error writer
    /// and leave no file.
    /// </summary>
    [Theory]
    [InlineData(DesktopKind.Windows, "C:\\Games\\Kickstand\\Kickstand.exe")]
    [InlineData(DesktopKind.MacOS, "/Applications/Kickstand/Kickstand")]
    [InlineData(DesktopKind.Linux, "/usr/share/dotnet/dotnet")]
    public void No_entry_is_written_off_linux_or_for_the_dotnet_host(DesktopKind kind, string executable)
    {
        var desktop = new DesktopConventions(kind, n => n == "XDG_DATA_HOME" ? dataHome : null, "/home/nobody");
        var error = new StringWriter();
        Assert.Equal(2, DesktopEntryCommand.Run(desktop, executable, remove: false, TextWriter.Null, error));
        Assert.StartsWith("kickstand: install-desktop-entry:", error.ToString());
        Assert.Empty(Directory.GetFiles(dataHome, "*", SearchOption.AllDirectories));
    }
}
