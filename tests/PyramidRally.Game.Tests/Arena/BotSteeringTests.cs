/*
 * Tests BotSteering.AroundBuildings against one small hand-made grid with a single building. Given
 * a position and a wished direction, it must return a unit direction whose line is clear for
 * BotSteering.LookAhead, keep the wish when the way is open, and lead out when the bot stands on
 * blocked ground.
 */
using System.Numerics;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game.Tests.Arena;

/// <summary>The bot turns aside from a building in its way instead of running into it.</summary>
public class BotSteeringTests
{
    /// <summary>
    /// The building covers x -4 to 4 and z 3 to 6. Agent radius 1 also blocks the strip in front of
    /// it, from about z = 2.
    /// </summary>
    private static readonly NavGrid s_grid = NavGrid.Build(
        Bounds.FromMinMax(new Vector3(-20, -1, -20), new Vector3(20, 0, 20)),
        new[] { Bounds.FromMinMax(new Vector3(-4, 0, 3), new Vector3(4, 4, 6)) }, 1f);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]      // the building straight ahead
    [InlineData(-2f, 0f, 0.2f, 1f)]   // slightly to the right of the way
    public void A_building_ahead_turns_the_way_to_open_ground(float x, float z, float dx, float dz)
    {
        var from = new Vector3(x, 0, z);
        var wish = Vector3.Normalize(new Vector3(dx, 0, dz));
        // Precondition: the wished way really is blocked. In the second row the line from x = -2
        // reaches the wall at z = 3 with x = -1.4.
        Assert.False(s_grid.IsLineClear(from, from + wish * BotSteering.LookAhead));
        var way = BotSteering.AroundBuildings(s_grid, from, wish);
        Assert.True(s_grid.IsLineClear(from, from + way * BotSteering.LookAhead));
        Assert.True(Vector3.Dot(way, wish) > 0f, $"{way} turns back from {wish}");
        Assert.Equal(1f, way.Length(), 3);
    }

    [Fact]
    public void An_open_way_is_kept_and_a_bot_against_a_wall_steps_back_out()
    {
        var wish = Vector3.UnitX;
        Assert.Equal(wish, BotSteering.AroundBuildings(s_grid, new Vector3(0, 0, -10), wish));
        // This point is outside the building but only 0.4 from its wall, less than the agent
        // radius of 1, so the grid counts it as blocked.
        var stuck = new Vector3(0, 0, 2.6f);
        Assert.False(s_grid.IsWalkable(stuck));
        var way = BotSteering.AroundBuildings(s_grid, stuck, Vector3.UnitZ);
        Assert.True(way.Z < -0.9f, $"{way} does not lead out");
    }
}
