/*
 * Builds one run folder inside a private parent, calls GameSessionFolders.RemoveStale on that
 * parent and checks whether the folder survived. Each case differs from the removable one in a
 * single respect: a held lock, a recent write time or a foreign name prefix.
 */
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;

namespace Kickstand.Tests.Scripting;

/// <summary>A run without a data folder cleans up what killed runs before it left in the temporary folder.</summary>
public sealed class RunFolderTests : IDisposable
{
    readonly string parent = Path.Combine(Path.GetTempPath(), "kickstand-runs-" + Guid.NewGuid().ToString("N"));

    public RunFolderTests() => Directory.CreateDirectory(parent);
    public void Dispose() { try { Directory.Delete(parent, true); } catch (IOException) { } }

    public enum Left { KilledLongAgo, StillRunning, JustMade, SomeoneElses }

    [Theory]
    [InlineData(Left.KilledLongAgo, false)]
    [InlineData(Left.StillRunning, true)]
    [InlineData(Left.JustMade, true)]
    [InlineData(Left.SomeoneElses, true)]
    public void Only_the_folders_of_runs_that_ended_long_ago_are_removed(Left what, bool kept)
    {
        string name = (what == Left.SomeoneElses ? "other-play-" : "kickstand-play-") + Guid.NewGuid().ToString("N");
        string folder = Path.Combine(parent, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kickstand.log"), "a run\n");
        // The lock is held until the method ends, so it is still taken during the clean-up; in the
        // other cases the using holds null and does nothing.
        using var running = what == Left.StillRunning ? PlainFile.TryLock(Path.Combine(folder, "save.db.lock"), out _, out _) : null;
        // Set last, because creating files in the folder moves its write time to now.
        if (what != Left.JustMade) Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow.AddHours(-2));

        GameSessionFolders.RemoveStale(parent);

        Assert.Equal(kept, Directory.Exists(folder));
    }
}
