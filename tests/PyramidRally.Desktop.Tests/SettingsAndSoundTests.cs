/*
 * Tests stored window settings, the LoopFeed that fills audio chunks, the stick's dead zone and
 * the audio backend without a device. The settings tests save to and load from a
 * MemoryKeyValueStore, wrapped in a CountingStore where the number of writes matters. The feed
 * tests call Fill again and again on one LoopFeed, which remembers its place in the clip between
 * calls. The silent audio test steps an engine, as game time is what ends a sound there.
 */
using System.Numerics;
using PyramidRally.Desktop.Audio;
using PyramidRally.Desktop.Platform;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Desktop.Tests;

public class SettingsAndSoundTests
{
    /// <summary>
    /// Counts calls to the setters, even those that store the value already there, and hands
    /// everything on to Inner. Reads are not counted, so a caller may compare before it writes.
    /// </summary>
    private sealed class CountingStore : IKeyValueStore
    {
        public readonly MemoryKeyValueStore Inner = new();
        public int Writes;
        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; Inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes++; Inner.SetString(key, value); }
        public bool HasKey(string key) => Inner.HasKey(key);
    }

    [Fact]
    public void AnEmptyStoreGivesThePortraitDefault()
    {
        Assert.Equal(new WindowSettings(540, 960, 100, false), WindowSettings.Load(new MemoryKeyValueStore()));
    }

    [Fact]
    public void SettingsSurviveASaveAndLoad()
    {
        var store = new MemoryKeyValueStore();
        new WindowSettings(720, 1280, 35, true).Save(store);
        Assert.Equal(new WindowSettings(720, 1280, 35, true), WindowSettings.Load(store));
        // The key is spelled out here rather than taken from WindowSettings, so renaming it fails
        // the test: values players have already saved would no longer be found.
        Assert.Equal(720, store.GetInt("settings.windowWidth"));
        Assert.Equal(35, store.GetInt("settings.volume"));
    }

    [Theory]
    [InlineData(100, 960)]
    [InlineData(540, 50)]
    [InlineData(99999, 960)]
    [InlineData(-5, -5)]
    public void ASizeOutOfRangeFallsBackToTheDefault(int w, int h)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(WindowSettings.WidthKey, w);
        store.SetInt(WindowSettings.HeightKey, h);
        // A bad size is replaced, not clamped: 99999 becomes 540 and not the largest width
        // allowed.
        var s = WindowSettings.Load(store);
        Assert.Equal((540, 960), (s.Width, s.Height));
    }

    [Theory]
    [InlineData(-20, 0)]
    [InlineData(250, 100)]
    [InlineData(60, 60)]
    public void TheVolumeIsKeptBetweenSilenceAndFull(int stored, int expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(WindowSettings.VolumeKey, stored);
        // Unlike the sizes, a volume out of range moves to the nearest limit: -20 gives 0 and 250
        // gives 100.
        Assert.Equal(expected, WindowSettings.Load(store).VolumePercent);
    }

    [Fact]
    public void SavingUnchangedSettingsWritesNothing()
    {
        // Every store write replaces its file; saving on each resize must not rewrite what is already there.
        var store = new CountingStore();
        var s = new WindowSettings(600, 1000, 80, false);
        s.Save(store);
        // One write for each of the four settings. In an empty store a missing key counts as a
        // change, even for Muted being false.
        Assert.Equal(4, store.Writes);
        s.Save(store);
        Assert.Equal(4, store.Writes);
        (s with { Muted = true }).Save(store);
        // Only the changed setting is written, which takes the count from 4 to 5.
        Assert.Equal(5, store.Writes);
    }

    [Fact]
    public void ALoopingFeedRunsSeamlesslyAcrossChunks()
    {
        // Seven samples against chunks of five make the seam fall at a different place in the
        // chunk each time: the second chunk is 5, 6, 0, 1, 2. Six chunks give 30 samples, so
        // sample i must be i % 7.
        var clip = Enumerable.Range(0, 7).Select(i => (float)i).ToArray();
        var feed = new LoopFeed(clip, loop: true);
        var output = new List<float>();
        var chunk = new float[5];
        for (var k = 0; k < 6; k++)
        {
            feed.Fill(chunk);
            output.AddRange(chunk);
        }
        Assert.Equal(Enumerable.Range(0, 30).Select(i => (float)(i % 7)), output);
        Assert.False(feed.Ended);
    }

    [Fact]
    public void AFeedThatDoesNotLoopEndsInSilence()
    {
        var feed = new LoopFeed(new[] { 1f, 2f, 3f }, loop: false);
        var chunk = new float[5];
        feed.Fill(chunk);
        Assert.Equal(new[] { 1f, 2f, 3f, 0f, 0f }, chunk);
        // Ended is set by the same Fill that runs out of samples, not by the next one.
        Assert.True(feed.Ended);
        // The nines stand for leftovers in a reused buffer: after its end the feed must still
        // overwrite the whole chunk with zeros, or old sound would be heard again.
        chunk.AsSpan().Fill(9);
        feed.Fill(chunk);
        Assert.All(chunk, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void TurningLoopOffLetsTheClipFinish()
    {
        var feed = new LoopFeed(new[] { 1f, 2f, 3f, 4f }, loop: true);
        var chunk = new float[3];
        feed.Fill(chunk);
        // Three of the four samples are used up by now. With looping still on, the next chunk
        // would be 4, 1, 2.
        feed.Loop = false;
        feed.Fill(chunk);
        Assert.Equal(new[] { 4f, 0f, 0f }, chunk);
        Assert.True(feed.Ended);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1f, -1f)]
    public void TheStickHasADeadZoneAndReachesFullTilt(float x, float y, float expectedLength)
    {
        var v = InputReader.ApplyDeadZone(new Vector2(x, y));
        // The sign of expectedLength only gives the direction, so the length is compared without
        // it. A tilt of 0.1 falls in the dead zone and gives 0, while full tilt still reaches 1.
        Assert.Equal(MathF.Abs(expectedLength), v.Length(), 4);
        // One axis is 0 in each row, so the sum x + y carries the sign of the other.
        if (expectedLength != 0) Assert.Equal(MathF.Sign(x + y), MathF.Sign(v.X + v.Y));
    }
}

