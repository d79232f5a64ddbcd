using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace PyramidRally.Engine.Storage;

/// <summary>
/// The text of the store file: {"version":1,"ints":{"key":1,...},"strings":{"key":"text",...},"check":"sha256:..."}.
/// A key lives in exactly one of the two tables. The check sum covers every entry, so damage that still reads as
/// sound JSON (a digit or a letter changed) is seen too; a file without one (an older build's) is read as it is. Reading salvages: every entry that reads well is kept and each one that does not
/// is reported by its key, so one bad value never costs the rest.
/// </summary>
internal static class StoreFileFormat
{
    public const int Version = 1;

    // Deep enough for any file this program writes (depth 2) and for deep junk to be skipped rather than end the read.
    private const int MaxDepth = 4096;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // Keep non-Latin text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var buffer = new MemoryStream();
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
            writer.WriteString("check", Check(ints, strings));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads the file's bytes into the two tables, keeping every entry that reads well. Returns one line per problem
    /// (a dropped entry names its key in quotes); an empty list means the file was sound.
    /// </summary>
    public static List<string> Read(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var problems = new List<string>();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        if (bytes.IsEmpty)
        {
            problems.Add("the file is empty");
            return problems;
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        string where = "the top level";
        bool versionSeen = false;
        string? check = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the top level is not an object");
                return problems;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string member = Name(ref reader);
                where = "member " + Quote(member);
                reader.Read();
                switch (member)
                {
                    case "version":
                        versionSeen = true;
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v) || v != Version)
                            problems.Add($"\"version\" is {Excerpt(ref reader, bytes)}, not {Version}; reading the entries anyway");
                        reader.Skip();
                        break;
                    case "ints":
                    case "strings":
                        if (reader.TokenType != JsonTokenType.StartObject)
                        {
                            problems.Add($"{Quote(member)} is not an object; dropped");
                            reader.Skip();
                            break;
                        }
                        ReadTable(ref reader, bytes, member == "ints", ints, strings, problems, ref where);
                        break;
                    case "check":
                        if (reader.TokenType != JsonTokenType.String || !TryText(ref reader, out check)) check = "";
                        reader.Skip();
                        break;
                    default:
                        problems.Add($"unknown member {Quote(member)}; dropped");
                        reader.Skip();
                        break;
                }
            }
            if (!versionSeen) problems.Add("\"version\" is missing; reading the entries anyway");
            // Anything after the closing brace (a stray brace closes the object early) would be lost without a word.
            where = "the text after the end of the object";
            if (reader.Read()) throw new JsonException("more text follows the end of the object");
            if (problems.Count == 0 && check is not null && check != Check(ints, strings))
                problems.Add("the check sum does not match the entries: the file was changed outside the game; its entries are read as they stand");
        }
        catch (JsonException e)
        {
            problems.Add($"the file breaks off or stops being JSON at byte {reader.BytesConsumed} in {where} ({FirstLine(e.Message)}); anything after it is lost");
        }
        return problems;
    }

    private static void ReadTable(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes, bool isInts,
        Dictionary<string, int> ints, Dictionary<string, string> strings, List<string> problems, ref string where)
    {
        string table = isInts ? "ints" : "strings";
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool named = TryName(ref reader, out string key);
            where = named ? $"{table} entry {Quote(key)}" : $"{table} entry \"{key}\"";
            reader.Read();
            if (!named)
            {
                problems.Add($"{where} has a key that is not valid text; dropped");
                reader.Skip();
                continue;
            }
            if (isInts)
            {
                // A number at the very end of the bytes may have been cut short: 12 of a 1200.
                bool whole = reader.BytesConsumed < bytes.Length;
                if (reader.TokenType == JsonTokenType.Number && whole && reader.TryGetInt32(out int value))
                {
                    if (!ints.TryAdd(key, value))
                    {
                        problems.Add($"ints entry {Quote(key)} appears more than once; the last one is kept");
                        ints[key] = value;
                    }
                }
                else
                {
                    problems.Add($"ints entry {Quote(key)} is {Excerpt(ref reader, bytes)}, not a 32-bit integer; dropped");
                }
            }
            else if (reader.TokenType != JsonTokenType.String)
            {
                problems.Add($"strings entry {Quote(key)} is {Excerpt(ref reader, bytes)}, not a string; dropped");
            }
            else if (!TryText(ref reader, out string text))
            {
                problems.Add($"strings entry {Quote(key)} is not valid text (broken UTF-8 or a lone surrogate); dropped");
            }
            else if (ints.ContainsKey(key))
            {
                problems.Add($"strings entry {Quote(key)} is an integer too; the integer is kept");
            }
            else
            {
                if (strings.ContainsKey(key)) problems.Add($"strings entry {Quote(key)} appears more than once; the last one is kept");
                strings[key] = text;
            }
            reader.Skip();
        }
    }

    /// <summary>"sha256:" and the hash of every entry, in key order, so the order in the file does not matter.</summary>
    private static string Check(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in ints.OrderBy(e => e.Key, StringComparer.Ordinal))
            text.Append("i\0").Append(key).Append('\0').Append(value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\0');
        foreach (var (key, value) in strings.OrderBy(e => e.Key, StringComparer.Ordinal))
            text.Append("s\0").Append(key).Append('\0').Append(value).Append('\0');
        return "sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static string Name(ref Utf8JsonReader reader)
    {
        TryName(ref reader, out string name);
        return name;
    }

    /// <summary>The property name; one that is not valid text is given as it stands in the file.</summary>
    private static bool TryName(ref Utf8JsonReader reader, out string name)
    {
        if (TryText(ref reader, out name)) return true;
        name = Raw(reader.ValueSpan);
        return false;
    }

    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? "";
            // The reader can let invalid UTF-8 through as replacement characters; the raw bytes tell.
            if (!Utf8.IsValid(reader.ValueSpan)) return false;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A short picture of the value at the reader, for the error line.</summary>
    private static string Excerpt(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject: return "an object";
            case JsonTokenType.StartArray: return "an array";
            case JsonTokenType.True:
            case JsonTokenType.False: return "a boolean";
            case JsonTokenType.Null: return "null";
            case JsonTokenType.String: return "a string";
            default:
                var raw = reader.ValueSpan;
                string text = Raw(raw.Length > 24 ? raw[..24] : raw);
                if (reader.BytesConsumed >= bytes.Length) return text + " cut off at the end of the file";
                return raw.Length > 24 ? text + "..." : text;
        }
    }

    private static string Raw(ReadOnlySpan<byte> raw) => Encoding.UTF8.GetString(raw);

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    /// <summary>The key in double quotes as it would stand in JSON text, so odd characters stay visible.</summary>
    public static string Quote(string key) => "\"" + JsonEncodedText.Encode(key, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";
}
