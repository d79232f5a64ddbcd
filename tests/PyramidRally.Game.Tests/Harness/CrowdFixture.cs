/*
 * Boots a GameHarness, steps one frame and sets the match flags by hand, so crowd rules can be
 * tested without pressing through the hub. Player and Enemy then add groups of a chosen size to
 * that match's GroupManager, and disposing the fixture disposes the harness with its session.
 */
using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Tests.Harness;

/// <summary>A main scene with a match marked as running and hand-made groups, for the crowd rules.</summary>
public sealed class CrowdFixture : IDisposable
{
    public CrowdFixture(int seed = 3)
    {
        Harness = new GameHarness(seed);
        Harness.Frames(1);
        Game.CalcGround();
        Game.m_bStart = true;
        Game.m_bStockArena = false;
    }

    public GameHarness Harness { get; }
    public GameManager Game => Harness.Game;
    public GroupManager Groups => Game.m_groupManager!;

    public PlayerGroup Player(int count, Vector3? at = null)
    {
        var g = Groups.CreatePlayerGroup(E_ClothesType.Skin_1, "");
        g.Transform.Position = at ?? Vector3.Zero;
        Groups.SetGroupInitDancers(g, count, true);
        return g;
    }

    public EnemyGroup Enemy(int count, Vector3? at = null)
    {
        // Taken from the list's current length: the first enemy gets value 1, the second 2.
        var type = (E_ClothesType)(Groups.m_listEnemyGroup.Count + 1);
        var g = Groups.CreateEnemyGroup(type, "enemy" + (int)type);
        g.Transform.Position = at ?? new Vector3(20, 0, 0);
        Groups.SetGroupInitDancers(g, count, false);
        return g;
    }

    public void Dispose() => Harness.Dispose();
}
