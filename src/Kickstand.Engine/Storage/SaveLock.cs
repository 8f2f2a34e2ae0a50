namespace Kickstand.Engine.Storage;

/// <summary>
/// Marks a save as in use by this copy of the game: an exclusive lock on "save.db.lock" beside it, held while the
/// store is open. The system drops the lock when the process ends, however it ends, so a crash leaves none behind.
/// A second copy of the game on the same data folder finds the lock taken and does not write, rather than race.
/// </summary>
sealed class SaveLock : IDisposable
{
    readonly FileStream stream;

    SaveLock(FileStream s) => stream = s;

    /// <summary>
    /// Takes the lock of the save at <paramref name="savePath"/>. Returns null when it is held by another process
    /// (<paramref name="heldElsewhere"/> true) or cannot be made at all (a read-only folder: then nothing can be
    /// written there anyway; <paramref name="whyNot"/> says why, in the system's words).
    /// </summary>
    public static SaveLock? TryTake(string savePath, out bool heldElsewhere, out string? whyNot)
    {
        heldElsewhere = false;
        whyNot = null;
        try
        {
            return new SaveLock(new FileStream(savePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (IsLockConflict(ex))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            whyNot = ex is UnauthorizedAccessException ? "permission denied" : ex.Message.Split(':')[0].Trim();
            return null;
        }
    }

    // The runtime reports a lock held elsewhere as EWOULDBLOCK (11 on Linux, 35 on macOS) or a sharing violation.
    static bool IsLockConflict(IOException ex) => (ex.HResult & 0xFFFF) is 11 or 32 or 33 or 35;

    public void Dispose() => stream.Dispose();
}
