using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Bench;

/// <summary>
/// A headless game session driven into a running match as a player would (start, decline the free try), with
/// the arena then arranged for a scenario. The bot steers the player's group between frames.
/// </summary>
internal sealed class BenchArena : IDisposable
{
    public const float FrameTime = PyramidRally.Engine.FixedStep.Seconds;

    private readonly PlayerBot m_bot = new();

    private BenchArena(GameSession session) => Session = session;

    public GameSession Session { get; }
    public GameManager Game => GameManager.GetInst();
    public GroupManager Groups => Game.m_groupManager ?? throw new InvalidOperationException("no group manager");

    /// <summary>A fresh session on the hub, a couple of frames in. Bones are posed as in the window, headless or not.</summary>
    public static BenchArena OnHub(int seed, PyramidRally.Engine.IHost? host = null)
    {
        // A player who has agreed to the privacy terms (as every player has after the first start): no panel over the scenes.
        var store = new MemoryKeyValueStore();
        store.SetString(PrivacyPanel.Key, "agree");
        var session = new GameSession(new GameOptions { Seed = seed, Headless = host is null }, null, host, store);
        // The window poses every dancer it shows; the headless run pays for the same work.
        session.Engine.PoseBones = true;
        var arena = new BenchArena(session);
        arena.Run(2);
        return arena;
    }

    /// <summary>A fresh session, from the hub into a running match whose clock and live ranking have started.</summary>
    public static BenchArena StartMatch(int seed, PyramidRally.Engine.IHost? host = null)
    {
        var arena = OnHub(seed, host);
        Press("Canvas/StartPanel/BtnStart");
        Press("Canvas/FreeTryPanel/Frame/BtnGiveup");
        // The start panel fades for 0.5 s; then the clock and the ranking start. The top-up stocks one of each per frame.
        arena.Run(60);
        if (!arena.Game.m_bStart || arena.Game.m_listDynamicRanking.Count != 10) throw new InvalidOperationException("the match did not start");
        return arena;
    }

    private static void Press(string path)
    {
        var button = PyramidRally.Engine.GameObject.Find(path)?.GetComponent<PyramidRally.Engine.UI.Button>()
            ?? throw new InvalidOperationException($"no button at \"{path}\"");
        if (!button.Click()) throw new InvalidOperationException($"\"{path}\" could not be pressed");
    }

    public IEnumerable<Group> AllGroups
    {
        get
        {
            if (Groups.m_playerGroup is { } p) yield return p;
            foreach (var e in Groups.m_listEnemyGroup) yield return e;
        }
    }

    /// <summary>Dancers in the arena: group members plus free dancers (scattered dancers running off are not counted).</summary>
    public int DancerCount
    {
        get
        {
            var groups = Groups;
            var n = groups.m_listFreeDancer.Count + (groups.m_playerGroup?.m_listGroupDancer.Count ?? 0);
            foreach (var e in groups.m_listEnemyGroup) n += e.m_listGroupDancer.Count;
            return n;
        }
    }

    /// <summary>Gives every group dancers up to <paramref name="perGroup"/>, the way the match gives starting dancers.</summary>
    public void Fill(int perGroup)
    {
        foreach (var g in AllGroups)
        {
            var extra = perGroup - g.m_listGroupDancer.Count;
            if (extra > 0) Groups.SetGroupInitDancers(g, extra, g is PlayerGroup);
        }
    }

    /// <summary>
    /// Keeps groups from collapsing each other: each group's dancers go on the group's own layer (as joining
    /// dancers do) and the group layers stop reporting contacts to each other. Contacts with pick-ups stay, free
    /// dancers still join by their own search, and the groups still pass through the broad phase together.
    /// </summary>
    public void SeparateGroups()
    {
        var layers = Session.Engine.Physics.Layers;
        var groupLayers = new List<int>();
        foreach (var g in AllGroups)
        {
            groupLayers.Add(g.GameObject.Layer);
            foreach (var d in g.m_listGroupDancer) d.GameObject.Layer = g.GameObject.Layer;
        }
        foreach (var a in groupLayers)
            foreach (var b in groupLayers)
                if (a != b) layers.SetCollision(a, b, false);
    }

    /// <summary>Moves the stick for the next frame (outside any measurement).</summary>
    public void Steer()
    {
        Session.Engine.MakeCurrent();
        var gm = Game;
        if (gm.m_bStart) m_bot.Drive(gm);
    }

    public void Tick() => Session.Tick(FrameTime);

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Steer();
            Tick();
        }
    }

    public void Dispose() => Session.Dispose();
}