/// <summary>Without a sound device the backend never calls raylib and sounds last their clip's length of game time.</summary>
public class SilentAudioTests
{
    [Fact]
    public void WithoutADeviceSoundsPlayForTheirLengthAndLoopsUntilStopped()
    {
        var audio = new RaylibAudioBackend(useDevice: false);
        var engine = new PyramidRally.Engine.Engine(new PyramidRally.Engine.EngineOptions { Audio = audio });
        Assert.False(audio.DeviceReady);
        var go = new PyramidRally.Engine.GameObject("Speaker");
        var shot = go.AddComponent<PyramidRally.Engine.Audio.AudioSource>();
        shot.Clip = new PyramidRally.Engine.Audio.AudioClip("beep", new float[4410], 44100); // 0.1 s
        var music = go.AddComponent<PyramidRally.Engine.Audio.AudioSource>();
        music.Clip = new PyramidRally.Engine.Audio.AudioClip("tune", new float[44100], 44100);
        music.Loop = true;
        shot.Play();
        music.Play();
        Assert.True(shot.IsPlaying);
        // Twelve steps make 0.2 s, past the 0.1 s of the shot. The 120 further steps bring the
        // time to 2.2 s, more than two rounds of the one-second tune, so only its loop keeps it
        // playing.
        for (var i = 0; i < 12; i++) engine.Step(1 / 60f);
        Assert.False(shot.IsPlaying);
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        audio.Muted = true;
        audio.Volume = 2f;
        // The volume is limited to 1 without a device too, and muting does not change the value
        // read back.
        Assert.Equal(1f, audio.Volume);
    }
}
