/*
 * Runs each paying or rewarding action in a started hub and takes a snapshot of the eight watched
 * keys at each commit of the store. Perform drives the buttons and checks that the action really
 * took effect; the test then compares the snapshots with the state before and after. An action
 * that committed its price and its goods separately would leave a snapshot equal to neither.
 */
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Tests.Harness;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.Progress;

/// <summary>
/// Every action that changes several stored values commits them together: whatever commit a kill lands after, the
/// store holds the state before the action or the state after it, never a price paid without its goods.
/// </summary>
public class WholeActionTests
{
    /// <summary>
    /// A value that an action changes but that is absent here goes unseen, so a new stored value
    /// has to be added.
    /// </summary>
    private static readonly string[] s_keys = ["diamonds", "characterLevel", "velmorasClothes", "velmorasPompom", "lastSignedTm", "velmorasSign", "curLevel", "level2Locked"];

    public static TheoryData<string> Actions => new() { "level up for diamonds", "buy clothes", "buy pompom", "sign in", "unlock the second arena" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_after_any_commit_leaves_the_action_undone_or_done(string action)
    {
        var store = Store(1000);
        store.SetInt("characterLevel", 3);
        using var h = Hub(store);
        // Taken once the hub is up, and the handler added after it, so that writes made during
        // start-up don't count as part of the action.
        var before = State(store);
        var commits = new List<string>();
        store.Committed += () => commits.Add(State(store));

        Perform(h, action);

        var after = State(store);
        Assert.NotEqual(before, after);
        Assert.NotEmpty(commits);
        Assert.All(commits, c => Assert.True(c == before || c == after, $"{action}: a half-done state was on disk:\n{c}\nbefore:\n{before}\nafter:\n{after}"));
    }

    private static void Perform(GameHarness h, string action)
    {
        switch (action)
        {
            case "level up for diamonds":
                Open(h, "BtnLevelUp");
                h.Press("Canvas/CharactorLevelPanel/Frame/BtnDiamonds");
                // 1000 - 300 = 700 diamonds, for the step from level 3 to 4.
                Assert.Equal((700, 4), (Diamonds(h), h.Store.GetInt("characterLevel")));
                break;
            case "buy clothes":
            case "buy pompom":
                Open(h, "BtnShop");
                if (action == "buy pompom")
                {
                    h.Press("Canvas/ShopPanel/BtnPompom");
                    h.Seconds(0.3);
                }
                h.Press($"Canvas/ShopPanel/Content/{(action == "buy pompom" ? 2 : 11)}/ClickArea");
                h.Press("Canvas/ShopPanel/BtnBuy");
                Assert.True(Diamonds(h) < 1000);
                break;
            case "sign in":
                Open(h, "BtnSign");
                h.Press("Canvas/SignPanel/Frame/BtnSign");
                Collect(h);
                Assert.Equal(1050, Diamonds(h));
                break;
            case "unlock the second arena":
                Open(h, "BtnLevel");
                WatchVideo(h, "Canvas/LevelPanel/Level2");
                Assert.Equal("false", h.Store.GetString("level2Locked"));
                break;
        }
    }

    /// <summary>
    /// A missing key gets its own text, so a key written for the first time counts as a change.
    /// </summary>
    private static string State(MemoryKeyValueStore store) =>
        string.Join("\n", s_keys.Select(k => k + "=" + (store.Values.TryGetValue(k, out var v) ? v : "(missing)")));
}
