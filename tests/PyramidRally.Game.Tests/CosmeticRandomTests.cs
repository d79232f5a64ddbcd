using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>However much the presentation draws from the cosmetic source, the match stays the same.</summary>
public class CosmeticRandomTests
{
    /// <summary>Draws a different number of cosmetic numbers every frame, as busy effects would.</summary>
    private sealed class Fidget : Behaviour
    {
        private readonly Random m_count = new(17);
        protected override void Update()
        {
            for (var i = m_count.Next(0, 40); i > 0; i--) CosmeticRandom.Range(0f, 1f);
        }
    }

    private static List<string> Play(bool fidget)
    {
        using var session = new GameSession(new GameOptions { Seed = 2, Headless = true, Bot = true, Matches = 1 }, null, null, new MemoryKeyValueStore());
        if (fidget)
        {
            var go = new GameObject(session.Engine, "Fidget");
            session.Engine.DontDestroyOnLoad(go);
            go.AddComponent<Fidget>();
        }
        for (var i = 0; i < 60 * 240 && !session.Finished; i++) session.Tick(FixedStep.Seconds);
        Assert.True(session.Finished);

        return session.Autopilot!.Lines.ToList();
    }

    [Fact]
    public void Drawing_from_the_cosmetic_source_at_will_does_not_change_a_match() => Assert.Equal(Play(false), Play(true));
}
