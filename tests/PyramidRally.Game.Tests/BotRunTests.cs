using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>Unattended bot matches: a seed replays the same match.</summary>
public class BotRunTests
{
    private static GameSession Session(int seed, string? ads = null, int matches = 1) =>
        new(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches, Ads = ads }, null, null, new MemoryKeyValueStore());

    private static List<string> Play(int seed, string? ads = null, int matches = 1, Action<GameSession>? setUp = null)
    {
        using var session = Session(seed, ads, matches);
        setUp?.Invoke(session);
        for (var i = 0; i < 60 * 240 * matches && !session.Finished; i++) session.Tick(1f / 60);
        Assert.True(session.Finished, "the match ended and the hub came back");
        return session.Autopilot!.Lines.ToList();
    }

    [Theory]
    [InlineData("local")]
    [InlineData("flaky")]
    [InlineData("auto")]
    public void Headless_the_bot_uses_videos_on_every_network_that_loads_them(string ads)
    {
        using var session = new GameSession(new GameOptions { Seed = 4, Headless = true, Bot = true, Matches = 2, Ads = ads }, null, null, new MemoryKeyValueStore());
        for (var i = 0; i < 60 * 480 && !session.Finished; i++) session.Tick(1f / 60);
        Assert.True(session.Finished);
        var videos = session.Autopilot!.Videos!;
        Assert.True(videos.UseVideos);
        Assert.True(videos.Multiplied + videos.TenDancerStarts + videos.FreeTries > 0, $"no video was asked for with --ads {ads}");
        Assert.Contains(session.Engine.Log.Lines, l => l.Text.Contains(", isEnded = ", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_sessions_stepped_in_turn_play_the_matches_each_plays_alone()
    {
        using var a = Session(5);
        using var b = Session(6);
        for (var i = 0; i < 60 * 240 && !(a.Finished && b.Finished); i++)
        {
            if (!a.Finished) a.Tick(1f / 60);
            if (!b.Finished) b.Tick(1f / 60);
        }
        Assert.Equal(Play(5), a.Autopilot!.Lines);
        Assert.Equal(Play(6), b.Autopilot!.Lines);
        a.Engine.MakeCurrent();
        Assert.Equal(1, ReportManager.gameCount);
        Assert.Same(a.Engine, GameManager.GetInst().Engine);
    }

    [Fact]
    public void A_long_run_keeps_only_the_latest_summary_lines_and_tells_every_one()
    {
        using var session = Session(3, matches: 2);
        var told = new List<string>();
        session.SummaryLine += told.Add;
        session.Autopilot!.KeepLines = 1;
        for (var i = 0; i < 60 * 480 && !session.Finished; i++) session.Tick(1f / 60);
        Assert.True(session.Finished);
        Assert.Equal(2, told.Count);
        Assert.Equal(new[] { told[1] }, session.Autopilot.Lines);
        Assert.StartsWith("match 2 ", told[1]);
    }

    [Fact]
    public void The_same_seed_gives_the_same_summary_and_the_line_names_every_group()
    {
        var first = Play(5);
        var second = Play(5);
        var line = Assert.Single(first);
        Assert.Equal(first, second);
        Assert.StartsWith("match 1 seed=5 place=", line);
        foreach (var name in new[] { "DeepRed", "Green", "Orange", "Purple", "Red", "Yellow", "Black", "Pink", "Brown" })
            Assert.Contains(name + ":", line);
        Assert.Contains(" kills=", line);
    }

    [Fact]
    public void With_videos_that_play_by_themselves_a_seed_still_replays_the_same_matches()
    {
        // The ad network answers from its own thread; headless it keeps game time, so its answers land at the same
        // steps however fast the machine is, and the bot's video choices (ten dancers, free try, multiplied reward)
        // come out the same.
        var first = Play(3, "auto", matches: 2);
        Assert.Equal(2, first.Count);
        Assert.Equal(first, Play(3, "auto", matches: 2));
    }

    [Fact]
    public void The_network_runs_its_jobs_only_between_steps_however_its_thread_is_held_up()
    {
        // The network's thread is stalled at random before its jobs (up to a few milliseconds, about the length of a
        // headless step); a job that ran while a step was running would be seen here, and its answer would land in
        // another frame, changing the matches.
        var inStep = 0;
        var jobs = 0;
        void Stall(GameSession session)
        {
            var network = Assert.IsType<PyramidRally.Game.Sdk.LocalAdNetwork>(session.Ads);
            var random = new Random(11);
            network.BeforeJob = () =>
            {
                Interlocked.Increment(ref jobs);
                if (session.Engine.InFrame) Interlocked.Increment(ref inStep);
                int ms;
                lock (random) ms = random.Next(4);
                if (ms > 0) Thread.Sleep(ms);
            };
        }
        var stalled = Play(3, "auto", matches: 2, Stall);
        Assert.True(jobs > 20, $"the network ran {jobs} jobs");
        Assert.Equal(0, inStep);
        Assert.Equal(Play(3, "auto", matches: 2), stalled);
    }
}
