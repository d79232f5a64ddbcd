using System.Text;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

public class CorruptStoreFileTests
{
    private static readonly DateTime s_now = new(2026, 12, 23, 8, 40, 1);
    private const string AsideName = "store.json.corrupt-20261223-084001";

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0xC3, 0x28] },
        { "empty file", [] },
        { "truncated", Utf8("{\n  \"version\": 1,\n  \"ints\": {\n    \"diamonds\": 12") },
        { "not json", Utf8("diamonds=12") },
        { "top level array", Utf8("[1,2,3]") },
        { "no version", Utf8("{\"ints\":{\"diamonds\":12}}") },
        { "newer version", Utf8("{\"version\":2,\"ints\":{\"diamonds\":12}}") },
        { "int stored as text", Utf8("{\"version\":1,\"ints\":{\"diamonds\":\"12\"}}") },
        { "int too large", Utf8("{\"version\":1,\"ints\":{\"diamonds\":4294967296}}") },
        { "int with fraction", Utf8("{\"version\":1,\"ints\":{\"diamonds\":1.5}}") },
        { "string stored as number", Utf8("{\"version\":1,\"ints\":{\"diamonds\":12},\"strings\":{\"curLevel\":2}}") },
        { "ints not an object", Utf8("{\"version\":1,\"ints\":[12]}") },
        { "key in both tables", Utf8("{\"version\":1,\"ints\":{\"diamonds\":12},\"strings\":{\"diamonds\":\"12\"}}") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsMovedAsideLoggedAndTheStoreStartsOnDefaults(string what, byte[] bytes)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("store.json"), bytes);
        var log = new Log();
        var store = new FileKeyValueStore(dir.Path, log, () => s_now);

        Assert.False(store.HasKey("diamonds"), what);
        Assert.Equal(-1, store.GetInt("diamonds", -1));
        Assert.Equal("", store.GetString("curLevel"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"store file {store.FilePath} could not be read (", line.Text);
        Assert.EndsWith($"); moved aside to {AsideName}; starting on defaults", line.Text);
        Assert.Equal([AsideName], dir.Names());
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(AsideName)));

        // The store works normally afterwards and leaves the kept copy alone.
        store.SetInt("diamonds", 3);
        var reopenLog = new Log();
        Assert.Equal(3, new FileKeyValueStore(dir.Path, reopenLog).GetInt("diamonds"));
        Assert.Empty(reopenLog.Lines);
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(AsideName)));
    }

    [Fact]
    public void ATakenAsideNameGetsACounter()
    {
        using var dir = new TempFolder();
        var log = new Log();
        for (int i = 1; i <= 3; i++)
        {
            File.WriteAllText(dir.File("store.json"), "broken " + i);
            _ = new FileKeyValueStore(dir.Path, log, () => s_now);
        }

        Assert.Equal([AsideName, AsideName + "-2", AsideName + "-3"], dir.Names());
        Assert.Equal("broken 1", File.ReadAllText(dir.File(AsideName)));
        Assert.Equal("broken 3", File.ReadAllText(dir.File(AsideName + "-3")));
        Assert.EndsWith($"moved aside to {AsideName}-3; starting on defaults", log.Lines[2].Text);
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

        store.SetInt("diamonds", 8);
        Assert.Equal(8, store.GetInt("diamonds"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"store file {store.FilePath} could not be read (", line.Text);
        Assert.EndsWith("starting on defaults; changes will be kept in memory only", line.Text);
        Assert.Equal(["store.json"], dir.Names());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(dir.File("store.json"), "inside")));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
