/*
 * Ticks a headless session over a store whose reported trouble the test sets, and reads the notice
 * back from the scene by its path. The checks build on each other: no trouble, a full disk, a
 * scene load, another trouble, then none again.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Content;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game.Tests.Services;

/// <summary>While progress cannot reach the disk the screen says so, over every scene, and the notice goes when writing works again.</summary>
public class SaveNoticeTests
{
    /// <summary>A store in memory whose trouble with its disk the test decides.</summary>
    private sealed class TroubledStore : IKeyValueStore
    {
        /// <summary>
        /// Reads and writes go on working whatever Problem says, so the notice can depend on that
        /// property alone.
        /// </summary>
        private readonly MemoryKeyValueStore m_inner = new();

        public SaveProblem Problem { get; set; }

        public int GetInt(string key, int defaultValue = 0) => m_inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => m_inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => m_inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => m_inner.SetString(key, value);
        public bool HasKey(string key) => m_inner.HasKey(key);
    }

    [Fact]
    public void The_notice_follows_the_stores_trouble_across_a_scene_load_and_never_takes_a_press()
    {
        var store = new TroubledStore();
        // Consent given beforehand keeps the privacy panel from opening.
        store.SetString(PrivacyPanel.Key, "agree");
        using var session = new GameSession(new GameOptions { Seed = 1, Headless = true }, null, new HeadlessHost(), store, new ScriptedAdSdk());
        // Searches afresh on each call, so it also finds a notice rebuilt by a scene load, and
        // gives null when there is none.
        string? Notice() => GameObject.Find("Canvas/SaveNotice/Text")?.GetComponent<PyramidRally.Engine.UI.Text>()?.Value;

        session.Tick(1 / 60f);
        Assert.Null(Notice());

        store.Problem = SaveProblem.DiskFull;
        session.Tick(1 / 60f);
        Assert.Equal("progress cannot be saved: the disk is full", Notice());
        // Lets presses through to whatever lies under the notice.
        Assert.False(GameObject.Find("Canvas/SaveNotice")!.GetComponent<PyramidRally.Engine.UI.CanvasGroup>()!.BlocksRaycasts);

        session.Engine.RequestLoad("MainScene");
        session.Tick(1 / 60f);
        session.Tick(1 / 60f);
        Assert.Equal("progress cannot be saved: the disk is full", Notice());

        store.Problem = SaveProblem.CannotWrite;
        session.Tick(1 / 60f);
        Assert.Equal(GameTexts.Get(Language.English, TextId.SaveCannotWrite), Notice());

        store.Problem = SaveProblem.None;
        session.Tick(1 / 60f);
        session.Tick(1 / 60f);
        Assert.Null(GameObject.Find("Canvas/SaveNotice"));
    }
}
