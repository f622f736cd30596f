/*
 * Checks how settings reach settings.json and come back: across runs, after interrupted or failed
 * writes, and from damaged, oversized or misplaced files. A host opened on the test's temporary
 * folder stands for one run of the game, and the static Settings calls act on it. Disposing the
 * host ends the run and saves what changed, so a test writes in one host, disposes it, and reads
 * in the next. Files made by hand are put in place before the host that has to read them is
 * opened.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random part gives each case a folder
    /// of its own, and cases cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sortie-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleanup passes over it.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private HeadlessHost Host() => new(new HeadlessOptions { DataPath = _dir });

    private string FilePath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// Leaves a valid file from a finished run with Language 2. Later tests write other numbers, so
    /// the value read back tells which file was used.
    /// </summary>
    private void Seed()
    {
        using var host = Host();
        Settings.SetInt("Language", 2);
        Settings.SetFloat("Volume", 0.25f);
        Settings.SetString("Account", "pilot \"one\" \u00e9\u4e2d");
        Settings.Save();
    }

    [Fact]
    public void ValuesSurviveASaveAndANewRun()
    {
        using (var host = Host())
        {
            Settings.SetInt("Language", 3);
            Settings.SetInt("Negative", -7);
            Settings.SetFloat("Volume", 0.1f);
            // Quotes, a line break and letters outside ASCII must all survive the escaping and
            // encoding of the JSON file.
            Settings.SetString("Account", "pilot \"one\" \u00e9\u4e2d\n");
            Settings.SetString("Empty", "");
            Settings.SetInt("Changes", 1);
            Settings.SetString("Changes", "now text");
            Settings.SetInt("Gone", 5);
            Settings.DeleteKey("Gone");
            // Not saved by hand: the end of the run saves what changed.
        }
        using (var host = Host())
        {
            Assert.Equal(3, Settings.GetInt("Language"));
            Assert.Equal(-7, Settings.GetInt("Negative"));
            Assert.Equal(0.1f, Settings.GetFloat("Volume"));
            Assert.Equal("pilot \"one\" \u00e9\u4e2d\n", Settings.GetString("Account"));
            Assert.True(Settings.HasKey("Empty"));
            Assert.Equal("now text", Settings.GetString("Changes"));
            // A key holds one kind of value at a time: storing text under "Changes" dropped the
            // integer 1, so the integer read falls back to 0.
            Assert.Equal(0, Settings.GetInt("Changes"));
            Assert.False(Settings.HasKey("Gone"));
            Assert.Equal(42, Settings.GetInt("Missing", 42));
            Assert.DoesNotContain(host.log.Entries, e => e.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void AStrayTemporaryFileFromAnInterruptedWriteIsIgnoredAndReplaced()
    {
        Seed();
        // The half-written file says 4 where the real one says 2, so reading the wrong file would
        // show at once.
        File.WriteAllText(FilePath + ".tmp", "{ \"ints\": { \"Language\": 4");
        using (var host = Host())
        {
            Assert.Equal(2, Settings.GetInt("Language"));
            Settings.SetInt("Language", 1);
            Settings.Save();
        }
        Assert.False(File.Exists(FilePath + ".tmp"));
        using (var host = Host()) Assert.Equal(1, Settings.GetInt("Language"));
    }

    /// <summary>Lets a few bytes through, then fails as a full disk would.</summary>
    private sealed class FailingStream(Stream inner, int allowed) : Stream
    {
        /// <summary>
        /// Counts the bytes asked for, not the bytes passed on, so once the limit is crossed later
        /// writes fail too.
        /// </summary>
        private int _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => inner.SetLength(value);

        /// <summary>
        /// Forwards to the span form so that the limit is applied in one place for both ways of
        /// writing.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 20 allowed and nothing written, a 5000-byte write passes on 20 bytes, raises
            // the count to 5000 and throws. After that the difference is negative, and Max turns
            // it into a room of 0. Exactly 20 bytes go through without an error.
            int room = Math.Max(0, allowed - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += buffer.Length;
            if (_written > allowed) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the real file, since an open handle could keep the temporary file from being
            // deleted.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesTheOldFileWhole()
    {
        Seed();
        var before = File.ReadAllBytes(FilePath);
        using (var host = Host())
        {
            var store = host.run.settings;
            // FileMode.Create empties whatever is at the path it is given, so the comparison with
            // the old bytes would fail if the store opened settings.json itself here.
            store.openForWrite = p => new FailingStream(new FileStream(p, FileMode.Create), 20);
            Settings.SetInt("Language", 4);
            Settings.SetString("Account", new string('x', 5000));
            Assert.Throws<IOException>(() => Settings.Save());
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            Assert.False(File.Exists(FilePath + ".tmp"));
            // The values are still there to save once the disk has room again.
            store.openForWrite = p => new FileStream(p, FileMode.Create);
            Assert.Equal(4, Settings.GetInt("Language"));
            Settings.Save();
        }
        using (var host = Host()) Assert.Equal(4, Settings.GetInt("Language"));
    }

    /// <summary>
    /// A row is a label for failure messages and the file's text. 1e39 is a valid JSON number but
    /// beyond the largest float, about 3.4e38. Two rows also hold a good Language of 2, which must
    /// be refused with the rest: a file is taken whole or not at all.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage", "\u0001\u0002 not json at all" },
        { "cut short", "{ \"ints\": { \"Language\": 2 " },
        { "not an object", "[1, 2, 3]" },
        { "wrong value kind", "{ \"ints\": { \"Language\": \"two\" } }" },
        { "fraction for an int", "{ \"ints\": { \"Language\": 2.5 } }" },
        { "empty", "" },
        { "float beyond the float range", "{ \"floats\": { \"Volume\": 1e39 } }" },
        { "negative float beyond the float range", "{ \"ints\": { \"Language\": 2 }, \"floats\": { \"Volume\": -1e39 } }" },
        { "valid but over 1 MB", "{ \"ints\": { \"Language\": 2 }, \"strings\": { \"Note\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" } }" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideLoggedAndDefaultsApply(string what, string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        using (var host = Host())
        {
            // The fallback 9 occurs in none of the files, so getting it proves that nothing was
            // loaded from them.
            Assert.Equal(9, Settings.GetInt("Language", 9));
            Assert.False(Settings.HasKey("Language"));
            Assert.True(host.log.Contains("is damaged", LogLevel.Error), what);
            var aside = Directory.GetFiles(_dir, "settings.json.damaged-*");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            Assert.True(host.log.Contains(aside[0], LogLevel.Error), what);
            Settings.SetInt("Language", 1);
            Settings.Save();
        }
        // A second damaged file does not overwrite the first one kept aside.
        File.WriteAllText(FilePath, content);
        using (var host = Host()) Assert.False(Settings.HasKey("Language"));
        Assert.Equal(2, Directory.GetFiles(_dir, "settings.json.damaged-*").Length);
    }

    [Fact]
    public void NumbersTheFileCannotHoldAreRefusedAtOnce()
    {
        using var host = Host();
        // JSON has no number for NaN or infinity. Refusing them when they are set keeps the error
        // at the caller, and the Save below must then succeed because nothing was stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings.SetFloat("Volume", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings.SetFloat("Volume", float.PositiveInfinity));
        Assert.False(Settings.HasKey("Volume"));
        Settings.Save();
    }

    [Fact]
    public void AHugeFileIsDamageAndIsNotReadWhole()
    {
        Directory.CreateDirectory(_dir);
        using (var file = new FileStream(FilePath, FileMode.Create)) file.SetLength(100L * 1024 * 1024); // sparse: 100 MB of zeros
        using (var host = Host())
        {
            // Counts only this thread's allocations, so tests running on other threads do not
            // disturb the result. Reading the file whole would take 100 MB against the 1 MB
            // allowed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(9, Settings.GetInt("Language", 9));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the file was read");
            Assert.True(host.log.Contains("larger than", LogLevel.Error));
            // The full length shows that the file was set aside as it was, not cut down.
            Assert.Equal(100L * 1024 * 1024, new FileInfo(Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"))).Length);
            Settings.SetInt("Language", 1);
        }
        using (var host = Host()) Assert.Equal(1, Settings.GetInt("Language"));
    }

    [Fact]
    public void AFileJustUnderTheSizeLimitLoads()
    {
        Directory.CreateDirectory(_dir);
        string head = "{ \"ints\": { \"Language\": 2 }, \"strings\": { \"Note\": \"";
        string tail = "\" } }";
        // The filler makes up exactly what the head and tail leave of MaxFileBytes. The text is
        // plain ASCII and WriteAllText adds no byte order mark, so characters equal bytes. The
        // limit is inclusive: a file of exactly that size loads.
        File.WriteAllText(FilePath, head + new string('x', SettingsStore.MaxFileBytes - head.Length - tail.Length) + tail);
        Assert.Equal(SettingsStore.MaxFileBytes, new FileInfo(FilePath).Length);
        using var host = Host();
        Assert.Equal(2, Settings.GetInt("Language"));
        Assert.DoesNotContain(host.log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADirectoryInPlaceOfTheFileIsLoggedAndSavesLeaveNoTemporaryFile()
    {
        // A directory takes the place of settings.json, and the folder inside it would show if a
        // save had cleared the directory away.
        Directory.CreateDirectory(Path.Combine(FilePath, "kept"));
        // Held outside the using block because the last message is logged while the host is being
        // disposed.
        LogService log;
        using (var host = Host())
        {
            log = host.log;
            Assert.Equal(9, Settings.GetInt("Language", 9));
            Assert.True(host.log.Contains("is a directory", LogLevel.Error));
            // The change stays unsaved after the failed Save, which is why the end of the run
            // tries again.
            Settings.SetInt("Language", 1);
            Assert.ThrowsAny<IOException>(() => Settings.Save());
            Assert.False(File.Exists(FilePath + ".tmp"));
        }
        // The end of the run tries again and says so; the directory and what is in it stay.
        Assert.True(log.Contains("settings not saved", LogLevel.Error));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.True(Directory.Exists(Path.Combine(FilePath, "kept")));
    }
}
