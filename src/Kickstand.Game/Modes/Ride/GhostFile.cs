using System.Buffers.Binary;
using System.Text;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// A recorded run: the vehicle body's pose (position and rotation) every <see cref="Step"/> seconds of riding.
/// Poses are packed seven floats each (x, y, z, qx, qy, qz, qw).
/// </summary>
public sealed class GhostRun
{
    public const int FloatsPerPose = 7;
    /// <summary>Recording stops after this long; a run that long is no race anyway.</summary>
    public const float MaxSeconds = 900f;

    public int Mode;
    public int Level;
    public string Vehicle = "";
    public float Step = 0.04f;
    public float[] Poses;
    public int Count;

    public GhostRun(int capacity) => Poses = new float[capacity * FloatsPerPose];

    public static int CapacityFor(float step) => (int)(MaxSeconds / step) + 2;

    public float Seconds => Count <= 1 ? 0f : (Count - 1) * Step;

    public void Add(Vector3 p, Quaternion q)
    {
        if ((Count + 1) * FloatsPerPose > Poses.Length) return;
        int o = Count * FloatsPerPose;
        Poses[o] = p.X; Poses[o + 1] = p.Y; Poses[o + 2] = p.Z;
        Poses[o + 3] = q.X; Poses[o + 4] = q.Y; Poses[o + 5] = q.Z; Poses[o + 6] = q.W;
        Count++;
    }

    public void Clear() => Count = 0;

    /// <summary>The pose at <paramref name="t"/> seconds into the run, blended between samples; held at the last one after the end.</summary>
    public (Vector3 Position, Quaternion Rotation) At(float t)
    {
        if (Count == 0) return (Vector3.Zero, Quaternion.Identity);
        float f = Math.Clamp(t / Step, 0f, Count - 1);
        int i = (int)f;
        int j = Math.Min(i + 1, Count - 1);
        float u = f - i;
        var (pa, qa) = Pose(i);
        var (pb, qb) = Pose(j);
        return (Vector3.Lerp(pa, pb, u), Quaternion.Slerp(qa, qb, u));
    }

    (Vector3, Quaternion) Pose(int i)
    {
        int o = i * FloatsPerPose;
        return (new Vector3(Poses[o], Poses[o + 1], Poses[o + 2]), new Quaternion(Poses[o + 3], Poses[o + 4], Poses[o + 5], Poses[o + 6]));
    }
}

/// <summary>
/// The ghost files beside the save: "ghosts/mode{M}-level{L}.ghost". Written to a temporary file and renamed
/// over the old one, so a crash mid-write leaves the previous ghost. A file that cannot be read is ignored with
/// a reason; one that cannot be written leaves the old one in place.
/// </summary>
public static class GhostFile
{
    static readonly byte[] Magic = "KSGHOST1"u8.ToArray();
    /// <summary>Recorded with the run: a ghost from another physics version would drift, so it is not shown.</summary>
    public const int FormatVersion = 1;
    const int MaxNameBytes = 64;

    public static string PathFor(string folder, int mode, int level) =>
        System.IO.Path.Combine(folder, "ghosts", $"mode{mode}-level{level}.ghost");

