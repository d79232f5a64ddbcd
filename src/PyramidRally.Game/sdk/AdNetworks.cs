using PyramidRally.Engine;

namespace PyramidRally.Game.Sdk;

/// <summary>Chooses the advertising network of a run from the options and the settings file.</summary>
public static class AdNetworks
{
    public static IAdSdk Create(GameOptions options, string? dataDir, Log log) => new SilentAdSdk();
}
