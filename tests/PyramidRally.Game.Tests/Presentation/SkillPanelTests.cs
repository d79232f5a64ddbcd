/*
 * Drives the skill buttons through a fixture and checks charges, effects, sounds and button texts
 * as simulated time passes. `Match` supplies a player group and an active skill panel; tests set
 * the charges on the group, press a button and advance the clock. The last test instead runs a
 * whole bot session and compares the references the game keeps with fresh lookups by path.
 */
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The skill buttons spend collected pick-ups on 10-second power-ups.</summary>
public class SkillPanelTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it; a deconstructed variable cannot be declared
    /// with `using`, hence the extra `_f` in each test.
    /// </summary>
    private static (CrowdFixture f, PlayerGroup p, SkillPanel panel) Match()
    {
        var f = new CrowdFixture();
        var p = f.Player(3);
        var skills = f.Harness.Object("Canvas/SkillPanel");
        skills.SetActive(true);
        return (f, p, skills.GetComponent<SkillPanel>()!);
    }

    [Fact]
    public void With_no_charges_a_tap_does_nothing()
    {
        var (f, p, _) = Match();
        using var _f = f;
        f.Harness.Press("Canvas/SkillPanel/BtnSpeedup");
        f.Harness.Press("Canvas/SkillPanel/BtnStrong");
        Assert.Equal(0, f.Harness.Audio.CountPlays("speedup"));
        // 8 is the speed without a power-up; a running speedup makes it 10.
        Assert.Equal(8f, p.Speed);
        Assert.False(p.m_bStrong);
    }

    [Fact]
    public void A_second_speedup_waits_for_the_first_to_run_out()
    {
        var (f, p, panel) = Match();
        using var _f = f;
        p.m_skillSpeedup = 2;
        f.Harness.Press("Canvas/SkillPanel/BtnSpeedup");
        Assert.Equal(10f, p.Speed);
        Assert.Equal("1", f.Harness.Text("Canvas/SkillPanel/BtnSpeedup/Text"));
        f.Harness.Seconds(5);
        // Five seconds in, the first speedup still runs, so this press must leave the remaining
        // charge unspent.
        f.Harness.Press("Canvas/SkillPanel/BtnSpeedup");
        Assert.Equal(1, p.m_skillSpeedup);
        // 10.1 seconds have now passed since the first press, just beyond the ten it lasts.
        f.Harness.Seconds(5.1);
        Assert.Equal(8f, p.Speed);
        Assert.True(panel.CanClickSpeedup);
        f.Harness.Press("Canvas/SkillPanel/BtnSpeedup");
        Assert.Equal(0, p.m_skillSpeedup);
        Assert.Equal("0", f.Harness.Text("Canvas/SkillPanel/BtnSpeedup/Text"));
        // Three presses but two plays: the refused one made no sound.
        Assert.Equal(2, f.Harness.Audio.CountPlays("speedup"));
    }

    [Fact]
    public void Two_skills_started_three_seconds_apart_end_ten_seconds_after_each_start()
    {
        var (f, p, _) = Match();
        using var _f = f;
        p.m_skillSpeedup = 1;
        p.m_skillStrong = 1;
        f.Harness.Press("Canvas/SkillPanel/BtnSpeedup");
        f.Harness.Seconds(3);
        f.Harness.Press("Canvas/SkillPanel/BtnStrong");
        Assert.True(p.m_bStrong);
        Assert.All(p.m_listGroupDancer, d => Assert.NotNull(d.Transform.Find("CoreRay")));
        var strongSound = f.Harness.Audio.History.Last(h => h.Clip == "strong");
        Assert.True(strongSound.Loop);
        // Now 10.1 seconds after the speedup began but only 7.1 after the strong skill, so just
        // the first has ended. Three seconds more bring the second to 10.1.
        f.Harness.Seconds(7.1);
        Assert.Equal(8f, p.Speed);
        Assert.True(p.m_bStrong);
        f.Harness.Seconds(3);
        Assert.False(p.m_bStrong);
        // The flag is checked first, and the rays only after one further frame has run.
        f.Harness.Frames(1);
        Assert.All(p.m_listGroupDancer, d => Assert.Null(d.Transform.Find("CoreRay")));
    }
    /// <summary>
    /// The skill prompts' texts and the pause menu, kept once found, are what finding them by their paths gives, at
    /// every step of seeded bot runs (two matches, a scene loaded between them, hub and settlement included).
    /// </summary>
    [Fact]
    public void The_kept_prompts_and_pause_menu_are_the_ones_their_paths_find()
    {
        using var session = new GameSession(new GameOptions { Seed = 5, Headless = true, Bot = true, Matches = 2 }, null, null, new PyramidRally.Engine.Storage.MemoryKeyValueStore());
        var compared = 0;
        // At most 480 simulated seconds at 60 steps each; `Finished` below tells a completed run
        // from one cut off here.
        for (var step = 0; step < 60 * 480 && !session.Finished; step++)
        {
            session.Tick(1f / 60);
            // The static `GameObject.Find` calls below must look into this session's engine.
            session.Engine.MakeCurrent();
            var keys = PyramidRally.Engine.GameObject.Find("Managers/KeyControls")?.GetComponent<KeyControls>();
            if (keys is not null) Assert.Same(PauseMenu.Find(), keys.Menu);
            var panel = PyramidRally.Engine.GameObject.Find("Canvas/SkillPanel")?.GetComponent<SkillPanel>();
            if (panel is null) continue;
            foreach (var path in new[] { "BtnSpeedup/Prompt/Text", "BtnStrong/Prompt/Text" })
                Assert.Same(panel.Transform.Find(path)?.GameObject.GetComponent<PyramidRally.Engine.UI.Text>(), panel.PromptText(path));
            compared++;
        }
        Assert.True(session.Finished);
        // Steps without a panel are skipped, so this count keeps the test from passing with little
        // or nothing compared.
        Assert.True(compared > 5000, $"only {compared} steps compared");
    }
}