    public static byte[] Encode(GhostRun run)
    {
        var name = Encoding.UTF8.GetBytes(run.Vehicle);
        if (name.Length > MaxNameBytes) Array.Resize(ref name, MaxNameBytes);
        int header = Magic.Length + 4 * 5 + 1 + name.Length;
        var bytes = new byte[header + run.Count * GhostRun.FloatsPerPose * 4];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        int o = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], FormatVersion); o += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], run.Mode); o += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], run.Level); o += 4;
        BinaryPrimitives.WriteSingleLittleEndian(s[o..], run.Step); o += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], run.Count); o += 4;
        s[o++] = (byte)name.Length;
        name.CopyTo(s[o..]); o += name.Length;
        for (int i = 0; i < run.Count * GhostRun.FloatsPerPose; i++, o += 4) BinaryPrimitives.WriteSingleLittleEndian(s[o..], run.Poses[i]);
        return bytes;
    }

    /// <summary>Reads a ghost for this mode and level; null with a reason when the bytes are not one.</summary>
    public static GhostRun? Decode(ReadOnlySpan<byte> s, int mode, int level, out string error)
    {
        error = "";
        int o = Magic.Length;
        if (s.Length < o + 21 || !s[..o].SequenceEqual(Magic)) { error = "not a ghost file"; return null; }
        int version = BinaryPrimitives.ReadInt32LittleEndian(s[o..]); o += 4;
        if (version != FormatVersion) { error = $"made by another version of the game (format {version})"; return null; }
        int m = BinaryPrimitives.ReadInt32LittleEndian(s[o..]); o += 4;
        int l = BinaryPrimitives.ReadInt32LittleEndian(s[o..]); o += 4;
        if (m != mode || l != level) { error = $"recorded on mode {m} level {l}"; return null; }
        float step = BinaryPrimitives.ReadSingleLittleEndian(s[o..]); o += 4;
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[o..]); o += 4;
        if (!(step >= 0.005f && step <= 1f)) { error = "bad sample step"; return null; }
        if (count < 2 || count > GhostRun.CapacityFor(step)) { error = $"bad pose count {count}"; return null; }
        int nameLen = s[o++];
        if (nameLen > MaxNameBytes || s.Length < o + nameLen) { error = "cut short"; return null; }
        var name = Encoding.UTF8.GetString(s.Slice(o, nameLen)); o += nameLen;
        if (s.Length != o + count * GhostRun.FloatsPerPose * 4) { error = "cut short or too long"; return null; }
        var run = new GhostRun(count) { Mode = m, Level = l, Step = step, Vehicle = name };
        for (int i = 0; i < count * GhostRun.FloatsPerPose; i++, o += 4)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(s[o..]);
            if (!float.IsFinite(v) || MathF.Abs(v) > 1e6f) { error = "a pose out of range"; return null; }
            run.Poses[i] = v;
        }
        run.Count = count;
        return run;
    }

    /// <summary>A ghost larger than this is not one of ours (fifteen minutes of poses is some 630 KB).</summary>
    const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The ghost of a level, or null (absent, unreadable or not this level's: logged once, never thrown).</summary>
    public static GhostRun? Load(string folder, int mode, int level)
    {
        var path = PathFor(folder, mode, level);
        if (PlainFile.KindOf(path) == PathKind.Missing) return null;
        // Through a size cap, and only from a plain file: a link to a device or a pipe is refused, not read for ever.
        var bytes = PlainFile.ReadCapped(path, MaxFileBytes, out var whyNot);
        if (bytes == null) { Log.Warn($"ghost {path} ignored: {whyNot}"); return null; }
        var run = Decode(bytes, mode, level, out var error);
        if (run == null) Log.Warn($"ghost {path} ignored: {error}");
        return run;
    }

    /// <summary>
    /// Saves a ghost; false (logged) when it could not be written, the old file then stays. Nothing is written
    /// through a symbolic link: a link in the place of the ghosts folder or the temporary file is refused.
    /// </summary>
    public static bool Save(string folder, GhostRun run)
    {
        var path = PathFor(folder, run.Mode, run.Level);
        var tmp = path + ".tmp";
        var dir = System.IO.Path.GetDirectoryName(path)!;
        bool made = false;
        try
        {
            if (PlainFile.KindOf(dir) is var kind and not (PathKind.Folder or PathKind.Missing))
            {
                Log.Warn($"ghost {path} not saved: {dir} is {(kind == PathKind.Link ? "a symbolic link" : "not a folder")}");
                return false;
            }
            PlainFile.CreateFolder(dir);
            using (var f = PlainFile.OpenForWriting(tmp, append: false, out var whyNot))
            {
                if (f == null) { Log.Warn($"ghost {path} not saved: {tmp} cannot be written ({whyNot})"); return false; }
                made = true;
                f.Write(Encode(run));
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"ghost {path} could not be saved: {ex.Message}");
            if (made) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
