using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>A recorded run, played back, ends on the same settlement: the same summary line and world hash.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("replay-test").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// Plays as a person at the window would, through the pointer only: agrees to the privacy terms, taps Start, taps
    /// the offer away, then holds the stick down and steers in slow circles until the match is over.
    /// </summary>
    private sealed class Hand(Key[]? steerKeys = null)
    {
        private static readonly string[] s_buttons = { "BtnAgree", "BtnGiveup", "BtnStart" };
        private Vector2? m_tap;
        private int m_tapStep = -1000;
        private int m_lookStep = -1000;
        private int m_offerStep = -1;

        public void Fill(InputState input, Engine.Engine engine)
        {
            var step = engine.Clock.FrameCount;
            var gm = GameManager.m_inst;
            if (gm.IsAlive() && !gm.m_bStart && step > 30 && step - m_lookStep > 40)
            {
                // A look at the screen now and then, as a person would.
                m_lookStep = step;
                if (FindTarget(engine) is { } target)
                {
                    m_tap = target;
                    m_tapStep = step;
                }
            }
            if (m_tap is { } tap && step - m_tapStep < 4)
            {
                input.SetPointer(tap, step - m_tapStep < 3);
                return;
            }
            if (gm.IsAlive() && gm.m_bStart)
            {
                if (m_offerStep < 0) m_offerStep = step;
                var t = (step - m_offerStep) / 60f;
                if (steerKeys is not null)
                {
                    // Keys instead of the stick: each held for a second and a half in turn, all let go now and then.
                    var held = (step - m_offerStep) / 90 % (steerKeys.Length + 1);
                    for (var i = 0; i < steerKeys.Length; i++) input.SetKey(steerKeys[i], i == held);
                    input.SetPointer(new Vector2(270, 200), false);
                    return;
                }
                input.SetPointer(new Vector2(270, 200) + new Vector2(MathF.Cos(t * 0.8f), MathF.Sin(t * 0.8f)) * 70, true);
                return;
            }
            input.SetPointer(new Vector2(270, 200), false);
        }

        /// <summary>A screen point of the first shown button of <see cref="s_buttons"/>, found by asking the interface what lies where.</summary>
        private static Vector2? FindTarget(Engine.Engine engine)
        {
            var found = new Vector2?[s_buttons.Length];
            for (var y = 10; y < engine.Host.ScreenHeight; y += 20)
                for (var x = 10; x < engine.Host.ScreenWidth; x += 20)
                {
                    var p = new Vector2(x, y);
                    for (var t = engine.Ui.ObjectAt(p)?.Transform; t is not null; t = t.Parent)
                    {
                        var i = Array.IndexOf(s_buttons, t.GameObject.Name);
                        if (i >= 0) found[i] ??= p;
                    }
                }
            return found.FirstOrDefault(p => p is not null);
        }
    }

    private static (List<string> lines, GameSession session) Run(GameOptions options, IKeyValueStore? store, Hand? hand)
    {
        var lines = new List<string>();
        var session = new GameSession(options, null, null, store);
        session.SummaryLine += lines.Add;
        var pacer = new FramePacer(session, hand is null ? null : (input, _) => hand.Fill(input, session.Engine));
        while (!session.Finished && pacer.Steps < 60 * 110 && lines.Count == 0) pacer.Frame(FixedStep.Seconds);
        // A little of the settlement too, so the recording runs on past the end of the match.
        for (var i = 0; i < 30 && !session.Finished; i++) pacer.Frame(FixedStep.Seconds);
        return (lines, session);
    }

    [Fact]
    public void A_match_played_by_hand_replays_to_the_same_line_and_hash_without_touching_the_store()
    {
        var file = Path.Combine(m_folder, "run.replay");
        var store = new MemoryKeyValueStore();
        store.SetInt("diamonds", 250); // a player with savings: the run reads them, and so must the replay
        var (recorded, recording) = Run(new GameOptions { Seed = 8, Headless = true, Record = file }, store, new Hand());
        recording.Dispose();
        var line = Assert.Single(recorded);
        Assert.Contains(" world=", line);
        var diamondsAfter = store.GetInt("diamonds");

        var (replayed, replaying) = Run(new GameOptions { Headless = true, Replay = file }, null, hand: null);
        replaying.Dispose();
        Assert.Equal(recorded, replayed);
        Assert.True(replaying.Finished, "the replay stops where the recording did");
        Assert.Equal(diamondsAfter, store.GetInt("diamonds")); // the replay ran on its own copy
        Assert.Contains("store int", File.ReadAllText(file));
    }

    [Fact]
    public void A_match_steered_with_remapped_keys_replays_to_the_same_line_whatever_keys_the_store_holds_then()
    {
        var file = Path.Combine(m_folder, "keys.replay");
        var store = new MemoryKeyValueStore();
        store.SetString(KeyBindings.KeyPrefix + "up", "I");
        store.SetString(KeyBindings.KeyPrefix + "left", "J");
        store.SetString(KeyBindings.KeyPrefix + "speedup", "Digit1");
        var keys = new[] { Key.I, Key.J, Key.Digit1, Key.W, Key.D };
        var (recorded, recording) = Run(new GameOptions { Seed = 5, Headless = true, Record = file }, store, new Hand(keys));
        recording.Dispose();
        var line = Assert.Single(recorded);
        // The player's own keys were read from the store: the recording holds them.
        var up = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(KeyBindings.KeyPrefix + "up"));
        Assert.Contains("store text " + up + " ", File.ReadAllText(file));

        // The same seed steered by the same physical keys under the default keys is another match.
        var (defaults, other) = Run(new GameOptions { Seed = 5, Headless = true }, new MemoryKeyValueStore(), new Hand(keys));
        other.Dispose();
        Assert.NotEqual(recorded, defaults);

        var (replayed, replaying) = Run(new GameOptions { Headless = true, Replay = file }, null, hand: null);
        replaying.Dispose();
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void A_bot_match_replays_to_the_same_line()
    {
        var file = Path.Combine(m_folder, "bot.replay");
        var (recorded, recording) = Run(new GameOptions { Seed = 12, Headless = true, Bot = true, Matches = 1, Record = file }, new MemoryKeyValueStore(), null);
        recording.Dispose();
        var (replayed, replaying) = Run(new GameOptions { Headless = true, Replay = file }, null, null);
        replaying.Dispose();
        Assert.Single(recorded);
        Assert.Equal(recorded, replayed);
    }

    /// <summary>
    /// Plays by keys and gamepad alone, as the window sends them: Enter agrees and starts, the pad's east button
    /// declines the offer, the stick steers, the left shoulder spends speedups, a click shorter than a step (press
    /// and release at once) taps the pause button, and the pad's start button resumes.
    /// </summary>
    private sealed class Pad
    {
        public void Fill(InputState input, Engine.Engine engine)
        {
            var step = engine.Clock.FrameCount;
            input.SetKey(Key.Enter, step is 40 or 80);
            InputEvents.PostPadLink(engine, true);
            InputEvents.PostPad(engine, PadButton.East, step == 120);
            InputEvents.PostPad(engine, PadButton.LeftShoulder, step > 200 && step % 300 == 0);
            InputEvents.PostPad(engine, PadButton.Start, step == 460);
            if (step == 400 && GameObject.Find("Canvas/InfoPanel/BtnPause") is { } pause && PyramidRally.Engine.UI.UiSystem.ScreenCentre(pause) is { } at)
            {
                InputEvents.PostPointer(engine, at, true);
                InputEvents.PostPointer(engine, at, false);
            }
            var t = step / 60f;
            input.Stick = GameManager.m_inst.IsAlive() && GameManager.m_inst.m_bStart ? new Vector2(MathF.Cos(t * 0.7f), MathF.Sin(t * 0.7f)) : Vector2.Zero;
        }
    }

    [Fact]
    public void A_match_played_by_keys_and_pad_replays_with_its_pad_buttons_and_its_sub_step_click()
    {
        var file = Path.Combine(m_folder, "pad.replay");
        var pad = new Pad();
        var lines = new List<string>();
        var recording = new GameSession(new GameOptions { Seed = 5, Headless = true, Record = file }, null, null, new MemoryKeyValueStore());
        recording.SummaryLine += lines.Add;
        var pacer = new FramePacer(recording, (input, _) => pad.Fill(input, recording.Engine));
        while (!recording.Finished && pacer.Steps < 60 * 110 && lines.Count == 0) pacer.Frame(FixedStep.Seconds);
        for (var i = 0; i < 30; i++) pacer.Frame(FixedStep.Seconds);
        var log = recording.Engine.Log;
        Assert.Equal(1, log.Count("paused"));
        Assert.Equal(1, log.Count("resumed"));
        recording.Dispose();
        var recorded = Assert.Single(lines);

        var (replayed, replaying) = Run(new GameOptions { Headless = true, Replay = file }, null, hand: null);
        Assert.Equal(1, replaying.Engine.Log.Count("paused"));
        Assert.Equal(1, replaying.Engine.Log.Count("resumed"));
        replaying.Dispose();
        Assert.Equal(new[] { recorded }, replayed);
        Assert.Contains("pad", File.ReadAllText(file));
    }
}
