/*
 * Checks the synthesised sounds by rendering them and measuring the samples, then by loading and
 * playing them as the game would. The name lists and measures come from ClipMeasures, whose Clip
 * renders a name once and hands the same clip to every test. Tests about rendering itself call
 * SoundBank.Create for a fresh clip instead, because a shared one may already have been read. The
 * last tests go through a ResourceRegistry and through Utils.PlaySound on an engine.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Game.Content.Audio;
using static PyramidRally.Game.Tests.Audio.ClipMeasures;

namespace PyramidRally.Game.Tests.Audio;

/// <summary>The game's synthesised sounds: one for every name the game plays, clean, and the same on every run.</summary>
public class SoundBankTests
{
    /// <summary>
    /// Five tunes, ten effects and the hum make 16 names. A new sound has to be added to a list in
    /// ClipMeasures as well as to the bank, or the name test fails.
    /// </summary>
    private static readonly string[] s_table = Music.Concat(OneShots).Append(LoopingEffect).ToArray();

    public static TheoryData<string> AllNames => new(s_table);
    public static TheoryData<string> MusicNames => new(Music);
    public static TheoryData<string> OneShotNames => new(OneShots);
    public static TheoryData<string> LoopNames => new(Music.Append(LoopingEffect));

    [Fact]
    public void Names_are_exactly_the_sounds_the_game_plays()
    {
        // Both sides are sorted, so the bank may list its names in any order, but a missing, extra
        // or repeated name fails. Ordinal order keeps "Btn" and "btn" as two entries.
        Assert.Equal(s_table.Order(StringComparer.Ordinal),
            SoundBank.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_a_normalised_mono_clip_without_offset(string name)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.All(clip.Samples, x => Assert.True(float.IsFinite(x)));
        var peak = Peak(clip.Samples);
        // The lower bound catches a clip that is nearly silent, the upper one a clip that would be
        // cut off at full scale.
        Assert.InRange(peak, 0.3f, 1f);
        // An offset of 0.005 is about -46 dB under full scale: nothing a speaker would push.
        Assert.InRange(Mean(clip.Samples), -0.005, 0.005);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void Effects_are_short_and_start_and_end_in_silence(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, 0.03f, 2.5f);
        Assert.InRange(Math.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.01f);
        // The last 5 ms are already a fade, not a sound cut off mid-way.
        var tail = Samples(clip, 0.005);
        Assert.InRange(Rms(s.AsSpan(s.Length - tail)), 0, 0.02);
        // The sound itself is there: loud somewhere in its first half.
        Assert.True(Peak(s[..(s.Length / 2)]) > 0.3f, $"{name} is quiet in its first half");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void A_music_clip_knows_its_length_before_its_samples_are_rendered(string name)
    {
        // Taken from the bank and not from the shared cache, where another test may already have
        // read the samples and set Rendered.
        var clip = SoundBank.Create(name);
        Assert.False(clip.Rendered, $"{name} was rendered before anything read it");
        var length = clip.Length;
        Assert.Equal(length, Clip(name).Length);
        // Arguments are evaluated left to right, so SampleCount is read before Samples triggers
        // the rendering. The promised count is thus compared with what is really produced.
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
        Assert.True(clip.Rendered);
        Assert.Equal(Clip(name).Samples, clip.Samples);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loops_last_between_16_and_32_seconds(string name)
    {
        Assert.InRange(Clip(name).Length, 16f, 32f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_wrap_from_the_last_sample_to_the_first_without_a_click(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        var jump = Math.Abs(s[0] - s[^1]);
        // The limit follows the clip's own waveform, so a bright tune may jump further than a soft
        // one. With 11 samples there are 10 sorted steps, and index (int)(0.9 * 9) = 8 picks the
        // ninth smallest.
        Assert.True(jump <= StepPercentile(s, 0.9),
            $"{name}: the wrap jumps {jump:F4}, more than 90 % of neighbouring steps ({StepPercentile(s, 0.9):F4})");
        // And the loop keeps going up to its end instead of fading out (which would leave a hole each time round).
        var quarter = Samples(clip, 0.25);
        // A quarter of the whole loop's RMS is about 12 dB below its average level, which leaves
        // room for a quiet bar but not for a fade.
        Assert.True(Rms(s.AsSpan(s.Length - quarter)) > 0.25 * Rms(s), $"{name} fades out before it wraps");
        Assert.True(Rms(s.AsSpan(0, quarter)) > 0.25 * Rms(s), $"{name} fades in after it wraps");
    }

    [Fact]
    public void Every_clip_is_its_own_sound()
    {
        var names = SoundBank.Names.ToArray();
        for (var a = 0; a < names.Length; a++)
            for (var b = a + 1; b < names.Length; b++)
            {
                // Starting b after a compares each pair once: 16 names give 120 pairs.
                var x = Clip(names[a]).Samples;
                var y = Clip(names[b]).Samples;
                Assert.False(x.Length == y.Length && x.AsSpan().SequenceEqual(y), $"{names[a]} and {names[b]} are the same");
            }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Rendering_again_gives_the_same_samples(string name)
    {
        // The cached clip and a fresh one must match sample for sample, so any noise in a sound
        // needs a fixed seed.
        Assert.Equal(Clip(name).Samples, SoundBank.Create(name).Samples);
    }

    /// <summary>
    /// Names are matched with their exact case and without the folder: "BTN" is neither click, "5"
    /// is one past the last match tune, and "Sounds/get" is a resource path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("BTN")]
    [InlineData("5")]
    [InlineData("Sounds/get")]
    public void An_unknown_name_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => SoundBank.Create(name));
    }

    [Fact]
    public void Registered_clips_load_by_path_and_the_two_clicks_stay_apart()
    {
        var registry = new ResourceRegistry();
        SoundBank.RegisterAll(registry);
        foreach (var name in SoundBank.Names)
            Assert.Equal(name, registry.Load<AudioClip>("Sounds/" + name)?.Name);

        var bold = registry.Load<AudioClip>("Sounds/Btn");
        var light = registry.Load<AudioClip>("Sounds/btn");
        Assert.NotSame(bold, light);
        Assert.Equal(Clip("Btn").Samples, bold!.Samples);
        Assert.Equal(Clip("btn").Samples, light!.Samples);
        // Paths are also found when only their case differs, yet "Btn" and "btn" above must each
        // give their own clip, so an exact spelling has to win over a loose match.
        Assert.Equal("startBg", registry.Load<AudioClip>("sounds/STARTBG")?.Name);
        Assert.Null(registry.Load<AudioClip>("Sounds/missing"));
    }

    [Fact]
    public void The_game_plays_the_start_click_and_the_other_click_as_two_sounds()
    {
        var engine = new PyramidRally.Engine.Engine();
        SoundBank.RegisterAll(engine.Resources);
        // A new dictionary carries no AudioSource over from another test, and its ordinal comparer
        // treats "Btn" and "btn" as different keys.
        Utils.g_dt = new Dictionary<string, AudioSource>(StringComparer.Ordinal);

        var bold = Utils.PlaySound("Btn", false, 1);
        var light = Utils.PlaySound("btn", false, 1);
        var hum = Utils.PlaySound("strong", true, 1);

        Assert.Equal("Btn", bold.Clip?.Name);
        Assert.Equal("btn", light.Clip?.Name);
        Assert.True(hum.IsPlaying);
        // History lists the plays in the order they were started, so this also shows that each
        // call reached the backend once.
        var played = ((HeadlessAudioBackend)engine.Audio).History.Select(p => p.Clip);
        Assert.Equal(new[] { "Btn", "btn", "strong" }, played);
    }
}
