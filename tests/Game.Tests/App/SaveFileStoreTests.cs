/*
 * Tests SaveFileStore alone, in a temporary folder and without a running game. Encode and Decode
 * turn a small Progress record into BSON and back, and Decode is what Load uses to judge a file.
 * Old has stage 7 and New has stage 8, so the stage number tells which copy a load returned.
 * Trouble is made in two ways: CutStream breaks a write through TempStreamFilter, or files and
 * folders are put by hand on the main, temporary and backup paths.
 */
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.App;

public sealed class SaveFileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and no
    /// files from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bm-store-" + Guid.NewGuid().ToString("N"));
    private readonly SaveFileStore _store;

    public SaveFileStoreTests()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
        _store = new SaveFileStore(Path.Combine(_dir, "player.dat"));
    }

    public void Dispose()
    {
        // One test swaps the static clock, so it is put back after all of them.
        Clock.Source = new SystemClock();
        // A file still in use must not fail a test that has passed, so a leftover folder is
        // accepted.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class Progress
    {
        public string Name = "";
        public int Stage;
        public List<int> Scores = new();
    }

    private static byte[] Encode(Progress p)
    {
        using var ms = new MemoryStream();
        // The writer is closed before the bytes are taken, so the document is complete by then;
        // ToArray still works on a closed MemoryStream.
        using (var w = new BsonDataWriter(ms)) JObject.FromObject(p).WriteTo(w);
        return ms.ToArray();
    }

    // As strict as the game's own reader: only a whole document is accepted.
    private static Progress? Decode(byte[] bytes)
    {
        // Null is how a decoder tells the store that the bytes are no good.
        if (!SaveFileStore.IsWholeBsonDocument(bytes)) return null;
        using var r = new BsonDataReader(new MemoryStream(bytes));
        return JObject.Load(r).ToObject<Progress>();
    }

    /// <summary>
    /// Both records are shared by the tests and must not be changed. New is the longer one, so
    /// cutting it also covers lengths beyond the end of Old.
    /// </summary>
    private static readonly Progress Old = new() { Name = "old", Stage = 7, Scores = { 1, 2, 3 } };
    private static readonly Progress New = new() { Name = "new progress of a longer name", Stage = 8, Scores = { 1, 2, 3, 4, 5, 6 } };

    private string[] KeptAsideFiles() => Directory.GetFiles(_dir, "*" + SaveFileStore.DamagedMark + "*");

    [Fact]
    public void Writes_replace_the_file_and_keep_the_previous_one_as_backup()
    {
        Assert.Equal(SaveLoadStatus.Missing, _store.Load(Decode).Status);
        Assert.True(_store.Write(Encode(Old)));
        // The first write has no earlier file to keep, so there is no backup until the second.
        Assert.False(File.Exists(_store.BackupPath));
        Assert.True(_store.Write(Encode(New)));

        var loaded = _store.Load(Decode);
        Assert.Equal(SaveLoadStatus.Loaded, loaded.Status);
        Assert.Equal(8, loaded.Value!.Stage);
        Assert.Equal(New.Scores, loaded.Value.Scores);
        // After two writes the main file holds stage 8 and the backup stage 7.
        Assert.Equal(7, Decode(File.ReadAllBytes(_store.BackupPath))!.Stage);
        Assert.False(File.Exists(_store.TempPath));
    }

    [Fact]
    public void A_write_never_truncates_the_existing_file_in_place()
    {
        _store.Write(Encode(Old));
        // A reader holding the old file open must still see it whole after the next write:
        // an in-place rewrite would cut it under the reader's feet.
        using var held = new FileStream(_store.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Assert.True(_store.Write(Encode(New)));

        // The 16 extra bytes would reveal a file that had grown under the open handle.
        var seen = new byte[Encode(Old).Length + 16];
        int n = held.Read(seen, 0, seen.Length);
        Assert.Equal(Encode(Old), seen[..n]);
        Assert.Equal(8, _store.Load(Decode).Value!.Stage);
    }

    /// <summary>
    /// Passes on the first allowed bytes and then fails like a full disk. With 10 allowed and 8
    /// written, a write of 5 passes 2 bytes on and throws, so the cut falls at an exact byte even
    /// inside one buffer.
    /// </summary>
    private sealed class CutStream(Stream inner, int allowed) : Stream
    {
        private int _written;
        /// <summary>
        /// Goes through the span overload, so the bytes are counted in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int take = Math.Min(buffer.Length, allowed - _written);
            if (take > 0) { inner.Write(buffer[..take]); _written += take; }
            // A write that fits exactly does not throw; the next byte does.
            if (take < buffer.Length) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_cut_at_any_byte_leaves_the_previous_save_loadable()
    {
        var oldBytes = Encode(Old);
        var newBytes = Encode(New);
        // Stops short of the full length, since a stream that allows all the bytes would not fail.
        for (int cut = 0; cut < newBytes.Length; cut++)
        {
            // Rewritten in each round, so each cut starts from the same good save.
            File.WriteAllBytes(_store.FilePath, oldBytes);
            _store.TempStreamFilter = s => new CutStream(s, cut);
            Assert.False(_store.Write(newBytes));
            _store.TempStreamFilter = null;

            var loaded = _store.Load(Decode);
            Assert.True(loaded.Status == SaveLoadStatus.Loaded, $"cut at {cut}: {loaded.Status}");
            Assert.Equal(7, loaded.Value!.Stage);
        }
        // Half-written temporary files are not damaged saves, so none may be set aside.
        Assert.Empty(KeptAsideFiles());
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_previous_save_loadable()
    {
        // A crash leaves whatever part of the temporary file reached the disk and never renames it.
        var oldBytes = Encode(Old);
        var newBytes = Encode(New);
        // The full length is included here: a complete temporary file that was never renamed must
        // still not win over the save.
        for (int cut = 0; cut <= newBytes.Length; cut++)
        {
            File.WriteAllBytes(_store.FilePath, oldBytes);
            File.WriteAllBytes(_store.TempPath, newBytes[..cut]);

            var loaded = _store.Load(Decode);
            Assert.True(loaded.Status == SaveLoadStatus.Loaded, $"cut at {cut}: {loaded.Status}");
            Assert.Equal(7, loaded.Value!.Stage);
            // Loading also clears away what the crash left behind.
            Assert.False(File.Exists(_store.TempPath));
        }
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside()
    {
        var newBytes = Encode(New);
        // Cut 0 leaves an empty file, which must count as damaged and not as missing.
        for (int cut = 0; cut < newBytes.Length; cut++)
        {
            // Removes the files set aside in the previous round, or the check for a single one
            // would fail.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(_store.BackupPath, Encode(Old));
            File.WriteAllBytes(_store.FilePath, newBytes[..cut]);

            var loaded = _store.Load(Decode);
            Assert.True(loaded.Status == SaveLoadStatus.RestoredFromBackup, $"cut at {cut}: {loaded.Status}");
            Assert.Equal(7, loaded.Value!.Stage);
            var aside = Assert.Single(loaded.KeptAside);
            Assert.Equal(newBytes[..cut], File.ReadAllBytes(aside));
            // The backup is the save again and survives the next write as the backup.
            Assert.Equal(7, Decode(File.ReadAllBytes(_store.FilePath))!.Stage);
            // The restored save becomes the backup of this write, so stage 7 is still there
            // afterwards.
            Assert.True(_store.Write(newBytes));
            Assert.Equal(7, Decode(File.ReadAllBytes(_store.BackupPath))!.Stage);
        }
    }

    [Fact]
    public void With_no_good_copy_both_are_kept_aside_and_a_new_save_can_start()
    {
        File.WriteAllBytes(_store.FilePath, Encode(New)[..10]);
        File.WriteAllBytes(_store.BackupPath, new byte[] { 1, 2, 3 });

        var loaded = _store.Load(Decode);
        Assert.Equal(SaveLoadStatus.Damaged, loaded.Status);
        Assert.Null(loaded.Value);
        // The main file and the backup are both moved away and not deleted, which leaves the two
        // paths free for a new save.
        Assert.Equal(2, loaded.KeptAside.Count);
        Assert.False(File.Exists(_store.FilePath));
        Assert.False(File.Exists(_store.BackupPath));

        Assert.True(_store.Write(Encode(Old)));
        Assert.Equal(SaveLoadStatus.Loaded, _store.Load(Decode).Status);
        Assert.Equal(2, KeptAsideFiles().Length);
    }

    [Fact]
    public void A_file_kept_aside_never_overwrites_an_earlier_one()
    {
        // The clock stands still, so both files are set aside at the same instant and a name made
        // from the time alone would clash.
        Clock.Source = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var firstDamage = new byte[] { 9, 9, 9 };
        File.WriteAllBytes(_store.FilePath, firstDamage);
        _store.Load(Decode);
        var secondDamage = new byte[] { 8, 8 };
        File.WriteAllBytes(_store.FilePath, secondDamage);
        _store.Load(Decode);

        // Compared by content, since the order in which the folder lists its files is not fixed.
        var contents = KeptAsideFiles().Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, contents.Count);
        Assert.Contains(contents, c => c.SequenceEqual(firstDamage));
        Assert.Contains(contents, c => c.SequenceEqual(secondDamage));
    }

    [Fact]
    public void A_failed_write_reports_failure_and_changes_nothing()
    {
        _store.Write(Encode(Old));
        _store.TempStreamFilter = s => new CutStream(s, 0); // a full disk
        using var log = Log.Capture();
        // The failure comes back as false, with LastError set and an entry in the log, and not as
        // an exception.
        Assert.False(_store.Write(Encode(New)));
        Assert.NotNull(_store.LastError);
        Assert.NotEmpty(log.Errors);
        _store.TempStreamFilter = null;
        Assert.Equal(7, _store.Load(Decode).Value!.Stage);
    }

    [Theory]
    [InlineData(SaveFileStore.TempSuffix)]
    [InlineData(SaveFileStore.BackupSuffix)]
    public void A_stale_directory_on_the_temporary_or_backup_path_is_moved_aside_and_the_write_goes_on(string suffix)
    {
        _store.Write(Encode(Old));
        var path = _store.FilePath + suffix;
        Directory.CreateDirectory(path);
        // A file inside makes the folder non-empty and lets the test see that its content survives
        // the move.
        File.WriteAllText(Path.Combine(path, "left-behind"), "x");
        Assert.True(_store.Write(Encode(New)));
        Assert.True(_store.Write(Encode(New)), "the next write was refused as well");
        Assert.Equal(New.Stage, _store.Load(Decode).Value!.Stage);
        // One folder after two writes: the second found the path free and moved nothing.
        var aside = Assert.Single(Directory.GetDirectories(_dir, "*" + SaveFileStore.DamagedMark + "*"));
        Assert.True(File.Exists(Path.Combine(aside, "left-behind")));
    }

    /// <summary>
    /// A BSON document starts with its total length in four little-endian bytes and ends with a
    /// zero, so 5 bytes is the smallest. The refused rows are empty, end in 1, claim 6 bytes but
    /// have 5, or carry one byte too many.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, false)]
    [InlineData(new byte[] { 5, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { 5, 0, 0, 0, 1 }, false)]
    [InlineData(new byte[] { 6, 0, 0, 0, 0 }, false)]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0 }, false)]
    public void Whole_document_test(byte[] bytes, bool whole) => Assert.Equal(whole, SaveFileStore.IsWholeBsonDocument(bytes));
}
