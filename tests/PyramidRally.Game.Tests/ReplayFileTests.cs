/*
 * Writes recordings with ReplayRecorder into a string and reads them back with Replay.Read,
 * comparing frames, screens, stored values, events and hashes. Record is the shared start: it runs
 * the given steps against a headless host and returns the finished text. The refusal tests then
 * damage that text, many of them at the line "step 5 5", and expect a ReplayException that gives a
 * reason and, for damaged lines, the line number. A recording that merely lacks its end line is
 * still played, but not marked Complete.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;

namespace PyramidRally.Game.Tests;

/// <summary>A replay file gives back, step by step, exactly the input and screen that were recorded, or refuses to play.</summary>
public class ReplayFileTests
{
    private static readonly StepInput Idle = new(Vector2.Zero, false, 0, 0, Vector2.Zero);

    /// <summary>Steps with odd floats, presses, keys, the wheel, repeats and a screen change half-way.</summary>
    private static readonly StepInput[] s_steps =
    {
        Idle, Idle, Idle,
        new(new Vector2(100.25f, 1e-7f), true, 0, 0, Vector2.Zero),
        new(new Vector2(100.25f, 1e-7f), true, 0, 0, Vector2.Zero),
        new(new Vector2(101f / 3f, 900.9f), false, -2.5f, (1 << (int)Key.W) | (1 << (int)Key.Space), new Vector2(-0.70710677f, float.Epsilon)),
        new(new Vector2(5, 5), false, 0, 1 << (int)Key.F12, new Vector2(1, -1)),
        Idle,
    };

    private static string Record(Action<ReplayRecorder, HeadlessHost> steps, string build = "test-1")
    {
        var host = new HeadlessHost { ScreenWidth = 540, ScreenHeight = 960 };
        var text = new StringWriter();
        using (var recorder = new ReplayRecorder(text, build, new GameOptions { Seed = 77, Bot = true, Matches = 2, OpenPanel = "shop" }, host))
            steps(recorder, host);
        // Read after the using block, because disposing the recorder adds the end line with the
        // frame count that Replay.Read checks.
        return text.ToString();
    }

    [Fact]
    public void Every_step_comes_back_as_recorded_with_its_screen_and_the_stored_values()
    {
        var text = Record((recorder, host) =>
        {
            recorder.Stored(new StoredValue("diamonds", 37, null));
            // Spaces, a line break and a non-ASCII letter, none of which may upset a format made
            // of lines and space-separated items.
            recorder.Stored(new StoredValue("a key with spaces", null, "line one\nline two é"));
            for (var i = 0; i < s_steps.Length; i++)
            {
                // The width changes before the sixth of eight steps, so five frames come back at
                // 540 and three at 720.
                if (i == 5) host.ScreenWidth = 720;
                recorder.Step(s_steps[i], host);
            }
        });

        var replay = Replay.Read(new StringReader(text), "test-1");
        Assert.True(replay.Complete);
        Assert.Equal((77, true, 2, "shop", (540, 960)), (replay.Seed, replay.Bot, replay.Matches, replay.OpenPanel, replay.Screen));
        Assert.Equal(s_steps, replay.Frames.Select(s => s.Input));
        Assert.Equal(Enumerable.Repeat((540, 960), 5).Concat(Enumerable.Repeat((720, 960), 3)), replay.Frames.Select(s => s.Screen));
        var store = replay.CreateStore();
        Assert.Equal(37, store.GetInt("diamonds"));
        Assert.Equal("line one\nline two é", store.GetString("a key with spaces"));
        Assert.Contains("again 2", text); // repeats are written once
    }

    [Fact]
    public void Playing_the_steps_back_gives_the_same_input_edges()
    {
        var recorded = new InputState();
        var played = new InputState();
        var replay = Replay.Read(new StringReader(Record((r, h) => { foreach (var s in s_steps) r.Step(s, h); })), "test-1");
        // Press and release edges come from comparing a step with the one before, so both states
        // live through the whole loop. The pointer goes down at index 3 and up at 5, where W is
        // pressed too.
        for (var i = 0; i < s_steps.Length; i++)
        {
            s_steps[i].ApplyTo(recorded);
            replay.Frames[i].Input.ApplyTo(played);
            Assert.Equal((recorded.PointerPressed, recorded.PointerReleased, recorded.GetKeyDown(Key.W)), (played.PointerPressed, played.PointerReleased, played.GetKeyDown(Key.W)));
            Assert.Equal(s_steps[i], StepInput.Of(played));
        }
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "another build", "build" },
        { "not a replay", "not" },
        { "a damaged step", "damaged" },
        { "an unknown hub screen to open", "open" },
        { "a wrong count at the end", "count" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_of_another_build_or_a_damaged_one_is_refused_with_a_reason(string what, string damage)
    {
        var text = Record((r, h) => { foreach (var s in s_steps) r.Step(s, h); });
        var build = "test-1";
        switch (damage)
        {
            // The text still says test-1; only the reader claims to be another build.
            case "build": build = "test-2"; break;
            case "not": text = "hello\n" + text; break;
            // Replace leaves the text as it is when nothing matches; the recording would then be
            // read without complaint and Assert.Throws would fail, so a change of format can't
            // slip by.
            case "damaged": text = text.Replace("step 5 5", "step five 5", StringComparison.Ordinal); break;
            case "open": text = text.Replace("open shop", "open cellar", StringComparison.Ordinal); break;
            case "count": text = text.Replace("end 8", "end 9", StringComparison.Ordinal); break;
        }
        var e = Assert.Throws<ReplayException>(() => Replay.Read(new StringReader(text), build));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        if (damage == "build") Assert.Contains("test-1", e.Message);
    }

    /// <summary>How the line "step 5 5 ..." is damaged: cut, replaced at its start, replaced whole, or a line put after it.</summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "cut", "step 5", "breaks off mid-way: the file is truncated" },
        { "start", "step 1e999999 5", "the number \"1e999999\" is out of range" },
        { "start", "step NaN 5", "the number \"NaN\" is out of range" },
        { "whole", "step 5 5 0 0 0 1 -1 9", "\"step\" takes 7 values, not 8" },
        { "whole", "step 5 5 7", "\"step\" takes 7 values, not 3" },
        { "whole", "step 5 5 2 0 0 1 -1", "the pointer is held \"2\", not 0 or 1" },
        { "after", "again 0", "a repeat of 0 frames is out of range" },
        { "after", "again 2000000000", "a repeat of 2000000000 frames is out of range" },
        { "after", "screen -540 960", "a screen of -540 x 960 is out of range" },
        { "after", "keys 5", "unknown item \"keys\"" },
        { "end", "step 0 0 0 0 0 0 0", "follows its end line" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_with_the_line_where_it_is_damaged(string how, string damage, string reason)
    {
        var lines = Record((r, h) => { foreach (var s in s_steps) r.Step(s, h); }).Split('\n').ToList();
        // The seventh step is the one that starts with 5 5. Its index counts from zero, the
        // reported line number from one, hence at + 1 below.
        var at = lines.FindIndex(l => l.StartsWith("step 5 5", StringComparison.Ordinal));
        Assert.True(at > 0);
        string text;
        switch (how)
        {
            case "cut":
                // No newline follows "step 5", so the line is visibly cut, unlike a text that ends
                // between two lines.
                text = string.Join('\n', lines.Take(at).Append(damage));
                break;
            case "start":
                // Only the first eight characters are replaced; the other five values stay, so the
                // count is still seven and the number itself is what gets refused.
                lines[at] = damage + lines[at]["step 5 5".Length..];
                text = string.Join('\n', lines);
                break;
            case "whole":
                lines[at] = damage;
                text = string.Join('\n', lines);
                break;
            case "after":
                // The index is moved first, so the new line goes behind the step and the index
                // points to the damage.
                lines.Insert(++at, damage);
                text = string.Join('\n', lines);
                break;
            default:
                // The end line is the last whole line; the text after it is one more.
                at = lines.Count - 1;
                text = string.Join('\n', lines) + damage + "\n";
                break;
        }
        var e = Assert.Throws<ReplayException>(() => Replay.Read(new StringReader(text), "test-1"));
        Assert.StartsWith($"line {at + 1} of the replay ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_run_cut_short_plays_up_to_where_it_got()
    {
        var text = Record((r, h) => { foreach (var s in s_steps) r.Step(s, h); });
        // The cut falls between lines: all eight steps are whole and just the end line is gone,
        // which is taken as an interrupted run, not a damaged file.
        var cut = text[..text.IndexOf("end ", StringComparison.Ordinal)];
        var replay = Replay.Read(new StringReader(cut), "test-1");
        Assert.False(replay.Complete);
        Assert.Equal(s_steps, replay.Frames.Select(s => s.Input));
    }

    [Fact]
    public void Events_interface_frames_hashes_and_the_date_come_back_with_their_frames()
    {
        // Arguments are read back by position: 0 and 1 as reals, 2 as a flag, 3 as text. The text
        // holds spaces, a comma and a line break, which have to survive.
        var press = WorldEvent.Of("press", 12.5f, -0.1f, true, "a text, with spaces\n");
        var key = WorldEvent.Of("key", 0);
        var date = new DateTimeOffset(2026, 12, 24, 23, 59, 58, TimeSpan.FromHours(-5));
        // Two of the parts have their top bit set, so reading them as signed numbers would go
        // wrong.
        var hash = new WorldHash(0xdeadbeef, 1, 0x80000000);
        var text = Record((r, h) =>
        {
            r.Date(date);
            r.Frame(FrameKind.Step, Idle, h);
            // Events are recorded ahead of the frame they belong to: these two go to the second
            // frame, which is why the counts below are 0, 2, 0, 0, 1.
            r.Event(press, atFrameStart: true);
            r.Event(key, atFrameStart: false);
            r.Frame(FrameKind.Interface, s_steps[3], h);
            r.Frame(FrameKind.Interface, s_steps[3], h);
            r.Hash(1, hash);
            r.Frame(FrameKind.Step, s_steps[3], h);
            r.Event(press, atFrameStart: true);
            r.Frame(FrameKind.Step, s_steps[3], h);
        });
        var replay = Replay.Read(new StringReader(text), "test-1");
        Assert.Equal(date, replay.Date);
        Assert.Equal(new[] { FrameKind.Step, FrameKind.Interface, FrameKind.Interface, FrameKind.Step, FrameKind.Step }, replay.Frames.Select(f => f.Kind));
        Assert.Equal(new[] { 0, 2, 0, 0, 1 }, replay.Frames.Select(f => f.Events.Length));
        Assert.Equal(new[] { new RecordedEvent(press, true), new RecordedEvent(key, false) }, replay.Frames[1].Events);
        Assert.Equal((12.5f, -0.1f, true, "a text, with spaces\n"), (press.Real(0), press.Real(1), press.Flag(2), replay.Frames[4].Events[0].Event.Text(3)));
        // The hash was recorded after the third frame, so it is filed under frame index 2, which
        // counts interface frames too; the 1 is the step number handed to Hash.
        Assert.Equal((1L, hash), Assert.Single(replay.Hashes, h => h.Key == 2).Value);
        Assert.Contains("again 1", text); // the second interface frame, folded; a frame with events is never folded
    }
}
