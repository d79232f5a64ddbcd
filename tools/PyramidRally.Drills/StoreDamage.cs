using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PyramidRally.Drills;

/// <summary>
/// One change made to a store: what kind, which key it hit ("" for the file as a whole, "*" for any key) and
/// whether a sound game must notice it with an error line.
/// </summary>
public sealed record Damage(string Kind, string Key, bool Noticeable);

/// <summary>
/// Random damage to a real store file and to the catalogue archives inside it. The file is held as its entries
/// (raw JSON text each), so damage can be byte-exact: broken UTF-8, lone surrogate escapes, duplicate keys.
/// </summary>
public sealed class StoreDamage
{
    public static readonly string[] Archives = ["velmorasClothes", "velmorasPompom", "velmorasLevel", "velmorasSign"];

    private static readonly JsonSerializerOptions s_relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private sealed class Entry(string table, string key, byte[] value)
    {
        public string Table = table;
        public readonly string FiledAs = table;
        public byte[] Key = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(key, s_relaxed));
        public string Name = key;
        public byte[] Value = value;
    }

    private readonly Random m_random;
    private readonly List<Entry> m_entries = new();
    private byte[] m_version = "1"u8.ToArray();
    private readonly List<(string name, byte[] value)> m_extra = new();
    private readonly byte[]? m_check;
    private bool m_recheck;
    private readonly List<Func<byte[], byte[]>> m_afterRender = new();

    public StoreDamage(byte[] sound, Random random)
    {
        m_random = random;
        using var doc = JsonDocument.Parse(sound);
        if (doc.RootElement.TryGetProperty("check", out var check)) m_check = Encoding.UTF8.GetBytes(check.GetRawText());
        foreach (var table in new[] { "ints", "strings" })
            foreach (var e in doc.RootElement.GetProperty(table).EnumerateObject())
                m_entries.Add(new Entry(table, e.Name, Encoding.UTF8.GetBytes(e.Value.GetRawText())));
    }

    public List<Damage> Done { get; } = new();

    // Kinds that replace an entry's whole value, undoing earlier damage to it.
    private static readonly HashSet<string> s_replacing = ["wrong type", "huge number", "extreme number", "deep nesting", "filed under the other type"];

    /// <summary>Applies one to three random kinds of damage and returns the file's bytes.</summary>
    public byte[] Apply()
    {
        int count = 1 + m_random.Next(3);
        for (int i = 0; i < count; i++)
        {
            Damage damage;
            try
            {
                damage = OneDamage();
            }
            catch (Exception e) when (e is InvalidOperationException or JsonException or ArgumentException or FormatException)
            {
                // An earlier change of this round left something this one cannot work on: cut the file instead.
                m_afterRender.Add(b => b.Length < 3 ? [] : b[..m_random.Next(b.Length / 2)]);
                damage = new Damage("truncated", "", true);
            }
            if (s_replacing.Contains(damage.Kind)) Done.RemoveAll(d => d.Key == damage.Key);
            Done.Add(damage);
        }
        var bytes = Render();
        foreach (var f in m_afterRender) bytes = f(bytes);
        return bytes;
    }

    private Damage OneDamage()
    {
        switch (m_random.Next(25))
        {
            case 22:
            case 23:
            case 24:
                return FileUnderOtherType();
            case 0:
            case 1:
                m_afterRender.Add(b =>
                {
                    // Cut inside the text: trailing spaces (padding) cut away would leave it whole.
                    int end = b.Length;
                    while (end > 0 && b[end - 1] is (byte)' ' or (byte)'\n') end--;
                    return end < 2 ? [] : b[..m_random.Next(end - 1)];
                });
                return new Damage("truncated", "", true);
            case 2:
                m_afterRender.Add(b =>
                {
                    b = (byte[])b.Clone();
                    for (int n = 1 + m_random.Next(5); n > 0; n--) b[m_random.Next(b.Length)] = (byte)m_random.Next(256);
                    return b;
                });
                return new Damage("random bytes", "*", false);
            case 3:
            {
                var e = Pick();
                e.Value = Utf8(e.Table == "ints"
                    ? Choose("\"12\"", "true", "null", "[1,2]", "{\"a\":1}", "1.5", "\"\"")
                    : Choose("12", "false", "null", "[\"a\"]", "{\"a\":\"b\"}", "-0.5"));
                return new Damage("wrong type", e.Name, true);
            }
            case 4:
            {
                var e = Pick("ints");
                e.Value = Utf8(Choose("2147483648", "-2147483649", "1e400", "-1e400", "123456789012345678901234567890", "1E9", "0.0001"));
                return new Damage("huge number", e.Name, true);
            }
            case 5:
            {
                var e = Pick("ints");
                int v = m_random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, _ => -m_random.Next(1, 100_000) };
                e.Value = Utf8(v.ToString(CultureInfo.InvariantCulture));
                // A negative balance is not a balance: the game must say so.
                return new Damage("extreme number", e.Name, e.Name == "diamonds" && v < 0);
            }
            case 6:
            {
                var e = Pick("strings");
                byte[][] bad = [[0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], [0x80, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF]];
                e.Value = Splice(e.Value, bad[m_random.Next(bad.Length)]);
                return new Damage("invalid UTF-8", e.Name, true);
            }
            case 7:
            {
                var e = Pick("strings");
                // High halves only: two of them never pair up into a valid character.
                var escape = Utf8(Choose("\\ud800", "\\udbff", "\\ud83d"));
                if (m_random.Next(3) == 0) e.Key = Splice(e.Key, escape);
                else e.Value = Splice(e.Value, escape);
                return new Damage("lone surrogate escape", e.Name, true);
            }
            case 8:
            {
                var e = Pick();
                int depth = Choose(20, 200, 3000, 5000, 60_000);
                bool closed = m_random.Next(4) != 0;
                e.Value = Utf8(new string('[', depth) + (closed ? new string(']', depth) : ""));
                return new Damage("deep nesting", e.Name, true);
            }
            case 9:
            {
                var e = Pick();
                var copy = new Entry(e.Table, e.Name, e.Table == "ints" ? Utf8("7") : Utf8("\"copy\"")) { Key = e.Key };
                m_entries.Insert(m_entries.IndexOf(e) + (m_random.Next(2) == 0 ? 0 : 1), copy);
                return new Damage("duplicate key", e.Name, true);
            }
            case 10:
                if (m_random.Next(200) == 0)
                {
                    m_extra.Add(("padding", Utf8("\"" + new string('a', 65 * 1024 * 1024 + m_random.Next(1024)) + "\"")));
                    return new Damage("file too big", "", true);
                }
                if (m_random.Next(2) == 0) m_entries.Add(new Entry("strings", "padding", Utf8("\"" + new string('x', m_random.Next(1, 8) * 1024 * 1024) + "钻石\"")));
                else m_afterRender.Add(b => [.. b, .. Enumerable.Repeat((byte)' ', m_random.Next(1, 4) * 1024 * 1024)]);
                return new Damage("big file", "", false);
            case 11:
                m_version = Utf8(Choose("2", "\"1\"", "0", "1.0", "null"));
                return new Damage("version", "version", true);
            case 12:
                m_extra.Add((Choose("extra", "ints2", "Strings"), Utf8(Choose("{\"diamonds\":5}", "1", "[{}]"))));
                return new Damage("unknown member", "", true);
            default:
                return DamageArchive();
        }
    }

    /// <summary>
    /// A value filed under the other type with the check sum made to match, as a store that reads sound: an integer
    /// among the texts as its digits (most often the balance), or a text that is a number among the integers. A sound
    /// game reads it across and says so when it reads the key; the balance and the level are read by every run.
    /// </summary>
    private Damage FileUnderOtherType()
    {
        var ints = m_entries.Where(e => e.Table == "ints").ToList();
        var numericTexts = m_entries.Where(e => e.Table == "strings" && IsNumberText(e.Value)).ToList();
        Entry e;
        if (numericTexts.Count > 0 && m_random.Next(4) == 0)
        {
            e = numericTexts[m_random.Next(numericTexts.Count)];
            e.Table = "ints";
            e.Value = Utf8(JsonSerializer.Deserialize<string>(e.Value)!);
        }
        else
        {
            e = ints.FirstOrDefault(x => x.Name == "diamonds" && m_random.Next(2) == 0) ?? ints[m_random.Next(ints.Count)];
            e.Table = "strings";
            e.Value = Utf8(JsonSerializer.Serialize(Encoding.UTF8.GetString(e.Value)));
        }
        m_recheck = true;
        // A value moved back to where the game filed it (two moves in one round) is no damage at all.
        return new Damage("filed under the other type", e.Name, e.Table != e.FiledAs && e.Name is "diamonds" or "characterLevel");
    }

    private static bool IsNumberText(byte[] value)
    {
        try
        {
            return JsonSerializer.Deserialize<string>(value) is { } s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The game's check sum of the entries as they now stand, or null when one of them does not read.</summary>
    private byte[]? Recheck()
    {
        try
        {
            var text = new StringBuilder();
            foreach (var table in new[] { ("ints", "i"), ("strings", "s") })
                foreach (var e in m_entries.Where(x => x.Table == table.Item1).OrderBy(x => x.Name, StringComparer.Ordinal))
                {
                    string value = table.Item1 == "ints"
                        ? int.Parse(Encoding.UTF8.GetString(e.Value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                        : JsonSerializer.Deserialize<string>(e.Value)!;
                    if (JsonSerializer.Deserialize<string>(e.Key) != e.Name) return null;
                    text.Append(table.Item2).Append('\0').Append(e.Name).Append('\0').Append(value).Append('\0');
                }
            if (m_entries.GroupBy(x => x.Name).Any(g => g.Count() > 1)) return null;
            var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
            return Utf8("\"sha256:" + Convert.ToHexStringLower(hash) + "\"");
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or JsonException or ArgumentException)
        {
            return null;
        }
    }

    private Damage DamageArchive()
    {
        var e = m_entries.FirstOrDefault(x => x.Name == Archives[m_random.Next(Archives.Length)] && x.Table == "strings") ?? m_entries.First(x => x.Name == "velmorasClothes");
        string text;
        JsonObject root;
        JsonArray list;
        try
        {
            text = JsonSerializer.Deserialize<string>(e.Value)!;
            root = JsonNode.Parse(text)!.AsObject();
            list = root.First().Value!.AsArray();
            if (list.Count == 0 || list.Any(x => x is not JsonObject)) throw new InvalidOperationException("not a list of records");
        }
        catch (Exception x) when (x is JsonException or InvalidOperationException or ArgumentException)
        {
            // Already damaged by an earlier change of this round: damage the bytes once more instead.
            e.Value = Splice(e.Value, Utf8("}{"));
            return new Damage("archive damaged twice", e.Name, e.Name != "velmorasSign");
        }
        JsonObject Element() => list[m_random.Next(list.Count)]!.AsObject();
        string Field(JsonObject o) => o.ElementAt(m_random.Next(o.Count)).Key;
        (string kind, bool noticeable) result;
        string? raw = null;
        switch (m_random.Next(11))
        {
            case 0:
                // Cut to nothing it would read as never saved, which is no damage to see.
                raw = text[..m_random.Next(1, text.Length - 1)];
                result = ("archive truncated", true);
                break;
            case 1:
            {
                var o = Element();
                o[Field(o)] = m_random.Next(3) switch { 0 => JsonValue.Create("yes"), 1 => new JsonArray(1, 2), _ => JsonValue.Create(1.5) };
                result = ("archive wrong type", true);
                break;
            }
            case 2:
                if (m_random.Next(2) == 0) list[m_random.Next(list.Count)] = JsonValue.Create(5);
                else root[root.First().Key] = new JsonObject { ["a"] = 1 };
                result = ("archive wrong shape", true);
                break;
            case 3:
            {
                var o = Element();
                string f = Field(o);
                string number = Choose("1e400", "2147483648", "-2147483649", "9223372036854775808");
                raw = root.ToJsonString().Replace($"\"{f}\":{o[f]!.ToJsonString()}", $"\"{f}\":{number}");
                // A price of 2^31 is a sound 64-bit arena price.
                result = ("archive huge number", !(f == "lPrice" && number == "2147483648"));
                break;
            }
            case 4:
            {
                var o = Element();
                var numeric = o.Where(p => p.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && p.Key is not ("iId" or "iDay")).Select(p => p.Key).ToList();
                if (numeric.Count == 0) goto case 5;
                o[numeric[m_random.Next(numeric.Count)]] = -m_random.Next(1, 5000);
                result = ("archive negative number", true);
                break;
            }
            case 5:
            {
                var o = Element();
                string id = o.ContainsKey("iId") ? "iId" : "iDay";
                // Ids no catalogue has (8 is a pompom but no calendar day).
                o[id] = id == "iDay" ? Choose(8, 0, -3, 999) : Choose(999, -3, 0, 100_000);
                result = ("archive unknown id", true);
                break;
            }
            case 6:
            {
                var copy = Element().DeepClone().AsObject();
                if (copy.ContainsKey("bUnlocked")) copy["bUnlocked"] = !(copy["bUnlocked"] is JsonValue v && v.TryGetValue(out bool owned) && owned);
                list.Add(copy);
                result = ("archive duplicate id", true);
                break;
            }
            case 7:
            {
                var o = Element();
                o.Remove(Field(o));
                // Missing members read as their defaults by design: an owned mark can go without a word.
                result = ("archive missing member", false);
                break;
            }
            case 8:
                Element()["zExtra"] = 1;
                result = ("archive extra member", false);
                break;
            case 9:
                list[m_random.Next(list.Count)] = "@deep@";
                raw = root.ToJsonString().Replace("\"@deep@\"", new string('[', 300) + new string(']', 300));
                result = ("archive deep nesting", true);
                break;
            default:
                // Only marks that are still booleans: a mark damaged by an earlier change stays damaged.
                foreach (var o in list)
                    if (o is JsonObject x && x["bDefault"] is JsonValue mark && mark.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                        x["bDefault"] = m_random.Next(2) == 0;
                result = ("archive worn marks shuffled", false);
                break;
        }
        raw ??= root.ToJsonString();
        e.Value = Utf8(JsonSerializer.Serialize(raw, s_relaxed));
        // The calendar is read when its panel opens, not at the start, so its damage is only checked for loss.
        return new Damage(result.kind, e.Name, result.noticeable && e.Name != "velmorasSign");
    }

    private byte[] Render()
    {
        var b = new List<byte>();
        b.AddRange("{\"version\":"u8.ToArray());
        b.AddRange(m_version);
        foreach (var table in new[] { "ints", "strings" })
        {
            b.AddRange(Utf8($",\"{table}\":{{"));
            bool first = true;
            foreach (var e in m_entries.Where(x => x.Table == table))
            {
                if (!first) b.Add((byte)',');
                first = false;
                b.AddRange(e.Key);
                b.Add((byte)':');
                b.AddRange(e.Value);
            }
            b.Add((byte)'}');
        }
        var check = m_recheck ? Recheck() ?? m_check : m_check;
        if (check is not null)
        {
            b.AddRange(",\"check\":"u8.ToArray());
            b.AddRange(check);
        }
        foreach (var (name, value) in m_extra)
        {
            b.AddRange(Utf8($",\"{name}\":"));
            b.AddRange(value);
        }
        b.AddRange("}\n"u8.ToArray());
        return b.ToArray();
    }

    private Entry Pick(string? table = null)
    {
        var candidates = m_entries.Where(e => table is null || e.Table == table).ToList();
        return candidates[m_random.Next(candidates.Count)];
    }

    /// <summary>Puts <paramref name="insert"/> inside a JSON string (after its opening quote) or, for other values, in front.</summary>
    private byte[] Splice(byte[] quoted, byte[] insert)
    {
        if (quoted.Length < 2 || quoted[0] != '"') return [.. insert, .. quoted];
        // Not inside an escape: the insert goes right after the opening quote or right before the closing one.
        int at = m_random.Next(2) == 0 ? 1 : quoted.Length - 1;
        return [.. quoted[..at], .. insert, .. quoted[at..]];
    }

    private T Choose<T>(params T[] options) => options[m_random.Next(options.Length)];

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
