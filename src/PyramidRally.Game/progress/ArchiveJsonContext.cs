using System.Text.Json.Serialization;

namespace PyramidRally.Game;

/// <summary>
/// Compile-time serialisers of the catalogue archives, so a trimmed build reads and writes them without reflection.
/// Members are public fields, written in declaration order (a base class's fields first).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(ArchiveClothes))]
[JsonSerializable(typeof(ArchivePompom))]
[JsonSerializable(typeof(ArchiveLevel))]
[JsonSerializable(typeof(ArchiveSign))]
internal sealed partial class ArchiveJsonContext : JsonSerializerContext
{
}
