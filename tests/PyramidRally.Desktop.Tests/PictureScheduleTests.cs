using PyramidRally.Desktop.Rendering;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// Which pose of which look the cut-outs' pictures are made of, frame by frame: every pose of a look from one
/// height, none begun while the camera tilts fast, and shown looks pictured again once the camera's pitch has
/// moved well away from theirs.
/// </summary>
public class PictureScheduleTests
{
    private static CutOutBatch Look(int texture) => new(new CutOutKey(1, texture, 0, Color.White, 0, null), null!, null);

    private static readonly IReadOnlyList<CutOutBatch> None = Array.Empty<CutOutBatch>();

    /// <summary>Frames of <paramref name="pitches"/>, each asking for <paramref name="wanted"/> and showing <paramref name="shown"/>: what each frame pictured.</summary>
    private static List<string> Run(PictureSchedule schedule, IReadOnlyList<CutOutBatch> wanted, IReadOnlyList<CutOutBatch> shown, params float[] pitches)
    {
        var done = new List<string>();
        foreach (var pitch in pitches)
        {
            var job = schedule.Next(wanted, shown, pitch);
            done.Add(job is { } j ? $"{j.Look.Key.Texture}:{j.Pose}@{j.PitchDeg:0.#}{(j.Again ? " again" : "")}" : "-");
        }
        return done;
    }

    [Fact]
    public void A_look_is_pictured_from_one_height_and_none_begins_while_the_camera_tilts_fast()
    {
        var schedule = new PictureSchedule();
        var a = Look(1);
        var b = Look(2);
        // The hub's still view; then a looks begins and goes on from that height while the camera turns down at 2
        // degrees a frame; b waits for the camera to settle at 29.
        Assert.Equal(new[] { "-" }, Run(schedule, None, None, 8f));
        var frames = Run(schedule, new[] { a, b }, None, 8f, 10f, 12f, 14f, 28.9f, 29f, 29.1f, 29.3f, 29.5f, 29.6f);
        Assert.Equal(new[] { "1:0@8", "1:1@8", "1:2@8", "1:3@8", "-", "2:0@29", "2:1@29", "2:2@29", "2:3@29", "-" }, frames);
        Assert.True(schedule.IsReady(a.Key));
        Assert.Equal(8f, schedule.PitchOf(a.Key));
        Assert.Equal(29f, schedule.PitchOf(b.Key));
        // Once shown, the one pictured from the hub's height is pictured again from the camera's.
        Assert.Equal(new[] { "1:0@29.6 again" }, Run(schedule, None, new[] { a, b }, 29.6f));
    }

    [Fact]
    public void Looks_expected_soon_are_pictured_after_the_looks_seen_waiting_and_one_at_a_time()
    {
        var schedule = new PictureSchedule();
        var seen = Look(1);
        var soon = Look(2);
        var later = Look(3);
        var expected = new[] { soon, later };
        var frames = new List<string>();
        // The expected look begins first; a look seen waiting then comes next but waits for it to finish.
        foreach (var (wanted, pitch) in new[] { (None, 30f), (None, 30f), (new[] { seen }, 30f), (new[] { seen }, 30f) })
            frames.Add(Step(schedule, wanted, expected, pitch, float.NaN));
        Assert.Equal(new[] { "2:0@30", "2:1@30", "2:2@30", "2:3@30" }, frames);
        frames.Clear();
        // With nothing begun, the one seen goes before those expected.
        for (var i = 0; i < 5; i++) frames.Add(Step(schedule, new[] { seen }, expected, 30f, float.NaN));
        Assert.Equal(new[] { "1:0@30", "1:1@30", "1:2@30", "1:3@30", "3:0@30" }, frames);
        Assert.True(schedule.IsReady(soon.Key));
        Assert.True(schedule.IsReady(seen.Key));
        Assert.False(schedule.IsReady(later.Key));
    }

