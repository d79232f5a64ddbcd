/*
 * Checks that changes made inside WriteTogether are committed once, when the outermost call ends.
 * For the file store, Counted replaces the function that writes the file with one that also
 * records the integers in each write, so a test can count writes and see what each held. For the
 * memory store, the Committed event serves the same purpose. The file tests clear the record after
 * their setup, so it holds only what the batch wrote.
 */
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

/// <summary>Changes of several keys for one action reach the file as one write: a crash keeps all of them or none.</summary>
public class WriteTogetherTests
{
    private static (FileKeyValueStore store, List<Dictionary<string, int>> files) Counted(TempFolder dir)
    {
        var files = new List<Dictionary<string, int>>();
        FileKeyValueStore? store = null;
        store = new FileKeyValueStore(dir.Path, new Log(), () => DateTime.UnixEpoch, writeNew: (path, bytes) =>
        {
            File.WriteAllBytes(path, bytes);
            // What a kill right after this write would leave on disk.
            var ints = new Dictionary<string, int>();
            // Parsing the written bytes shows the file's content rather than the store's memory.
            // Strings go to a dictionary that is dropped, as the tests compare only integers.
            StoreFileFormat.Read(bytes, ints, new Dictionary<string, string>());
            files.Add(ints);
        });
        return (store, files);
    }

    [Fact]
    public void OneActionIsOneWriteAndNestedCallsWriteAtTheOutermostEnd()
    {
        using var dir = new TempFolder();
        var (store, files) = Counted(dir);
        store.SetInt("diamonds", 500);
        store.SetInt("characterLevel", 5);
        files.Clear();

        store.WriteTogether(() =>
        {
            store.SetInt("diamonds", 0);
            // The end of the inner call must not write, because the outer batch is still open.
            store.WriteTogether(() => store.SetInt("characterLevel", 6));
            Assert.Empty(files);
            // Reads inside see the changes at once.
            Assert.Equal(6, store.GetInt("characterLevel"));
        });

        var written = Assert.Single(files);
        Assert.Equal(0, written["diamonds"]);
        Assert.Equal(6, written["characterLevel"]);
        Assert.False(store.HasUnsavedChanges);
        var reopened = new FileKeyValueStore(dir.Path, new Log());
        Assert.Equal((0, 6), (reopened.GetInt("diamonds"), reopened.GetInt("characterLevel")));
    }

    [Fact]
    public void ABatchThatChangesNothingWritesNothingAndOneThatThrowsStillWritesWhatChanged()
    {
        using var dir = new TempFolder();
        var (store, files) = Counted(dir);
        store.SetInt("diamonds", 7);
        files.Clear();

        // The key already holds 7, so the batch ends with nothing to write.
        store.WriteTogether(() => store.SetInt("diamonds", 7));
        Assert.Empty(files);

        // Memory already holds the change the game sees; the file must not stay behind it.
        Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
        {
            store.SetInt("diamonds", 8);
            throw new InvalidOperationException("boom");
        }));
        Assert.Equal(8, Assert.Single(files)["diamonds"]);
    }

    [Fact]
    public void TheMemoryStoreCommitsOncePerOutermostCall()
    {
        var store = new MemoryKeyValueStore();
        var commits = new List<string>();
        // Keys are sorted so that the recorded text does not depend on the order of the
        // dictionary.
        store.Committed += () => commits.Add(string.Join(",", store.Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key + "=" + v.Value)));

        store.SetInt("a", 1);
        store.WriteTogether(() =>
        {
            store.SetInt("a", 2);
            store.WriteTogether(() => store.SetString("b", "x"));
        });
        // An empty batch adds no commit, which leaves two entries: the plain SetInt and the outer
        // batch.
        store.WriteTogether(() => { });

        Assert.Equal(["a=1", "a=2,b=x"], commits);
    }
}
