using Kickstand.Engine.Core;

namespace Kickstand.Engine.Storage;

/// <summary>
/// Marks a save as in use by this copy of the game: an exclusive lock on "save.db.lock" beside it, held while the
/// store is open. The system drops the lock when the process ends, however it ends, so a crash leaves none behind.
/// A copy that does not hold the lock never writes: not when another copy holds it, and not when the lock file
/// cannot be used at all (a folder, a link, a file this user cannot open), since then nothing keeps two copies apart.
/// </summary>
sealed class SaveLock : IDisposable
{
    readonly FileStream stream;

    SaveLock(FileStream s) => stream = s;

    /// <summary>
    /// Takes the lock of the save at <paramref name="savePath"/>. Returns null when it is held by another process
    /// (<paramref name="heldElsewhere"/> true) or cannot be taken at all (<paramref name="whyNot"/> says why).
    /// </summary>
    public static SaveLock? TryTake(string savePath, out bool heldElsewhere, out string? whyNot)
    {
        var s = PlainFile.TryLock(savePath + ".lock", out heldElsewhere, out whyNot);
        return s == null ? null : new SaveLock(s);
    }

    public void Dispose() => stream.Dispose();
}