    [Theory]
    // While the camera turns down from the hub's view (8 degrees), a look begins only when the pitch it comes to rest
    // at is known, and is then pictured from there, not from where the camera passes; so too in the match's first
    // frame, before the camera has begun to turn, and while it lags some degrees behind as the group runs.
    [InlineData(8f, new[] { 12f, 16f, 20f, 24f }, float.NaN, "-,-,-,-")]
    [InlineData(8f, new[] { 12f, 16f, 20f, 24f }, 29f, "1:0@29,1:1@29,1:2@29,1:3@29")]
    [InlineData(8f, new[] { 8f, 8f, 12f, 16f }, 29f, "1:0@29,1:1@29,1:2@29,1:3@29")]
    [InlineData(36f, new[] { 36f, 36f, 36f, 36f }, 30f, "1:0@30,1:1@30,1:2@30,1:3@30")]
    // Unknown, from where the camera holds still.
    [InlineData(28.9f, new[] { 28.9f, 29f, 29.1f, 29.2f }, float.NaN, "1:0@28.9,1:1@28.9,1:2@28.9,1:3@28.9")]
    public void A_look_is_pictured_from_the_pitch_the_camera_comes_to_rest_at(float before, float[] pitches, float aim, string pictured)
    {
        var schedule = new PictureSchedule();
        var a = Look(1);
        Assert.Equal("-", Step(schedule, None, None, before, aim));
        var frames = pitches.Select(p => Step(schedule, None, new[] { a }, p, aim)).ToList();
        Assert.Equal(pictured, string.Join(",", frames));
    }

    [Theory]
    // The camera swinging round its resting pitch as the group runs redoes nothing; that pitch moving (the pyramid
    // has grown rows) past the tolerance does, from there; the hub's still view as the next match begins does not.
    [InlineData(new[] { 35f, 25f, 8f }, 30f, "-,-,-")]
    [InlineData(new[] { 30f, 30f, 30f }, 34.5f, "1:0@34.5 again,1:1@34.5 again,1:2@34.5 again")]
    [InlineData(new[] { 30f, 30f, 30f }, 33.5f, "-,-,-")]
    public void A_shown_look_is_pictured_again_only_when_the_resting_pitch_moves(float[] pitches, float aim, string pictured)
    {
        var schedule = new PictureSchedule();
        var a = Look(1);
        foreach (var p in new[] { 30f, 30f, 30f, 30f }) schedule.Next(new[] { a }, None, p, None, 30f);
        var frames = pitches.Select(p => schedule.Next(None, new[] { a }, p, None, aim) is { } j ? $"{j.Look.Key.Texture}:{j.Pose}@{j.PitchDeg:0.#}{(j.Again ? " again" : "")}" : "-");
        Assert.Equal(pictured, string.Join(",", frames));
    }

    [Theory]
    // A crowded frame makes only what its waiting dancers need; a look expected, or a redo, waits for a lighter one.
    [InlineData(PictureSchedule.CrowdedDancers, "3:0", "1:0@36 again")]
    [InlineData(PictureSchedule.CrowdedDancers + 1, "-", "-")]
    public void A_crowded_frame_makes_only_the_pictures_of_looks_seen_waiting(int meshDancers, string expectedLook, string redo)
    {
        var schedule = new PictureSchedule();
        var shown = Look(1);
        var seen = Look(2);
        var soon = Look(3);
        Run(schedule, new[] { shown }, None, 30f, 30f, 30f, 30f);
        var frames = new List<string>();
        for (var i = 0; i < 5; i++)
            frames.Add(schedule.Next(new[] { seen }, None, 30f, new[] { soon }, float.NaN, meshDancers) is { } j ? $"{j.Look.Key.Texture}:{j.Pose}" : "-");
        Assert.Equal(new[] { "2:0", "2:1", "2:2", "2:3", expectedLook }, frames);
        // The camera has tilted far from the shown look's pictures; nothing else is left to make.
        var again = new[] { 36f, 36f }.Select(p => schedule.Next(None, new[] { shown }, p, None, float.NaN, meshDancers) is { } j ? $"{j.Look.Key.Texture}:{j.Pose}@{j.PitchDeg:0.#} again" : "-").ToList();
        Assert.Equal(new[] { "-", redo }, again);
    }

