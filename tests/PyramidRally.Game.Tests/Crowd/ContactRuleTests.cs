/*
 * Pins the outcome when dancers of two groups touch, by calling KillSmall on both dancers by hand
 * instead of letting physics find the contact. A collapse shows as a group cut down to one dancer,
 * and the tests then compare kills, the fall sound and the camera shake. The last test goes
 * through the trigger handler instead, to show that a contact has no effect while no match runs.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>Two touching dancers of different groups: which group collapses, who is credited, what the player hears.</summary>
public class ContactRuleTests
{
    /// <summary>
    /// Tells whose KillSmall runs first. The order matters in the 60 against 60 rows, where both
    /// groups collapse: player first gives no kills and one fall sound, enemy first gives 60 kills
    /// and no sound.
    /// </summary>
    public enum Side { PlayerFirst, EnemyFirst }

    // player size, player strong, enemy size, side handled first, player collapses, enemy collapses, kills, fall sounds
    public static TheoryData<int, bool, int, Side, bool, bool, int, int> PlayerCases => new()
    {
        { 10, false, 12, Side.PlayerFirst, true, false, 0, 1 },
        { 10, false, 12, Side.EnemyFirst, true, false, 0, 1 },
        { 12, false, 10, Side.PlayerFirst, false, true, 10, 0 },
        { 12, false, 10, Side.EnemyFirst, false, true, 10, 0 },
        { 7, false, 7, Side.PlayerFirst, false, false, 0, 0 },
        { 7, false, 7, Side.EnemyFirst, false, false, 0, 0 },
        { 60, false, 60, Side.PlayerFirst, true, true, 0, 1 },
        { 60, false, 60, Side.EnemyFirst, true, true, 60, 0 },
        { 1, false, 5, Side.PlayerFirst, false, false, 0, 0 },
        { 5, false, 1, Side.EnemyFirst, false, false, 0, 0 },
        { 1, true, 2, Side.PlayerFirst, false, true, 2, 1 },
        { 1, true, 2, Side.EnemyFirst, false, true, 2, 1 },
        { 3, true, 40, Side.PlayerFirst, false, true, 40, 1 },
        { 3, true, 40, Side.EnemyFirst, false, true, 40, 1 },
        { 3, true, 1, Side.PlayerFirst, false, false, 0, 0 },
        { 3, true, 1, Side.EnemyFirst, false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void Player_against_computer_group(int playerSize, bool strong, int enemySize, Side first, bool playerCollapses, bool enemyCollapses, int kills, int falls)
    {
        using var f = new CrowdFixture();
        var player = f.Player(playerSize);
        player.m_bStrong = strong;
        var enemy = f.Enemy(enemySize);
        var p = player.m_listGroupDancer[^1];
        var e = enemy.m_listGroupDancer[^1];
        var fallsBefore = f.Harness.Audio.CountPlays("fall");

        if (first == Side.PlayerFirst)
        {
            p.KillSmall(e.Transform);
            e.KillSmall(p.Transform);
        }
        else
        {
            e.KillSmall(p.Transform);
            p.KillSmall(e.Transform);
        }

        // One dancer outlives a collapse, yet the kills equal the whole size before it: beating a
        // group of 10 credits 10. A group of one has nothing to lose, so its rows expect no
        // collapse.
        Assert.Equal(playerCollapses ? 1 : playerSize, player.m_listGroupDancer.Count);
        Assert.Equal(enemyCollapses ? 1 : enemySize, enemy.m_listGroupDancer.Count);
        Assert.Equal(kills, player.m_iKills);
        Assert.Equal(0, enemy.m_iKills);
        Assert.Equal(falls, f.Harness.Audio.CountPlays("fall") - fallsBefore);
        // KillTweens returns how many tweens it stopped, so a count above zero shows that a shake
        // was running. Sound and shake must come together, also when a strong player wins.
        var shakes = Camera.Main!.KillTweens(); // the shake runs on the camera's view offset
        Assert.Equal(falls > 0, shakes > 0);
        if (kills > 0) Assert.Equal("Kills: " + kills, f.Game.m_txtKills!.Value);
    }

    /// <summary>
    /// Equal groups of 6 leave each other alone, but at 60 against 60 both collapse, as in the
    /// player's table.
    /// </summary>
    [Theory]
    [InlineData(8, 5, false, true)]
    [InlineData(5, 8, true, false)]
    [InlineData(6, 6, false, false)]
    [InlineData(60, 60, true, true)]
    public void Two_computer_groups_collapse_the_smaller_and_credit_nobody(int sizeA, int sizeB, bool aCollapses, bool bCollapses)
    {
        using var f = new CrowdFixture();
        var a = f.Enemy(sizeA);
        var b = f.Enemy(sizeB, new System.Numerics.Vector3(-20, 0, 0));
        var da = a.m_listGroupDancer[^1];
        var db = b.m_listGroupDancer[^1];
        da.KillSmall(db.Transform);
        db.KillSmall(da.Transform);
        Assert.Equal(aCollapses ? 1 : sizeA, a.m_listGroupDancer.Count);
        Assert.Equal(bCollapses ? 1 : sizeB, b.m_listGroupDancer.Count);
        Assert.Equal(0, a.m_iKills + b.m_iKills);
        Assert.Equal(0, f.Harness.Audio.CountPlays("fall"));
    }

    [Fact]
    public void Contacts_count_only_while_a_match_runs()
    {
        using var f = new CrowdFixture();
        var player = f.Player(12);
        var enemy = f.Enemy(3);
        // In a running match 12 against 3 would collapse the enemy, as 12 against 10 does above,
        // so an unchanged count of 3 shows that the contact was ignored.
        f.Game.m_bStart = false;
        var collider = enemy.m_listGroupDancer[1].GameObject.GetComponent<PyramidRally.Engine.Physics.CapsuleCollider>()!;
        // The trigger handler is the entry point the physics world calls.
        typeof(Dancer).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(player.m_listGroupDancer[0], new object[] { collider });
        Assert.Equal(3, enemy.m_listGroupDancer.Count);
    }
}
