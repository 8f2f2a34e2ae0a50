/*
 * Covers the ordinary contract of PreferenceStore: typed reads with defaults, commits, reopening,
 * and setting aside files that are not its own. Each test has a fresh temporary folder and opens
 * stores directly on save.db there. Setters change only what that store reads until Commit, so the
 * tests open a second store on the same path to see what is on disk.
 */
using Kickstand.Engine.Storage;

namespace Kickstand.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-store-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(dir, "save.db");

    public StoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Absent_keys_and_type_mismatches_read_as_the_callers_default()
    {
        using var s = new PreferenceStore(DbPath);
        Assert.Equal(0, s.GetInt("TotalCash"));
        Assert.Equal(1f, s.GetFloat("Sound", 1f));
        Assert.Equal("", s.GetString("DayCollectStamp"));
        s.SetFloat("Sound", 0.25f);
        s.SetString("Mode", "3");
        Assert.Equal(0.25f, s.GetFloat("Sound", 1f));
        Assert.Equal(7, s.GetInt("Sound", 7));        // written as float, read as int
        Assert.Equal(0, s.GetInt("Mode"));            // written as string
        Assert.Equal("x", s.GetString("Sound", "x"));
        // Keys are case-sensitive.
        s.SetInt("M2Highestlevel", 5);
        Assert.Equal(0, s.GetInt("M2HighestLevel"));
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_types_and_the_last_write_wins()
    {
        using (var s = new PreferenceStore(DbPath))
        {
            s.SetInt("TotalCash", 300);
            s.SetInt("TotalCash", 1200);
            s.SetFloat("MusicSound", 0.1f);
            // Text that looks like a number, and is too large for an int, must come back as the
            // same text.
            s.SetString("DayCollectStamp", "-8585000000000000000");
            s.SetInt("Mode", 2);
            s.Commit();
            s.SetString("Mode", "now a string");   // type change of an existing key
            s.Commit();
        }
        using var again = new PreferenceStore(DbPath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(1200, again.GetInt("TotalCash"));
        Assert.Equal(0.1f, again.GetFloat("MusicSound"));
        Assert.Equal("-8585000000000000000", again.GetString("DayCollectStamp"));
        Assert.Equal("now a string", again.GetString("Mode"));
        // The old int 2 must be gone, not hidden behind the new string; reading the key as an int
        // gives the default.
        Assert.Equal(0, again.GetInt("Mode"));
    }

    /// <summary>
    /// The second store is opened and closed around each check while the first stays open, so it
    /// can only see what the first has put on disk.
    /// </summary>
    [Fact]
    public void Writes_not_yet_committed_are_not_on_disk()
    {
        var s = new PreferenceStore(DbPath);
        s.SetInt("TotalCash", 50);
        Assert.True(s.HasPendingWrites);
        // A second reader sees only what was committed.
        using (var other = new PreferenceStore(DbPath)) Assert.False(other.HasKey("TotalCash"));
        s.Commit();
        using (var other = new PreferenceStore(DbPath)) Assert.Equal(50, other.GetInt("TotalCash"));
        s.Dispose();
    }

    /// <summary>
    /// The first case lacks SQLite's opening signature. The second has those 16 bytes plus 40
    /// zeros, 56 in all, short of the 100-byte header. The third is a full page in size but has no
    /// signature.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage", "this is not a save file at all, just some text that is long enough"u8.ToArray() },
        { "truncated header", "SQLite format 3\0"u8.ToArray().Concat(new byte[40]).ToArray() },
        { "one page of zeros", new byte[4096] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_set_aside_and_a_fresh_store_starts(string _, byte[] content)
    {
        File.WriteAllBytes(DbPath, content);
        using var s = new PreferenceStore(DbPath);
        Assert.NotNull(s.SetAsidePath);
        Assert.StartsWith(DbPath + ".broken-", s.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(s.SetAsidePath!)); // nothing is lost
        // Nothing can be carried over from an unreadable file, so the new store starts without
        // keys, and it must be able to save at once.
        Assert.Equal(0, s.KeyCount);
        s.SetInt("TotalCash", 10);
        s.Commit();
        using var again = new PreferenceStore(DbPath + "");
        Assert.Equal(10, again.GetInt("TotalCash"));
    }

    /// <summary>
    /// Here SQLite can read the file, and a prefs table exists, but it has none of the columns the
    /// store uses. With no values to carry over, the new store is empty.
    /// </summary>
    [Fact]
    public void A_file_of_another_program_with_a_foreign_table_layout_is_set_aside()
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs (name TEXT); INSERT INTO prefs VALUES ('x');";
            cmd.ExecuteNonQuery();
        }
        using var s = new PreferenceStore(DbPath);
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(0, s.KeyCount);
    }
}
