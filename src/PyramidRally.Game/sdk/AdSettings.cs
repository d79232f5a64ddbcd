using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using PyramidRally.Engine;

namespace PyramidRally.Game.Sdk;

/// <summary>How the local ad network behaves: "local" (a person watches), "auto" (every video plays to the end by itself), "none" (nothing loads), "flaky" (loads fail and verdicts are false at random).</summary>
public enum AdMode { Local, Auto, None, Flaky }

/// <summary>
/// The ad settings of a run, kept in "ads.json" in the data folder (written with the defaults on the first run, so
/// they can be changed by hand); the command line's --ads chooses the mode over the file.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string Mode { get; set; } = "local";
    public string AppId { get; set; } = AdManager.appId;
    public string BannerAdId { get; set; } = AdManager.bannerAdID;
    public string VideoAdId { get; set; } = AdManager.videoAdID;
    public string InterstitialAdId { get; set; } = AdManager.interstitialAdID;

    /// <summary>The share of load requests that are filled (0 to 1).</summary>
    public double FillRate { get; set; } = 0.9;

    public int LoadDelayMinMs { get; set; } = 300;
    public int LoadDelayMaxMs { get; set; } = 1500;

    /// <summary>The sponsored video's countdown.</summary>
    public double VideoSeconds { get; set; } = 5;

    /// <summary>In "flaky" mode: the share of loads that fail and of verdicts that come out false.</summary>
    public double FlakyFailRate { get; set; } = 0.4;

    [JsonIgnore]
    public AdMode ParsedMode => TryParseMode(Mode, out var m) ? m : AdMode.Local;

    public static bool TryParseMode(string? text, out AdMode mode)
    {
        switch (text?.ToLowerInvariant())
        {
            case "local": mode = AdMode.Local; return true;
            case "auto": mode = AdMode.Auto; return true;
            case "none": mode = AdMode.None; return true;
            case "flaky": mode = AdMode.Flaky; return true;
            default: mode = AdMode.Local; return false;
        }
    }

    /// <summary>Reads the file in <paramref name="dataDir"/>; a missing file is written with the defaults, a broken one is reported and the defaults are used.</summary>
    public static AdSettings Load(string? dataDir, Log log)
    {
        if (dataDir is null) return new AdSettings();
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path))
            {
                var fresh = new AdSettings();
                PyramidRally.Engine.Storage.OwnerOnlyFile.WriteAllText(path, JsonSerializer.Serialize(fresh, AdSettingsJsonContext.Default.AdSettings));
                return fresh;
            }
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), AdSettingsJsonContext.Default.AdSettings) ?? new AdSettings();
            return read.Sane(log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"ad settings: {path} could not be read ({e.Message}); using the defaults");
            return new AdSettings();
        }
    }

    private AdSettings Sane(Log log)
    {
        if (!TryParseMode(Mode, out _)) log.Error($"ad settings: unknown mode \"{Mode}\"; using local");
        FillRate = Math.Clamp(double.IsFinite(FillRate) ? FillRate : 1, 0, 1);
        FlakyFailRate = Math.Clamp(double.IsFinite(FlakyFailRate) ? FlakyFailRate : 0.4, 0, 1);
        LoadDelayMinMs = Math.Clamp(LoadDelayMinMs, 0, 60_000);
        LoadDelayMaxMs = Math.Clamp(LoadDelayMaxMs, LoadDelayMinMs, 60_000);
        VideoSeconds = Math.Clamp(double.IsFinite(VideoSeconds) ? VideoSeconds : 5, 0.2, 120);
        return this;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"mode {Mode}, fill rate {FillRate:0.##}, load delay {LoadDelayMinMs}-{LoadDelayMaxMs} ms, video {VideoSeconds:0.#} s");
}

/// <summary>The settings file's compile-time serialiser, so a trimmed build reads and writes it without reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdSettingsJsonContext : JsonSerializerContext
{
}
