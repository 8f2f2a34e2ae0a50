using Kickstand.Tests.Scripting;

namespace Kickstand.Tests.Window;

/// <summary>The real game in a real (virtual) window, each run in its own process.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_new_player_reaches_the_main_menu_and_it_is_drawn()
    {
        using var display = new VirtualDisplay();
        var shot = Path.Combine(dir, "menu.png");
        // The run ends once the menu is up and has been drawn for a moment, however slow the first frames are.
        var script = Path.Combine(dir, "to-menu.txt");
        File.WriteAllText(script, $"wait until active main_menu_panel\nframes 30\nscreenshot \"{shot}\"\n");
        var run = GameProcess.Run(["play", script, "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");
        var log = File.ReadAllText(Path.Combine(dir, "kickstand.log"));
        Assert.Contains("scene 'OTMainMenu' loaded", log);
        Assert.Contains("quitting in scene 'OTMainMenu'", log);
        Assert.True(File.Exists(Path.Combine(dir, "save.db")), "the save store was not written");

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        double dev = png.BrightnessDeviation();
        Assert.True(dev > 0.02, $"the screenshot looks blank (brightness deviation {dev:F4})");
    }

    [WindowFact]
    public void Plus_x_is_drawn_to_the_right_and_plus_z_ahead()
    {
        // The renderer's test scene: camera at the origin's back looking along +Z, a red box at +X, a blue box on +Z.
        using var display = new VirtualDisplay();
        var shot = Path.Combine(dir, "axes.png");
        var run = GameProcess.Run(["--data-dir", dir, "--render-test", "0", "--exit-after", "2", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stderr:\n{run.Stderr}");

        var png = PngImage.Load(shot);
        var red = Centroid(png, (r, g, b) => r > 180 && g < 60 && b < 60);
        var blue = Centroid(png, (r, g, b) => b > 180 && r < 60 && g < 60);
        Assert.True(red.Count > 500 && blue.Count > 200, $"boxes not found: {red.Count} red and {blue.Count} blue pixels");
        Assert.True(red.X > png.Width * 0.6, $"the box at +X is drawn at x = {red.X:F0} of {png.Width}, not on the right");
        Assert.True(Math.Abs(blue.X - png.Width / 2.0) < png.Width * 0.1, $"the box ahead on +Z is drawn at x = {blue.X:F0}, not in the middle");

        // Above the boxes the sky grades from its own blue at the top towards the paler horizon colour (which is
        // all a view would show were the sky's bands not drawn over its clear).
        var top = png.Pixel(png.Width / 2, 0);
        var lower = png.Pixel(png.Width / 2, png.Height / 6);
        Assert.True(top.B > 200 && top.R < 190, $"the top of the view is {top}, not sky blue");
        Assert.True(lower.R > top.R + 10, $"the sky does not grade towards the horizon: {top} at the top, {lower} below it");
    }

    static (double X, double Y, int Count) Centroid(PngImage png, Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (!match(r, g, b)) continue;
                sx += x; sy += y; n++;
            }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    /// <summary>No DISPLAY at all, and one naming a display that is not there (found only when the window fails).</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void Without_a_display_the_game_says_so_and_exits_2(string? display)
    {
        var run = GameProcess.Run(["--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("Kickstand needs a graphical display (DISPLAY is not set or cannot be opened).", run.Stderr.Trim());
    }

    /// <summary>
    /// A display the window cannot use says what it lacks, in one line, before any window opens: a server without
    /// OpenGL (GLX turned off) and a driver below OpenGL 3.3 (Mesa told to offer 3.0).
    /// </summary>
    [WindowTheory]
    [InlineData("-extension GLX", null, "no GLX extension")]
    [InlineData("", "3.0", "OpenGL 3.3")]
    public void A_display_without_OpenGL_3_3_is_named_and_exits_2(string server, string? glVersion, string message)
    {
        using var display = new VirtualDisplay(640, 480, server);
        var run = GameProcess.Run(["--data-dir", dir, "--exit-after", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["MESA_GL_VERSION_OVERRIDE"] = glVersion });
        Assert.Equal(2, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
    }
}
