using Kickstand.Engine.Core;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Tests.Levels;

/// <summary>
/// Files the game reads that are not what they seem: a link to an endless device, a pipe with nobody writing, a
/// file far past any real one. Each is refused with a message, at once, without reading it whole.
/// </summary>
public sealed class InputFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-inputs-" + Guid.NewGuid().ToString("N"));
    readonly List<string> lines = new();

    public InputFileTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "ghosts"));
        Log.ToStderr = false;
        Log.Line += lines.Add;
    }

    public void Dispose()
    {
        Log.Line -= lines.Add;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public enum Reader { Ghost, Level }
    public enum Impostor { LinkToDevZero, LinkToDevUrandom, Pipe, Huge }

    void Make(string path, Impostor what)
    {
        switch (what)
        {
            case Impostor.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Impostor.LinkToDevUrandom: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Impostor.Pipe: System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
            default:
                using (var f = File.Create(path)) f.SetLength(3L << 30); // sparse: three gigabytes that take no room
                break;
        }
    }

    [Theory]
    [InlineData(Reader.Ghost, Impostor.LinkToDevZero)]
    [InlineData(Reader.Ghost, Impostor.Pipe)]
    [InlineData(Reader.Ghost, Impostor.Huge)]
    [InlineData(Reader.Level, Impostor.LinkToDevZero)]
    [InlineData(Reader.Level, Impostor.LinkToDevUrandom)]
    [InlineData(Reader.Level, Impostor.Pipe)]
    [InlineData(Reader.Level, Impostor.Huge)]
    public async Task A_file_that_is_not_a_plain_file_of_a_sane_size_is_refused_with_a_message(Reader reader, Impostor what)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Run aside with a deadline: a reader that hangs on the pipe or reads the device for ever fails here, not the run.
        string? message = null;
        var read = Task.Run(() =>
        {
            if (reader == Reader.Ghost)
            {
                Make(GhostFile.PathFor(dir, 1, 2), what);
                Assert.Null(GhostFile.Load(dir, 1, 2));
                message = Assert.Single(lines, l => l.Contains("ghost", StringComparison.Ordinal));
            }
            else
            {
                string path = Path.Combine(dir, "level05.json");
                Make(path, what);
                var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path, "bike/level05.json"));
                Assert.Equal("(file)", ex.Field);
                message = ex.Message;
            }
        });
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, "the reader did not come back");
        await read;
        Assert.Contains(what == Impostor.Huge ? "bytes allowed" : "not a plain file", message);
    }
}
