/*
 * Opens the key-value store on files that are damaged, altered, unreadable or replaced by a link,
 * and checks what is read, logged and left on disk. A test puts store.json into a temporary folder
 * first and then builds the store, because the constructor does the reading, the salvage and the
 * copy set aside. Log collects the store's lines, and a fixed clock makes the copy's name
 * predictable. Opening the folder a second time shows what really reached the disk.
 */
using System.Text;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

public class CorruptStoreFileTests
{
    /// <summary>
    /// The store is given this time as its clock, and the copy's name carries it to the second:
    /// 2026-12-23 08:40:01 becomes 20261223-084001 in AsideName.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 12, 23, 8, 40, 1);
    private const string AsideName = "store.json.corrupt-20261223-084001";

    /// <summary>
    /// Two entries without the braces around them, so that a case can put them inside its ints
    /// table and add more after a comma.
    /// </summary>
    private const string Good = "\"diamonds\":120,\"characterLevel\":4";

    /// <summary>A damaged file, the entries that must survive it and the keys its error lines must name.</summary>
    public static TheoryData<string, byte[], string, string> DamagedFiles => new()
    {
        // what, bytes, kept "key=value" pairs, dropped keys (each must be named by an error line)
        { "invalid UTF-8 in a string", Join(Utf8("{\"version\":1,\"ints\":{" + Good + "},\"strings\":{\"curLevel\":\"lev"), [0xC3, 0x28], Utf8("\",\"privacy\":\"agree\"}}")), "diamonds=120 characterLevel=4 privacy=agree", "curLevel" },
        { "lone surrogate escape", Utf8("{\"version\":1,\"ints\":{" + Good + "},\"strings\":{\"curLevel\":\"\\ud800\",\"privacy\":\"agree\"}}"), "diamonds=120 characterLevel=4 privacy=agree", "curLevel" },
        { "lone surrogate in a key", Utf8("{\"version\":1,\"ints\":{" + Good + "},\"strings\":{\"\\udc00x\":\"a\",\"privacy\":\"agree\"}}"), "diamonds=120 privacy=agree", "\\udc00x" },
        { "int stored as text", Utf8("{\"version\":1,\"ints\":{\"diamonds\":\"12\",\"characterLevel\":4}}"), "characterLevel=4", "diamonds" },
        { "int too large", Utf8("{\"version\":1,\"ints\":{\"diamonds\":4294967296,\"characterLevel\":4}}"), "characterLevel=4", "diamonds" },
        { "huge exponent", Utf8("{\"version\":1,\"ints\":{\"characterLevel\":4,\"diamonds\":1e400}}"), "characterLevel=4", "diamonds" },
        { "int with fraction", Utf8("{\"version\":1,\"ints\":{\"diamonds\":1.5,\"characterLevel\":4}}"), "characterLevel=4", "diamonds" },
        { "nested value", Utf8("{\"version\":1,\"ints\":{\"diamonds\":[[[{\"a\":[1]}]]],\"characterLevel\":4}}"), "characterLevel=4", "diamonds" },
        { "string stored as number", Utf8("{\"version\":1,\"ints\":{" + Good + "},\"strings\":{\"curLevel\":2,\"privacy\":\"agree\"}}"), "diamonds=120 privacy=agree", "curLevel" },
        { "key in both tables", Utf8("{\"version\":1,\"ints\":{" + Good + "},\"strings\":{\"diamonds\":\"12\"}}"), "diamonds=120 characterLevel=4", "diamonds" },
        { "duplicate key", Utf8("{\"version\":1,\"ints\":{\"diamonds\":5,\"diamonds\":120,\"characterLevel\":4}}"), "diamonds=120 characterLevel=4", "diamonds" },
        { "table not an object", Utf8("{\"version\":1,\"ints\":[12],\"strings\":{\"privacy\":\"agree\"}}"), "privacy=agree", "ints" },
        { "no version", Utf8("{\"ints\":{" + Good + "}}"), "diamonds=120 characterLevel=4", "version" },
        { "newer version", Utf8("{\"version\":2,\"ints\":{" + Good + "}}"), "diamonds=120 characterLevel=4", "version" },
        { "unknown member", Utf8("{\"version\":1,\"ints\":{" + Good + "},\"extra\":{\"a\":1}}"), "diamonds=120 characterLevel=4", "extra" },
        // A number cut short could read as a smaller one: it is dropped, not kept.
        { "truncated in a number", Utf8("{\n  \"version\": 1,\n  \"ints\": {\n    \"characterLevel\": 4,\n    \"diamonds\": 12"), "characterLevel=4", "diamonds" },
        { "truncated after an entry", Utf8("{\"version\":1,\"ints\":{" + Good + ",\"takeDancersCount\":1,"), "diamonds=120 characterLevel=4 takeDancersCount=1", "" },
        { "deep nesting", Utf8("{\"version\":1,\"ints\":{" + Good + "},\"x\":" + new string('[', 100_000)), "diamonds=120 characterLevel=4", "x" },
        // A stray brace ends the object early: what follows is lost, and that must be said.
        { "closed early", Utf8("{\"version\":1,\"ints\":{" + Good + "}},\"strings\":{\"privacy\":\"agree\"}}"), "diamonds=120 characterLevel=4", "" },
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0xC3, 0x28], "", "" },
        { "empty file", [], "", "" },
        { "not json", Utf8("diamonds=12"), "", "" },
        { "top level array", Utf8("[1,2,3]"), "", "" },
    };

    /// <summary>
    /// Each case goes through three stages: the store opens the damaged bytes, the log and the copy
    /// are checked against them, then a second store opens the repaired folder. An empty kept or
    /// dropped text gives no pairs or keys to check, and such a case rests on the checks shared by
    /// all.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileKeepsEveryReadableEntryAndNamesEachDroppedOne(string what, byte[] bytes, string kept, string dropped)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("store.json"), bytes);
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log, () => s_now);

        foreach (var pair in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign, so diamonds=120 gives the key diamonds and the
            // value 120; a value that parses as an integer is then read with GetInt.
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // The defaults -1 and "missing" occur in no case, so a lost entry cannot pass for a
            // kept one.
            if (int.TryParse(value, out int number)) Assert.True(number == store.GetInt(key, -1), $"{what}: {key}");
            else Assert.True(value == store.GetString(key, "missing"), $"{what}: {key}");
        }
        // The key must stand in quotes in the line, so a short one such as x isn't found by chance
        // inside another word.
        foreach (var key in dropped.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains('"' + key + '"'));

        // Assert.All passes on an empty list, so a silent start has to be caught first.
        Assert.NotEmpty(log.Lines);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains(log.Lines, l => l.Text.EndsWith($"kept a copy of the damaged file as {AsideName}", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(AsideName)));

        // The salvaged entries were written back: the next start reads a sound file and keeps no second copy.
        var reopenLog = new Log();
        // The clock is a minute later here: a second copy would get the time 084101 and show up in
        // the folder's names.
        var reopened = new FileKeyValueStore(dir.Path, reopenLog, () => s_now.AddMinutes(1));
        Assert.Empty(reopenLog.Lines);
        Assert.Equal(store.GetInt("diamonds", -1), reopened.GetInt("diamonds", -1));
        Assert.Equal([FileKeyValueStore.FileName, AsideName], dir.Names());
        reopened.SetInt("diamonds", 3);
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(AsideName)));
    }

    /// <summary>Damage that leaves sound JSON (a digit or a letter changed) is caught by the file's check sum.</summary>
    [Theory]
    [InlineData("\"diamonds\": 120", "\"diamonds\": 920")]
    [InlineData("\"diamonds\"", "\"diamondz\"")]
    [InlineData("\"level2\"", "\"level3\"")]
    public void AChangeMadeOutsideTheGameIsNoticed(string from, string to)
    {
        using var dir = new TempFolder();
        var store = new FileKeyValueStore(dir.Path, new Log());
        store.SetInt("diamonds", 120);
        store.SetString("curLevel", "level2");
        string text = File.ReadAllText(store.FilePath);
        // Replace does nothing when the text isn't found, so this makes sure that the file is
        // really altered. The patterns depend on the writer's layout, with a space after the
        // colon.
        Assert.Contains(from, text);
        File.WriteAllText(store.FilePath, text.Replace(from, to));

        var log = new Log();
        var reopened = new FileKeyValueStore(dir.Path, log, () => s_now);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("changed outside the game"));
        Assert.Contains(log.Lines, l => l.Text.EndsWith($"kept a copy of the damaged file as {AsideName}", StringComparison.Ordinal));
        var again = new Log();
        // The third start is silent, which shows that the second one left a file whose check sum
        // fits its entries.
        _ = new FileKeyValueStore(dir.Path, again);
        Assert.Empty(again.Lines);
    }

    /// <summary>
    /// A missing check sum isn't damage: a version 1 file without one is read in full and gives no
    /// log line, unlike a file whose sum doesn't match.
    /// </summary>
    [Fact]
    public void AFileWithoutACheckSumIsReadWithoutAWord()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("store.json"), "{\"version\":1,\"ints\":{\"diamonds\":120},\"strings\":{\"curLevel\":\"level2\"}}");
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log);
        Assert.Equal(120, store.GetInt("diamonds"));
        Assert.Equal("level2", store.GetString("curLevel"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OnlyTheNewestFewDamagedCopiesAreKept()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // The clock stands still, so the names collide and get a counter: the first copy has the
        // bare name and the fifth ends in -5. The text differs in each round because a copy of the
        // same bytes isn't kept twice.
        for (int i = 1; i <= 5; i++)
        {
            File.WriteAllText(dir.File("store.json"), "broken " + i);
            _ = new FileKeyValueStore(dir.Path, log, () => s_now);
        }

        // Five damaged starts in one second: the counter orders them and the oldest two are gone.
        Assert.Equal([FileKeyValueStore.FileName, AsideName + "-3", AsideName + "-4", AsideName + "-5"], dir.Names());
        Assert.Equal("broken 5", File.ReadAllText(dir.File(AsideName + "-5")));
        Assert.Equal("broken 3", File.ReadAllText(dir.File(AsideName + "-3")));
    }

    [Fact]
    public void TheSameDamageIsKeptAsideOnceEvenWhenItCannotBeRepaired()
    {
        using var dir = new TempFolder();
        byte[] bytes = Utf8("{\"version\":1,\"ints\":{\"diamonds\":\"x\"}}");
        for (int i = 0; i < 3; i++)
        {
            // Putting the same bytes back stands for a repair that didn't last. The clock moves on
            // a second each round, so a new copy would have a new name; only the one from 08:40:01
            // may be there.
            File.WriteAllBytes(dir.File("store.json"), bytes);
            _ = new FileKeyValueStore(dir.Path, new Log(), () => s_now.AddSeconds(i));
        }
        Assert.Equal([FileKeyValueStore.FileName, AsideName], dir.Names());
    }

    [Fact]
    public void AStoreThatCanBeNeitherReadNorMovedAsideIsNeverWrittenOver()
    {
        using var dir = new TempFolder();
        // A folder in place of the file: it cannot be read as a file nor moved as one.
        Directory.CreateDirectory(dir.File("store.json"));
        File.WriteAllText(Path.Combine(dir.File("store.json"), "inside"), "keep me");
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log, () => s_now);

        // The change lives in memory: GetInt gives 8 while Writable is false, and no second log
        // line follows the one from the start.
        store.SetInt("diamonds", 8);
        Assert.Equal(8, store.GetInt("diamonds"));
        Assert.False(store.Writable);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"store file {store.FilePath} could not be read (", line.Text);
        Assert.EndsWith("starting on defaults; changes will be kept in memory only", line.Text);
        Assert.Equal(["store.json"], dir.Names());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(dir.File("store.json"), "inside")));
    }

    [Fact]
    public void APermissionErrorIsNotTakenForAMissingFile()
    {
        using var dir = new TempFolder();
        // A first store writes a sound file with 700 in it, so there is something to lose when the
        // next one is refused.
        new FileKeyValueStore(dir.Path, new Log()).SetInt("diamonds", 700);
        byte[] before = File.ReadAllBytes(dir.File("store.json"));
        var log = new Log();
        // Root reads through any mode bits, so the refusal comes from the reader.
        var store = new FileKeyValueStore(dir.Path, log, () => s_now, _ => throw new UnauthorizedAccessException("Access to the path is denied."));

        Assert.False(store.Writable);
        // Writing 0 over a store that couldn't be read would wipe out the 700; the bytes compared
        // at the end show that the file wasn't touched.
        store.SetInt("diamonds", 0);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"store file {store.FilePath} could not be read (Access to the path is denied.); starting on defaults; changes will be kept in memory only", line.Text);
        Assert.Equal(before, File.ReadAllBytes(dir.File("store.json")));
    }

    [Fact]
    public void ALinkInPlaceOfTheStoreFileIsNotFollowed()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("elsewhere.json");
        File.WriteAllText(target, "{\"version\":1,\"ints\":{\"diamonds\":999}}");
        // These bits (0644) differ from the owner-only mode that the store gives its own file, so
        // a change of mode made through the link would show.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(dir.File("store.json"), target);
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log, () => s_now);

        // A 0 and not 999 shows that the link's target wasn't read.
        Assert.Equal(0, store.GetInt("diamonds"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("symbolic link"));
        store.SetInt("diamonds", 5);
        // LinkTarget is null for a plain file: the write has put a new file in place of the link,
        // and the target keeps its text and mode.
        Assert.Null(new FileInfo(dir.File("store.json")).LinkTarget);
        Assert.Equal("{\"version\":1,\"ints\":{\"diamonds\":999}}", File.ReadAllText(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Puts raw bytes between pieces of text, as encoding a string never gives invalid UTF-8.
    /// </summary>
    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
