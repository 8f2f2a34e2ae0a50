/*
 * Builds the `install-desktop-entry` command, whose action passes the current desktop, the running
 * executable's path and the console writers to Run. Run works only from those arguments, so it can
 * be called with others. It returns 0 when done, 2 when the desktop or the way of starting is
 * unsuitable, and 1 when the files could not be handled.
 */
using System.CommandLine;
using Kickstand.Desktop.Packaging;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop.Commands;

/// <summary><c>install-desktop-entry [--remove]</c>: puts the game in a Linux desktop's application menu, with its icon.</summary>
static class DesktopEntryCommand
{
    public static Command Create()
    {
        var remove = new Option<bool>("--remove") { Description = "Take the entry and its icons away again" };
        var cmd = new Command("install-desktop-entry",
            "Adds Kickstand, with its icon, to this Linux desktop's application menu (files under $XDG_DATA_HOME, else ~/.local/share)")
        {
            remove,
        };
        cmd.SetAction(r => Run(DesktopConventions.Current, Environment.ProcessPath, r.GetValue(remove), Console.Out, Console.Error));
        return cmd;
    }

    internal static int Run(DesktopConventions desktop, string? executable, bool remove, TextWriter output, TextWriter error)
    {
        if (desktop.Kind != DesktopKind.Linux)
        {
            error.WriteLine("kickstand: install-desktop-entry: application menu entries of this kind are for Linux desktops; here, start Kickstand from its folder (or pin it there)");
            return 2;
        }
        try
        {
            // Removal comes before the executable is looked at, so it works even when started
            // through dotnet.
            if (remove)
            {
                var removed = DesktopEntry.Remove(desktop);
                output.WriteLine(removed.Count == 0 ? "no desktop entry was installed" : $"removed {string.Join(", ", removed)}");
                return 0;
            }
            // Started through the dotnet host (dotnet Kickstand.dll), the entry would start the host alone.
            if (executable == null || Path.GetFileNameWithoutExtension(executable) == "dotnet")
            {
                error.WriteLine("kickstand: install-desktop-entry: run the Kickstand executable itself (not through dotnet), so the entry can start it");
                return 2;
            }
            // The full path keeps the entry independent of the folder the command was run from.
            foreach (var path in DesktopEntry.Install(desktop, Path.GetFullPath(executable))) output.WriteLine($"wrote {path}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Only file, permission and path errors become a one-line message; other exceptions go
            // on to the caller.
            error.WriteLine($"kickstand: install-desktop-entry: {ex.Message}");
            return 1;
        }
    }
}
