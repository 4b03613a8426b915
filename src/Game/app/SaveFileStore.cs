using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>How a load from a <see cref="SaveFileStore"/> went.</summary>
public enum SaveLoadStatus
{
    /// <summary>No save and no backup: a new player.</summary>
    Missing,
    /// <summary>The save read back whole.</summary>
    Loaded,
    /// <summary>The save was damaged or gone; its backup was read instead.</summary>
    RestoredFromBackup,
    /// <summary>Neither the save nor its backup could be read; both were kept aside and a new player starts.</summary>
    Damaged,
}

/// <summary>The outcome of <see cref="SaveFileStore.Load{T}"/>: the value read (when any) and how it was found.</summary>
public readonly record struct SaveLoadResult<T>(SaveLoadStatus Status, T? Value, IReadOnlyList<string> KeptAside) where T : class;

/// <summary>
/// One file of player data that is never half-written. A write goes to a temporary file in the same
/// folder, is flushed to the disk and then renamed over the file; the file it replaces stays as the
/// backup. A load that finds the file damaged falls back to the backup; a damaged file is renamed aside
/// (never overwritten, never deleted) so that nothing the player had is thrown away.
/// </summary>
public sealed class SaveFileStore
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedMark = ".damaged-";
    public const string OutOfRangeMark = ".out-of-range-";

    public SaveFileStore(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A save file needs a path.", nameof(path));
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;
    public string TempPath => FilePath + TempSuffix;
    public string Directory => Path.GetDirectoryName(FilePath)!;

    /// <summary>Lets tests stand between the writer and the temporary file (to cut a write short).</summary>
    internal Func<Stream, Stream>? TempStreamFilter { get; set; }

    /// <summary>The reason the last write failed, or null.</summary>
    public string? LastError { get; private set; }

    public bool Exists => File.Exists(FilePath);

    /// <summary>
    /// Replaces the file's content with <paramref name="data"/>. Returns false (logged) when anything
    /// fails; the file then keeps its previous content.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> data)
    {
        LastError = null;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // A directory where the temporary file or the backup goes (left by a tool or a crash of something
            // else) would refuse every write; it holds nothing of ours, so it is moved aside, never deleted.
            foreach (var path in new[] { TempPath, BackupPath })
                if (System.IO.Directory.Exists(path) && KeepAside(path) == null)
                    throw new IOException($"{Path.GetFileName(path)} is a directory that could not be moved aside");
            using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var target = TempStreamFilter?.Invoke(file) ?? file;
                target.Write(data);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LastError = e.Message;
            Log.Error($"[Save] Writing {Path.GetFileName(FilePath)} failed: {e.Message}");
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>
    /// Reads the file with <paramref name="decode"/>, which returns null or throws for content it
    /// does not accept. Falls back to the backup; damaged copies are renamed aside.
    /// </summary>
    public SaveLoadResult<T> Load<T>(Func<byte[], T?> decode) where T : class
    {
        // A temporary file is what an interrupted write left behind; it never replaced anything.
        TryDelete(TempPath);
        var keptAside = new List<string>();

        bool mainExists = File.Exists(FilePath);
        if (mainExists)
        {
            var value = TryRead(FilePath, decode);
            if (value != null) return new(SaveLoadStatus.Loaded, value, keptAside);
            Log.Error($"[Save] {Path.GetFileName(FilePath)} is damaged; trying its backup.");
            var aside = KeepAside(FilePath);
            if (aside != null) keptAside.Add(aside);
        }

        if (File.Exists(BackupPath))
        {
            var value = TryRead(BackupPath, decode);
            if (value != null)
            {
                if (!mainExists) Log.Warning($"[Save] {Path.GetFileName(FilePath)} is missing; its backup was read.");
                // The backup becomes the file again, so the next write keeps it as the backup.
                try { File.Copy(BackupPath, FilePath, overwrite: false); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"[Save] Restoring the backup failed: {e.Message}");
                }
                return new(SaveLoadStatus.RestoredFromBackup, value, keptAside);
            }
            Log.Error($"[Save] The backup of {Path.GetFileName(FilePath)} is damaged as well.");
            var aside = KeepAside(BackupPath);
            if (aside != null) keptAside.Add(aside);
        }

        if (keptAside.Count > 0 || mainExists) return new(SaveLoadStatus.Damaged, null, keptAside);
        return new(SaveLoadStatus.Missing, null, keptAside);
    }

    /// <summary>
    /// Copies the file beside itself under <paramref name="mark"/> and a time stamp, leaving the file in
    /// place; returns the copy's path, or null (logged) when it could not be made.
    /// </summary>
    public string? KeepCopy(string mark)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss");
        for (int n = 0; n < 1000; n++)
        {
            var target = FilePath + mark + stamp + (n == 0 ? "" : "-" + n);
            if (File.Exists(target) || System.IO.Directory.Exists(target)) continue;
            try
            {
                File.Copy(FilePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Save] Could not keep a copy of {Path.GetFileName(FilePath)}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// True when <paramref name="bytes"/> hold exactly one whole BSON document: the length in its first
    /// four bytes is the length of the data and the last byte is the document's closing zero. A file cut
    /// short anywhere fails this test.
    /// </summary>
    public static bool IsWholeBsonDocument(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 5) return false;
        int declared = bytes[0] | bytes[1] << 8 | bytes[2] << 16 | bytes[3] << 24;
        return declared == bytes.Length && bytes[^1] == 0;
    }

    private static T? TryRead<T>(string path, Func<byte[], T?> decode) where T : class
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return decode(bytes);
        }
        catch (Exception e)
        {
            Log.Warning($"[Save] Reading {Path.GetFileName(path)} failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Renames a damaged copy (a file, or a directory standing where a file should be) to a name that
    /// nothing else has; returns the new path or null.
    /// </summary>
    private static string? KeepAside(string path)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss");
        bool isDirectory = System.IO.Directory.Exists(path);
        for (int n = 0; n < 1000; n++)
        {
            var target = path + DamagedMark + stamp + (n == 0 ? "" : "-" + n);
            if (File.Exists(target) || System.IO.Directory.Exists(target)) continue;
            try
            {
                if (isDirectory) System.IO.Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                Log.Warning($"[Save] Kept the damaged {(isDirectory ? "directory" : "file")} as {Path.GetFileName(target)}.");
                return target;
            }
            catch (IOException) when (File.Exists(target) || System.IO.Directory.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Save] Could not keep {Path.GetFileName(path)} aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
