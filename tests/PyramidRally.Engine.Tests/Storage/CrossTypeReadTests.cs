using System.Text;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

/// <summary>
/// A value filed under the other type (a number among the texts, or the reverse), in a file whose check sum is
/// sound: it is read across when it parses, never silently, and a text that is no number gives the default with a line.
/// </summary>
public class CrossTypeReadTests
{
    private static FileKeyValueStore StoreWith(TempFolder dir, Log log, string ints, string strings)
    {
        // Written by the game's own writer, so the check sum matches the entries as they stand.
        var intTable = new Dictionary<string, int>();
        var stringTable = new Dictionary<string, string>();
        StoreFileFormat.Read(Encoding.UTF8.GetBytes($"{{\"version\":1,\"ints\":{{{ints}}},\"strings\":{{{strings}}}}}"), intTable, stringTable);
        File.WriteAllBytes(dir.File(FileKeyValueStore.FileName), StoreFileFormat.Write(intTable, stringTable));
        return new FileKeyValueStore(dir.Path, log);
    }

    public static TheoryData<string, int, string> IntsFiledAsText => new()
    {
        { "\"261\"", 261, "is stored as the text \"261\", not as an integer; read as 261" },
        { "\"-40\"", -40, "is stored as the text \"-40\", not as an integer; read as -40" },
        { "\"12abc\"", 7, "is stored as the text \"12abc\", which is not an integer; read as the default 7" },
        { "\"99999999999\"", 7, "is stored as the text \"99999999999\", which is not an integer; read as the default 7" },
    };

    [Theory]
    [MemberData(nameof(IntsFiledAsText))]
    public void A_number_filed_among_the_texts_is_read_across_with_one_line_naming_the_key(string stored, int read, string said)
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = StoreWith(dir, log, "\"characterLevel\":4", $"\"diamonds\":{stored}");
        Assert.Empty(log.Lines);

        Assert.Equal(read, store.GetInt("diamonds", 7));
        Assert.Equal(read, store.GetInt("diamonds", 7));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"store file {store.FilePath}: \"diamonds\" {said}", line.Text);
        Assert.Equal(4, store.GetInt("characterLevel"));

        // Writing the key under its type ends the confusion for good.
        store.SetInt("diamonds", 300);
        Assert.Equal(300, new FileKeyValueStore(dir.Path, new Log()).GetInt("diamonds", 7));
    }

    [Fact]
    public void A_text_key_filed_among_the_numbers_is_read_as_its_digits_with_a_line()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = StoreWith(dir, log, "\"curLevel\":2", "");
        Assert.Equal("2", store.GetString("curLevel", "level1"));
        var line = Assert.Single(log.Lines);
        Assert.Equal($"store file {store.FilePath}: \"curLevel\" is stored as the integer 2, not as a text; read as \"2\"", line.Text);
    }

    [Fact]
    public void The_memory_store_reads_across_the_same_way()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("diamonds", "261");
        store.SetInt("curLevel", 2);
        Assert.Equal((261, "2"), (store.GetInt("diamonds", 0), store.GetString("curLevel", "")));
        Assert.Equal(((int?)null, (string?)"261"), store.Raw("diamonds"));
    }
}
