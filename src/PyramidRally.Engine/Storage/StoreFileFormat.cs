/*
 * Converts two key/value tables to indented UTF-8 JSON bytes and back, leaving file access to the
 * caller. Write streams both tables out under a version number. Read parses the bytes, checks the
 * version before touching either table, then fills the caller's dictionaries, integers first so
 * that the strings can be checked against them. Read adds to the dictionaries without clearing
 * them, and a failure part-way leaves the entries already stored.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PyramidRally.Engine.Storage;

/// <summary>
/// The text of the store file: {"version":1,"ints":{"key":1,...},"strings":{"key":"text",...}}. A key lives in
/// exactly one of the two tables.
/// </summary>
internal static class StoreFileFormat
{
    /// <summary>
    /// Read accepts only this exact number, so raising it makes files with the old one fail with
    /// FormatException.
    /// </summary>
    public const int Version = 1;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // Keep non-Latin text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The two tables must share no key: both entries would be written, and Read would then refuse
    /// the result.
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes its pending bytes into the buffer, so the final newline
        // must be added after this block.
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("ints");
            foreach (var (key, value) in ints) writer.WriteNumber(key, value);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (key, value) in strings) writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes into the two tables.</summary>
    /// <exception cref="JsonException">The bytes are not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a store of this version.</exception>
    public static void Read(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        // The JSON parser rejects a byte order mark, so one left by a text editor is cut off
        // first.
        if (bytes.Span.StartsWith(bom)) bytes = bytes[bom.Length..];

        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        if (!root.TryGetProperty("version", out var version)) throw new FormatException("no version");
        // The kind is tested first because TryGetInt32 throws on anything but a number; 1.0 and
        // "1" are both refused.
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != Version)
            throw new FormatException($"unsupported version {version.GetRawText()}");

        // A missing table counts as empty.
        if (root.TryGetProperty("ints", out var intTable))
        {
            RequireObject(intTable, "ints");
            foreach (var entry in intTable.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                    throw new FormatException($"ints entry {Quote(entry.Name)} is not a 32-bit integer");
                // If a key is repeated within the table, the last value wins.
                ints[entry.Name] = value;
            }
        }

        if (root.TryGetProperty("strings", out var stringTable))
        {
            RequireObject(stringTable, "strings");
            foreach (var entry in stringTable.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"strings entry {Quote(entry.Name)} is not a string");
                if (ints.ContainsKey(entry.Name))
                    throw new FormatException($"key {Quote(entry.Name)} is both an integer and a string");
                strings[entry.Name] = entry.Value.GetString()!;
            }
        }
    }

    private static void RequireObject(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"{name} is not an object");
    }

    /// <summary>
    /// Escapes control characters, so a line break in a key shows as \n and the message stays on
    /// one line.
    /// </summary>
    private static string Quote(string key) => "\"" + JsonEncodedText.Encode(key).ToString() + "\"";
}
