/*
 * Checks the store's normal life on disk: values, defaults, types, file modes, failed writes and
 * threads. A set call is expected to reach store.json at once, so the usual pattern is to write
 * with one store, build a second on the same folder and compare, which proves the file and not
 * just the memory. A write goes through a temporary file in the same folder, and blocking that
 * path is how a failure is produced. Log gathers the store's lines; an empty one means that the
 * store had nothing to report.
 */
using System.Text.Json;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

public class FileKeyValueStoreTests
{
    private const UnixFileMode Mode0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder needs the execute bit to be entered, so its owner-only mode has one bit more than
    /// the file's.
    /// </summary>
    private const UnixFileMode Mode0700 = Mode0600 | UnixFileMode.UserExecute;

    /// <summary>
    /// Holds the ends of the int range and keys that JSON must escape, as well as the empty key.
    /// One test puts these rows and StringCases into a single store, where a key has one type, so
    /// the two lists must share no key.
    /// </summary>
    public static TheoryData<string, int> IntCases => new()
    {
        { "diamonds", 0 },
        { "characterLevel", 7 },
        { "negative", -250 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "say \"hi\"", 3 },
        { "back\\slash/and\ttab", 4 },
        { "钻石", 99 },
        { "", 5 },
    };

    /// <summary>
    /// The empty value has to come back as an empty text and not as the default, and the control
    /// character and line ends have to survive the JSON escapes.
    /// </summary>
    public static TheoryData<string, string> StringCases => new()
    {
        { "curLevel", "level2" },
        { "chinese", "第一关 钻石商店" },
        { "empty", "" },
        { "emoji", "🎉 pompom" },
        { "json", "{\"iId\":11,\"bUnlocked\":true,\"list\":[1,2]}" },
        { "lines", "a\nb\r\nc\u0000d" },
        { "key \"quoted\" 'too'", "value \"quoted\"" },
        { "名字", "名字" },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void IntsRoundTripAndSurviveReopening(string key, int value)
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        store.SetInt(key, value);
        // No case stores 12345, so a lost key can't pass for a kept one; 0 in particular must come
        // back as a stored 0.
        Assert.Equal(value, store.GetInt(key, 12345));

        var reopened = new FileKeyValueStore(dir.Path, log);
        Assert.Equal(value, reopened.GetInt(key, 12345));
        Assert.True(reopened.HasKey(key));
        // Raw gives the number and the text side by side, and the side of the other type must be
        // null.
        Assert.Equal(((int?)value, (string?)null), reopened.Raw(key));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [MemberData(nameof(StringCases))]
    public void StringsRoundTripAndSurviveReopening(string key, string value)
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        store.SetString(key, value);
        Assert.Equal(value, store.GetString(key, "default"));

        var reopened = new FileKeyValueStore(dir.Path, log);
        Assert.Equal(value, reopened.GetString(key, "default"));
        Assert.True(reopened.HasKey(key));
        Assert.Equal(((int?)null, (string?)value), reopened.Raw(key));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ManyKeysLiveTogetherInOneJsonFile()
    {
        using var dir = new TempFolder();
        var store = new FileKeyValueStore(dir.Path, new Log());
        foreach (var row in IntCases) store.SetInt((string)row[0], (int)row[1]);
        foreach (var row in StringCases) store.SetString((string)row[0], (string)row[1]);
        store.SetInt("diamonds", 40); // overwrite after other keys

        var reopened = new FileKeyValueStore(dir.Path, new Log());
        // The diamonds row holds 0 but was overwritten with 40, so it has its own expected value.
        foreach (var row in IntCases)
            Assert.Equal((string)row[0] == "diamonds" ? 40 : (int)row[1], reopened.GetInt((string)row[0], 12345));
        foreach (var row in StringCases) Assert.Equal((string)row[1], reopened.GetString((string)row[0], "default"));

        Assert.Equal([FileKeyValueStore.FileName], dir.Names());
        // Read with JsonDocument and not with the store, so a mistake shared by the store's writer
        // and reader can't hide.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(40, doc.RootElement.GetProperty("ints").GetProperty("diamonds").GetInt32());
        Assert.Equal("第一关 钻石商店", doc.RootElement.GetProperty("strings").GetProperty("chinese").GetString());
    }

    [Fact]
    public void MissingKeysGiveTheCallersDefaultAndReadingWritesNothing()
    {
        using var dir = new TempFolder();
        var store = new FileKeyValueStore(dir.Path, new Log());
        Assert.Equal(1, store.GetInt("takeDancersCount", 1));
        Assert.Equal(0, store.GetInt("diamonds"));
        Assert.Equal("", store.GetString("privacy"));
        Assert.Equal("Level1", store.GetString("curLevel", "Level1"));
        Assert.False(store.HasKey("diamonds"));
        // Neither the constructor nor a read makes a file; store.json comes with the first write.
        Assert.Empty(dir.Names());
        Assert.Equal(dir.File("store.json"), store.FilePath);
    }

    [Fact]
    public void AKeyHoldsOneTypeAtATime()
    {
        using var dir = new TempFolder();
        var store = new FileKeyValueStore(dir.Path, new Log());
        // Key a goes from number to text and b the other way, so the removal of the old entry is
        // tested in both tables.
        store.SetInt("a", 5);
        store.SetString("a", "five");
        store.SetString("b", "two");
        store.SetInt("b", 2);

        // The live store shows the memory and the reopened one the file; an old entry left in
        // either would show in Raw.
        foreach (var s in new[] { store, new FileKeyValueStore(dir.Path, new Log()) })
        {
            Assert.Equal(((int?)null, (string?)"five"), s.Raw("a"));
            Assert.Equal("five", s.GetString("a"));
            Assert.Equal(((int?)2, (string?)null), s.Raw("b"));
            Assert.Equal(2, s.GetInt("b"));
        }
    }

    [Fact]
    public void ALeftoverTemporaryFileIsRemovedAndTheStoreFileUsed()
    {
        using var dir = new TempFolder();
        new FileKeyValueStore(dir.Path, new Log()).SetInt("diamonds", 30);
        // Writes cut short by a crash, from this version and from one that used a single temporary name.
        File.WriteAllText(dir.File("store.json.tmp"), "{\"version\":1,\"ints\":{\"diamonds\":99");
        // The leftovers hold 99 and 98 and the real file 30, so the value read tells which file
        // was used.
        File.WriteAllText(dir.File("store.json.4242-0123abcd.tmp"), "{\"version\":1,\"ints\":{\"diamonds\":98");

        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        Assert.Equal(30, store.GetInt("diamonds"));
        Assert.Empty(log.Lines);
        Assert.Equal([FileKeyValueStore.FileName], dir.Names());
    }

    [Fact]
    public void TwoStoresOnOneFolderNeverShareATemporaryFile()
    {
        using var dir = new TempFolder();
        var first = new FileKeyValueStore(dir.Path, new Log());
        var second = new FileKeyValueStore(dir.Path, new Log());
        // With one shared name, two stores writing at the same time could mix or take each other's
        // half-written file.
        Assert.NotEqual(first.TempPath, second.TempPath);
        Assert.Equal(dir.Path, Path.GetDirectoryName(first.TempPath));
        // The name keeps the start and end of the leftovers that a new store clears away, so one
        // left by a crash can be found again.
        Assert.StartsWith("store.json.", Path.GetFileName(first.TempPath));
        Assert.EndsWith(".tmp", first.TempPath);
    }

    [Fact]
    public void FileIsOwnerOnlyAndTheCreatedFolderToo()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        using var dir = new TempFolder();
        // Two levels are missing, and both are made by the constructor, as their modes are read
        // before the first write.
        string folder = Path.Combine(dir.Path, "nested", "data");
        var store = new FileKeyValueStore(folder, new Log());
        // Every level the store made is owner-only, not just the last one.
        Assert.Equal(Mode0700, File.GetUnixFileMode(folder));
        Assert.Equal(Mode0700, File.GetUnixFileMode(Path.Combine(dir.Path, "nested")));
        store.SetInt("diamonds", 1);
        Assert.Equal(Mode0600, File.GetUnixFileMode(store.FilePath));

        // A file left readable by others becomes owner-only with the next write.
        File.SetUnixFileMode(store.FilePath, Mode0600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var reopened = new FileKeyValueStore(folder, new Log());
        reopened.SetInt("diamonds", 2);
        Assert.Equal(Mode0600, File.GetUnixFileMode(reopened.FilePath));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileLogsOnceAndKeepsTheValueInMemory()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        store.SetInt("diamonds", 10);
        byte[] before = File.ReadAllBytes(store.FilePath);

        // A folder where the temporary file goes makes every write fail, whoever runs the test.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("diamonds", 20);
        store.SetString("curLevel", "level2");

        Assert.Equal(20, store.GetInt("diamonds"));
        Assert.Equal("level2", store.GetString("curLevel"));
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // One line for the spell of failures, not one per change.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"store file {store.FilePath} could not be written (", line.Text);
        Assert.EndsWith("); keeping changes in memory and trying again", line.Text);
        Assert.Equal(SaveProblem.CannotWrite, store.Problem);
        // A fresh store still reads 10, so the failed writes left the old file whole.
        Assert.Equal(10, new FileKeyValueStore(dir.Path, new Log()).GetInt("diamonds"));
        Assert.True(store.HasUnsavedChanges);

        // Once the disk works again, repeating the same value still reaches the file, with the other change.
        Directory.Delete(store.TempPath);
        // The value is already 20 in memory, so a store that skipped equal values would write
        // nothing here. The write also carries curLevel, which was set just once.
        store.SetInt("diamonds", 20);
        var reopened = new FileKeyValueStore(dir.Path, new Log());
        Assert.Equal(20, reopened.GetInt("diamonds"));
        Assert.Equal("level2", reopened.GetString("curLevel"));
        // The error from the first failure, then one information line when a write succeeds again.
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal(new LogLine(LogLevel.Info, $"store file written again: {store.FilePath} holds every change again"), log.Lines[1]);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(SaveProblem.None, store.Problem);
    }

    [Fact]
    public void AWriteIntoAReadOnlyFolderKeepsTheOldFile()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        store.SetInt("diamonds", 10);
        byte[] before = File.ReadAllBytes(store.FilePath);
        // Without the write bit on the folder no new file can be made in it, so the temporary file
        // can't be created; the store file's own mode isn't touched.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // Root (or any process allowed to override file permissions) can write into a read-only folder, so this
        // case cannot happen for it and proves nothing: stop here. The case above covers failed writes for root.
        try
        {
            File.WriteAllText(dir.File("probe"), "");
            File.Delete(dir.File("probe"));
            return;
        }
        catch (UnauthorizedAccessException)
        {
        }

        store.SetInt("diamonds", 20);
        Assert.Equal(20, store.GetInt("diamonds"));
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"store file {store.FilePath} could not be written (", line.Text);
        Assert.Equal([FileKeyValueStore.FileName], dir.Names());
    }

    [Fact]
    public void WritesFromSeveralThreadsAllLand()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                // Each thread has its own keys and values, such as t2-int7 with 2007, so a mix-up
                // between threads would be seen.
                store.SetInt($"t{t}-int{i}", t * 1000 + i);
                store.SetString($"t{t}-str{i}", $"线程{t}-{i}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // The threads must have ended before the file is opened again, or their last writes could
        // be missing.
        threads.ForEach(t => t.Join());

        // The file is written as a whole, so a write that left out another thread's changes could
        // lose some of the 320 entries.
        var reopened = new FileKeyValueStore(dir.Path, log);
        for (int t = 0; t < 4; t++)
            for (int i = 0; i < 40; i++)
            {
                Assert.Equal(t * 1000 + i, reopened.GetInt($"t{t}-int{i}", -1));
                Assert.Equal($"线程{t}-{i}", reopened.GetString($"t{t}-str{i}"));
            }
        Assert.Empty(log.Lines);
        Assert.Equal([FileKeyValueStore.FileName], dir.Names());
    }
}
