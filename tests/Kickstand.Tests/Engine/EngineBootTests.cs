/*
 * Checks that stopping the engine is final and safe to repeat. The test boots on its own temporary
 * directory, writes a preference, stops twice and leaves the using block, which disposes the boot
 * after that; a counting system shows how often shutdown reached it.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Storage;

namespace Kickstand.Tests.Engine;

public sealed class EngineBootTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-boot-" + Guid.NewGuid().ToString("N"));

    public EngineBootTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A file still held open leaves the directory behind instead of failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    sealed class Counting : IEngineSystem
    {
        public int Shutdowns;
        public void Shutdown() => Shutdowns++;
    }

    // Every host starts and stops through the boot: systems shut down once, what was written is on disk.
    [Fact]
    public void Stopping_shuts_each_system_down_once_and_keeps_what_was_written()
    {
        var counting = new Counting();
        using (var boot = new EngineBoot(dir, () => Runtime.AddSystem(counting), logToFile: true))
        {
            Assert.Same(boot.Store, PlayerPrefs.Store);
            PlayerPrefs.SetInt("TotalCash", 42);
            boot.Stop();
            boot.Stop();
            Assert.NotSame(boot.Store, PlayerPrefs.Store);
        }
        Assert.Equal(1, counting.Shutdowns);
        Assert.True(File.Exists(Path.Combine(dir, "kickstand.log")));
        // Reads through a new store on the same file, so 42 can only come from disk and not from
        // values the first store held in memory.
        using var reopened = new PreferenceStore(Path.Combine(dir, "save.db"));
        Assert.Equal(42, reopened.GetInt("TotalCash"));
    }
}
