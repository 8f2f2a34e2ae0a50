using System.Diagnostics;
using Kickstand.Engine.Core;

namespace Kickstand.Platform.Device;

/// <summary>
/// The machine the game runs on: opening web pages in the desktop's browser, the game's own store identifier,
/// closing the game and the local clock.
/// </summary>
public static class Device
{
    /// <summary>The game's own identifier in the app store (its package name); KICKSTAND_APP_ID overrides it.</summary>
    public static string identifier => Environment.GetEnvironmentVariable("KICKSTAND_APP_ID") is { Length: > 0 } id ? id : "io.kickstand.game";

    /// <summary>
    /// How addresses are handed to the desktop; returns false when that failed. Tests replace it to record
    /// addresses instead of starting a browser.
    /// </summary>
    public static Func<string, bool> Launcher { get; set; } = OpenInBrowser;

    /// <summary>The address last passed on to the launcher (tools and tests read it).</summary>
    public static string? LastOpenedUrl { get; private set; }

    static Device() => Runtime.ResetHooks += () => LastOpenedUrl = null;

    /// <summary>
    /// Opens an http or https address in the browser. Other addresses are refused; a failure is logged. The
    /// browser gets the address as parsed, in its absolute form (spaces, quotes and line breaks escaped), never
    /// the text as it was given.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryWebAddress(url, out var address))
        {
            Log.Warn($"not opening '{url.ReplaceLineEndings(" ")}': only http and https addresses are opened");
            return false;
        }
        LastOpenedUrl = address;
        return Launcher(address);
    }

    public static bool IsWebAddress(string? url) => TryWebAddress(url, out _);

    /// <summary>The absolute form of an http or https address (what a browser is handed), or false.</summary>
    public static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || u.Host.Length == 0)
            return false;
        address = u.AbsoluteUri;
        return true;
    }

    /// <summary>Closes the game at the end of the frame.</summary>
    public static void Quit() => Runtime.RequestQuit();

    public static DateTime Now => DateTime.Now;

    static bool OpenInBrowser(string url)
    {
        var psi = DesktopConventions.Current.AddressOpener(url);
        try
        {
            using var p = Process.Start(psi);
            // The shell's opening on Windows may hand the address to a browser already running and start nothing.
            if (p == null && !psi.UseShellExecute) { Log.Warn($"could not open '{url}': {psi.FileName} did not start"); return false; }
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"could not open '{url}': {ex.Message}");
            return false;
        }
    }
}
