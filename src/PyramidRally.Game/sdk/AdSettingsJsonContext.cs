using System.Text.Json.Serialization;

namespace PyramidRally.Game.Sdk;

/// <summary>The compile-time serialiser of the ad settings file, so a build without reflection-based JSON reads and writes it.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdSettingsJsonContext : JsonSerializerContext
{
}