    private static string Step(PictureSchedule schedule, IReadOnlyList<CutOutBatch> wanted, IReadOnlyList<CutOutBatch> expected, float pitch, float aim) =>
        schedule.Next(wanted, None, pitch, expected, aim) is { } j ? $"{j.Look.Key.Texture}:{j.Pose}@{j.PitchDeg:0.#}{(j.Again ? " again" : "")}" : "-";

    [Theory]
    // Within the tolerance nothing is redone; past it the look is, from the pitch when its redo began.
    [InlineData(26.5f, 0)]
    [InlineData(33.9f, 0)]
    [InlineData(34.5f, 1)]
    [InlineData(20f, 1)]
    public void A_shown_look_is_pictured_again_when_the_camera_has_tilted_far_from_its_pictures(float pitch, int redone)
    {
        var schedule = new PictureSchedule();
        var a = Look(1);
        Run(schedule, new[] { a }, None, 30f, 30f, 30f, 30f);
        Assert.True(schedule.IsReady(a.Key));
        // The first frame at the new pitch is a turn: nothing begins in it.
        var frames = Run(schedule, None, new[] { a }, pitch, pitch, pitch, pitch, pitch);
        Assert.Equal(redone, schedule.Repictured);
        if (redone == 0)
        {
            Assert.All(frames, f => Assert.Equal("-", f));
            Assert.Equal(30f, schedule.PitchOf(a.Key));
            return;
        }
        Assert.Equal(new[] { "0", "1", "2", "3" }.Select(p => $"1:{p}@{pitch:0.#} again").Prepend("-"), frames);
        Assert.Equal(pitch, schedule.PitchOf(a.Key));
        // It stays shown all along (its old pictures until the new ones are made).
        Assert.True(schedule.IsReady(a.Key));
    }

    [Fact]
    public void A_look_waiting_for_its_first_pictures_goes_before_a_redo_which_then_goes_on_where_it_was()
    {
        var schedule = new PictureSchedule();
        var a = Look(1);
        var b = Look(2);
        Run(schedule, new[] { a }, None, 30f, 30f, 30f, 30f);
        var redo = Run(schedule, None, new[] { a }, 36f, 36f, 36f);
        // b comes into view far away: its four poses first, then a's redo from its third pose, at the pitch it began at.
        var frames = Run(schedule, new[] { b }, new[] { a }, 36.1f, 36.2f, 36.2f, 36.2f);
        frames.AddRange(Run(schedule, None, new[] { a }, 36.2f, 36.2f, 36.2f));
        frames.AddRange(Run(schedule, None, None, 36.2f));
        Assert.Equal(new[] { "-", "1:0@36 again", "1:1@36 again" }, redo);
        Assert.Equal(new[] { "2:0@36.1", "2:1@36.1", "2:2@36.1", "2:3@36.1", "1:2@36 again", "1:3@36 again", "-", "-" }, frames);
        Assert.Equal(36f, schedule.PitchOf(a.Key));
    }

    [Fact]
    public void A_redo_waits_while_its_look_is_out_of_view_or_the_camera_turns()
    {
        var schedule = new PictureSchedule();
        var a = Look(1);
        Run(schedule, new[] { a }, None, 30f, 30f, 30f, 30f);
        var frames = Run(schedule, None, new[] { a }, 40f, 40f);
        frames.AddRange(Run(schedule, None, None, 40f, 40f));
        frames.AddRange(Run(schedule, None, new[] { a }, 41f, 41f, 41f, 41f));
        Assert.Equal(new[] { "-", "1:0@40 again", "-", "-", "-", "1:1@40 again", "1:2@40 again", "1:3@40 again" }, frames);
        Assert.Equal(40f, schedule.PitchOf(a.Key));
    }
}
