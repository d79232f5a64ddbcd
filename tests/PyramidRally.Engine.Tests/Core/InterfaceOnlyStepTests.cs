/*
 * Runs small scenes to check three engine rules. An interface-only step delivers taps but leaves
 * updates, coroutines, the clock and tweens where they were; an audio source's output is its
 * volume times a capped gain; and cosmetic random draws do not shift the seeded source. The first
 * two tests build an engine before any GameObject, because the name-only constructor is handed no
 * engine.
 */
using System.Numerics;
using PyramidRally.Engine.Audio;
using PyramidRally.Engine.Tests.UI;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>A paused frame: the interface answers taps while game time, updates, routines and tweens stand still.</summary>
public class InterfaceOnlyStepTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
    }

    private static System.Collections.IEnumerator Tick(List<int> into)
    {
        while (true)
        {
            into.Add(1);
            yield return null;
        }
    }

    [Fact]
    public void Only_the_interface_moves()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Resume", new Vector2(540, 960), new Vector2(300, 200), clicks);
        var counter = new GameObject("counter").AddComponent<Counter>();
        var moved = new GameObject("moved");
        moved.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        var ticks = new List<int>();
        counter.StartCoroutine(Tick(ticks));
        ui.Engine.Step(1f / 60);
        // Read after one full step, so the coroutine and the tween are already under way when the
        // pause begins.
        var (updates, lates, routine, time, at) = (counter.Updates, counter.Lates, ticks.Count, ui.Engine.Clock.TimeExact, moved.Transform.Position);

        var screen = ui.Canvas.CanvasToScreen(new Vector2(540, 960));
        // At 1/60 these would be half a second, half of the tween's length, so any leak of game
        // time would show.
        for (var i = 0; i < 30; i++) ui.Engine.StepInterfaceOnly();
        ui.Engine.Input.SetPointer(screen, true);
        // Press and release each get their own step, so the interface sees the pointer go down and
        // then up.
        ui.Engine.StepInterfaceOnly();
        ui.Engine.Input.SetPointer(screen, false);
        ui.Engine.StepInterfaceOnly();

        Assert.Equal(new[] { "Resume" }, clicks);
        Assert.Equal((updates, lates, routine), (counter.Updates, counter.Lates, ticks.Count));
        Assert.Equal(time, ui.Engine.Clock.TimeExact);
        Assert.Equal(at, moved.Transform.Position);

        ui.Engine.Step(1f / 60);
        // One more, not 33 more: the 32 paused steps are not made up for.
        Assert.Equal(updates + 1, counter.Updates);
        Assert.NotEqual(at, moved.Transform.Position);
    }

    [Fact]
    public void A_sources_gain_scales_what_it_plays()
    {
        _ = new Engine(new EngineOptions());
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        Assert.Equal(0.5f, source.OutputVolume);
        source.Gain = 0.4f;
        Assert.Equal(0.2f, source.OutputVolume, 5);
        source.Gain = 3f;
        // A gain of 3 counts as 1, giving 0.5 and not 1.5.
        Assert.Equal(0.5f, source.OutputVolume);
    }

    [Fact]
    public void The_cosmetic_source_is_apart_from_the_match_source()
    {
        var a = new Engine(new EngineOptions { Seed = 7 });
        var first = a.Random.Range(0, int.MaxValue);
        var b = new Engine(new EngineOptions { Seed = 7 });
        // With one shared sequence, b's first game draw would be its 51st value and differ from
        // a's.
        for (var i = 0; i < 50; i++) b.Cosmetic.Range(0, 100);
        Assert.Equal(first, b.Random.Range(0, int.MaxValue));
    }
}
