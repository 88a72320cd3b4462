/*
 * Runs SettingsStore and DataFolderLock against a real temporary folder, with a memory sink
 * catching what they log. Most tests write through one store and then open a second one on the
 * same folder, so the value checked has to come from disk and not from the first store's memory.
 * Others plant a damaged, leftover or unreadable file before opening a store, then check the
 * values, the file names left behind and the warnings. The folder and the sink belong to one test
 * instance, but the log and the environment are shared by the whole process, so both have to be
 * put back afterwards.
 */
using Praline.Engine.Diagnostics;
using Praline.Engine.Storage;

namespace Praline.Engine.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test case, so every theory row starts with an empty folder
/// and an empty log.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLogSink log = new();

    public SettingsStoreTests() => Log.AddSink(log);

    /// <summary>
    /// The sink is registered with the static Log, so without the removal it would go on collecting
    /// messages from later tests.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        temp.Dispose();
    }

    [Fact]
    public void SetInt_ThenNewStoreOnSameFolder_ReadsTheValues()
    {
        var store = new SettingsStore(temp.Path);
        store.SetInt("StageIndex_Local", 5);
        store.SetInt("negative", int.MinValue);
        store.SetInt("big", int.MaxValue);
        // Overwriting a key has to replace its value: the reopened store must give 6, not the
        // earlier 5.
        store.SetInt("StageIndex_Local", 6);

        var reopened = new SettingsStore(temp.Path);

        Assert.Equal(6, reopened.GetInt("StageIndex_Local"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(int.MaxValue, reopened.GetInt("big"));
        // FileNames sorts ordinally, so the expected list is in that order. The backup is there
        // because the store saved more than once, and no temporary file may remain.
        Assert.Equal([SettingsStore.FileName, SettingsStore.BackupFileName], temp.FileNames());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void GetInt_MissingKey_ReturnsDefault()
    {
        var store = new SettingsStore(temp.Path);

        Assert.Equal(0, store.GetInt("StageIndex_Local"));
        Assert.Equal(-7, store.GetInt("StageIndex_Local", -7));
        Assert.False(store.HasKey("StageIndex_Local"));
        // Looking up a missing key must not create a file.
        Assert.Empty(temp.FileNames());
    }

    [Theory]
    [InlineData("")]
    [InlineData("../../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a\"b\\c\n{}")]
    [InlineData("스테이지")]
    [InlineData("😀 emoji")]
    public void SetInt_AnyKey_RoundTripsInsideTheFileOnly(string key)
    {
        // The key is only data inside the JSON. If it were used as a path, the rows with slashes
        // would write elsewhere; quotes, control characters and non-ASCII text must survive
        // escaping. A single save makes no backup, so one file is expected.
        new SettingsStore(temp.Path).SetInt(key, 42);

        var reopened = new SettingsStore(temp.Path);

        Assert.True(reopened.HasKey(key));
        Assert.Equal(42, reopened.GetInt(key));
        Assert.Equal([SettingsStore.FileName], temp.FileNames());
    }

    [Fact]
    public void SetInt_KeyWithLoneSurrogate_ThrowsAndKeepsTheStoreSavable()
    {
        var store = new SettingsStore(temp.Path);

        // U+D800 is half of a surrogate pair and has no valid UTF-8 form. The key must be refused
        // before it enters the store's memory, or it would also spoil the next save, which is why
        // "good" is written and read back afterwards.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800", 1));
        store.SetInt("good", 2);

        Assert.False(store.HasKey("bad\uD800"));
        Assert.Equal(2, new SettingsStore(temp.Path).GetInt("good"));
    }

    [Fact]
    public void SetInt_FolderMissing_CreatesIt()
    {
        var folder = Path.Combine(temp.Path, "nested", "praline");

        new SettingsStore(folder).SetInt("k", 3);

        Assert.Equal(3, new SettingsStore(folder).GetInt("k"));
    }

    /// <summary>
    /// Two of the suffixes carry a number between the name and .tmp, so cleanup has to match more
    /// than one fixed name. Most rows hold complete JSON with the value 9, which shows that even a
    /// readable temporary file is never taken as the settings.
    /// </summary>
    [Theory]
    [InlineData(".tmp", "{\"k\": 9")]
    [InlineData(".tmp", "")]
    [InlineData(".tmp", "{\"k\": 9}")]
    [InlineData(".4242.tmp", "{\"k\": 9}")]
    [InlineData(".bak.4242.tmp", "{\"k\": 9}")]
    public void Load_LeftoverTempFile_IsIgnoredAndDeleted(string suffix, string tempContent)
    {
        new SettingsStore(temp.Path).SetInt("k", 1);
        File.WriteAllText(temp.File(SettingsStore.FileName + suffix), tempContent);

        var store = new SettingsStore(temp.Path);

        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal([SettingsStore.FileName], temp.FileNames());
    }

    /// <summary>
    /// Some rows are not valid JSON; others parse but hold something that is not an int, such as
    /// 3000000000, which is above int.MaxValue (2147483647). One bad part rejects the whole file:
    /// "a" is not kept from the rows where it comes before the error.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"StageIndex_Local\": 3")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"StageIndex_Local\": 1.5}")]
    [InlineData("{\"StageIndex_Local\": 3000000000}")]
    [InlineData("{\"StageIndex_Local\": \"3\"}")]
    [InlineData("{\"StageIndex_Local\": {\"nested\": 1}}")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("{\"a\": 1,}")]
    public void Load_CorruptFile_MovesItAsideWarnsAndStartsEmpty(string content)
    {
        File.WriteAllText(temp.File(SettingsStore.FileName), content);

        var store = new SettingsStore(temp.Path);

        Assert.False(store.HasKey("StageIndex_Local"));
        Assert.False(store.HasKey("a"));
        // Exactly one file may be left, which proves the damaged one was moved and not copied.
        var aside = Assert.Single(temp.FileNames());
        Assert.StartsWith(SettingsStore.FileName + ".corrupt-", aside, StringComparison.Ordinal);
        Assert.Matches(@"^settings\.json\.corrupt-\d{14}$", aside);
        Assert.Equal(content, File.ReadAllText(temp.File(aside)));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(aside, StringComparison.Ordinal));

        // After the damaged file is set aside the store must still be able to save under the
        // normal name.
        store.SetInt("StageIndex_Local", 4);
        Assert.Equal(4, new SettingsStore(temp.Path).GetInt("StageIndex_Local"));
    }

    /// <summary>
    /// The first value is more than a label: the test leaves a temporary file behind when it starts
    /// with "torn". The second value is written as the whole main file.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", "{\n  \"StageIndex_Local\": 2"u8.ToArray() },
        { "random bytes", [0x8f, 0x00, 0xd3, 0x41, 0xfe, 0x7b, 0x22, 0x9c] },
        { "torn rename (empty, a save's temp file left)", [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Load_DamagedFile_FallsBackToTheLastGoodCopy(string damage, byte[] content)
    {
        var store = new SettingsStore(temp.Path);
        // Two saves are needed: the second leaves 2 in the main file and moves 1 into the backup.
        // Falling back therefore gives 1, one save behind, and the default of -1 tells a restored
        // value from a missing key.
        store.SetInt("StageIndex_Local", 1);
        store.SetInt("StageIndex_Local", 2);
        Assert.Equal(2, new SettingsStore(temp.Path).GetInt("StageIndex_Local", -1));
        Assert.Contains("\"StageIndex_Local\": 1", File.ReadAllText(temp.File(SettingsStore.BackupFileName)));

        File.WriteAllBytes(temp.File(SettingsStore.FileName), content);
        if (damage.StartsWith("torn", StringComparison.Ordinal))
        {
            // This leftover is complete and newer, yet the expected value stays 1, so recovery
            // reads the backup and not a temporary file.
            File.WriteAllText(temp.File(SettingsStore.FileName + ".4242.tmp"), "{\"StageIndex_Local\": 3}");
        }

        var reopened = new SettingsStore(temp.Path);

        Assert.Equal(1, reopened.GetInt("StageIndex_Local", -1));
        // One message has to name both the backup that was read and the file that was set aside.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(SettingsStore.BackupFileName, StringComparison.Ordinal) && m.Contains(".corrupt-", StringComparison.Ordinal));
        var aside = Assert.Single(temp.FileNames(), f => f.Contains(".corrupt-", StringComparison.Ordinal));
        // Compared as bytes, because decoding arbitrary bytes as text could hide a change.
        Assert.Equal(content, File.ReadAllBytes(temp.File(aside)));

        // Playing on saves as usual, and the restored progress is the next backup.
        reopened.SetInt("StageIndex_Local", 5);
        Assert.Equal(5, new SettingsStore(temp.Path).GetInt("StageIndex_Local"));
        // The damaged content must not have rotated into the backup during this save, or the last
        // good copy would be lost.
        Assert.Contains("\"StageIndex_Local\": 1", File.ReadAllText(temp.File(SettingsStore.BackupFileName)));
    }

    [Fact]
    public void Load_MainAndBackupBothCorrupt_StartsEmptyAndKeepsBoth()
    {
        File.WriteAllText(temp.File(SettingsStore.FileName), "{");
        // A backup that cannot be parsed stays under its own name with its content untouched,
        // while the store starts empty.
        File.WriteAllText(temp.File(SettingsStore.BackupFileName), "}");

        var store = new SettingsStore(temp.Path);

        Assert.False(store.HasKey("StageIndex_Local"));
        Assert.Equal("}", File.ReadAllText(temp.File(SettingsStore.BackupFileName)));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("backup", StringComparison.Ordinal) && m.Contains("corrupt too", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_UnreadableFile_IsNeverWrittenOver_AndTheBackupIsRead()
    {
        var store = new SettingsStore(temp.Path);
        store.SetInt("StageIndex_Local", 6);
        // Leaves 7 in the main file and 6 in the backup, so reading 6 later proves where the value
        // came from.
        store.SetInt("StageIndex_Local", 7);

        // A link to itself cannot be read (ELOOP) even by root, but a rename would replace it.
        var main = temp.File(SettingsStore.FileName);
        File.Delete(main);
        File.CreateSymbolicLink(main, main);

        var reopened = new SettingsStore(temp.Path);
        // A file that cannot be read may still hold good settings, so the store stops writing
        // instead of treating it as corrupt. Later values live in memory only.
        Assert.False(reopened.IsWritable);
        Assert.Equal(6, reopened.GetInt("StageIndex_Local"));
        reopened.SetInt("StageIndex_Local", 8);
        reopened.SetInt("StageIndex_Local", 9);

        Assert.Equal(9, reopened.GetInt("StageIndex_Local"));
        // The link still points to itself, so neither save replaced it. The backup must keep its 6
        // as well.
        Assert.Equal(main, new FileInfo(main).LinkTarget);
        Assert.Contains("\"StageIndex_Local\": 6", File.ReadAllText(temp.File(SettingsStore.BackupFileName)));
        // Counts the load and both saves together: a save that is held back on purpose is not
        // reported as an error.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("kept as it is", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void DataFolderLock_SecondCopy_IsToldTheFolderIsInUse_UntilTheFirstLetsGo()
    {
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(temp.Path, out var first, out _));
        using (first)
        {
            // The first lock is still held here, so the second attempt gets no lock object, only a
            // reason that names the folder.
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(temp.Path, out var second, out var reason));
            Assert.Null(second);
            Assert.Contains(temp.Path, reason, StringComparison.Ordinal);
            Assert.Contains("in use", reason, StringComparison.Ordinal);
        }

        // Leaving the using block released the lock, so the folder can be taken again.
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(temp.Path, out var third, out _));
        third!.Dispose();
        // A folder that does not exist gives a different outcome from one in use, so a caller can
        // tell the two apart.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(temp.File("no such folder"), out _, out _));
    }

    [Fact]
    public void Load_CorruptTwiceInOneSecond_KeepsBothCopies()
    {
        // Both loads normally fall within the same second, so a name built from the time alone
        // would clash and the second copy could replace the first.
        File.WriteAllText(temp.File(SettingsStore.FileName), "first");
        _ = new SettingsStore(temp.Path);
        File.WriteAllText(temp.File(SettingsStore.FileName), "second");
        _ = new SettingsStore(temp.Path);

        // Sorted by content, since the order of the set-aside names is not what is being tested.
        var contents = temp.FileNames().Select(f => File.ReadAllText(temp.File(f))).Order(StringComparer.Ordinal);

        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void Load_HandWrittenFileWithByteOrderMark_IsRead()
    {
        // This encoding puts a byte order mark before the opening brace. It has to be skipped; the
        // empty log shows the file was not taken for a corrupt one.
        File.WriteAllText(temp.File(SettingsStore.FileName), "{ \"k\" : -12 }\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(-12, new SettingsStore(temp.Path).GetInt("k"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void DeleteKey_Persists()
    {
        var store = new SettingsStore(temp.Path);
        store.SetInt("gone", 1);
        store.SetInt("kept", 2);

        store.DeleteKey("gone");
        // Deleting a key that is not there must neither throw nor disturb the others.
        store.DeleteKey("never there");

        var reopened = new SettingsStore(temp.Path);
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2, reopened.GetInt("kept"));
    }

    [Fact]
    public void DeleteAll_Persists()
    {
        var store = new SettingsStore(temp.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.DeleteAll();

        // The emptied settings must load as a valid file. If they were taken for damage, the
        // backup from an earlier save would bring keys back, and a warning would be logged.
        var reopened = new SettingsStore(temp.Path);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void SetInt_FolderCannotBeCreated_LogsErrorAndKeepsValueInMemory()
    {
        // A file where the folder should be: every save fails, the game must carry on.
        var blocked = temp.File("blocked");
        File.WriteAllText(blocked, "");
        // Opening the store on a blocked path must not throw. The one error expected below covers
        // both this and the failed save.
        var store = new SettingsStore(blocked);

        store.SetInt("k", 8);

        Assert.Equal(8, store.GetInt("k"));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A null expectation stands for the fallback, .config/praline under the user's home. An empty
    /// or relative setting is ignored, and only an absolute path is used.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg-config", "/tmp/xdg-config/praline")]
    [InlineData("", null)]
    [InlineData("relative/dir", null)]
    public void DefaultFolder_FollowsXdgConfigHome(string configHome, string? expected)
    {
        // The variable belongs to the whole process, so it is restored even when the assertion
        // fails; a saved null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

            Assert.Equal(expected ?? Path.Combine(home, ".config", "praline"), SettingsStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}
