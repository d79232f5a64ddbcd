using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>Reading and writing the catalogue archives as compact JSON text in the store.</summary>
internal static class ArchiveJson
{
    // Through the compile-time serialisers: nothing here depends on reflection, so trimming cannot break it.
    private static readonly ArchiveJsonContext s_context = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    private static JsonTypeInfo<T> Info<T>() =>
        s_context.GetTypeInfo(typeof(T)) as JsonTypeInfo<T> ?? throw new InvalidOperationException($"{typeof(T).Name} is not an archive type");

    public static string ToJson<T>(T archive) => JsonSerializer.Serialize(archive, Info<T>());

    /// <summary>
    /// The list stored under <paramref name="key"/>, or nothing when the key is missing, empty or holds no readable
    /// entry. Damaged text is salvaged entry by entry: an entry that cannot be read, fails <paramref name="check"/>
    /// or repeats an id is dropped with an error line naming the key, and the others are kept. Text that breaks off
    /// or stops being JSON keeps every whole entry before the break (what the player owned there stays owned).
    /// </summary>
    public static List<TItem>? LoadList<TItem>(string key, string member, Func<TItem, int> id, Func<TItem, string?> check) where TItem : class =>
        LoadList(key, member, id, check, out _);

    /// <summary>As above; <paramref name="broken"/> tells whether the text broke off, so entries after the break are missing.</summary>
    public static List<TItem>? LoadList<TItem>(string key, string member, Func<TItem, int> id, Func<TItem, string?> check, out bool broken) where TItem : class
    {
        broken = false;
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return null;
        var list = new List<TItem>();
        var ids = new HashSet<int>();
        int index = 0;

        void Take(JsonElement element)
        {
            string? problem;
            TItem? item = null;
            try
            {
                item = element.ValueKind == JsonValueKind.Object ? element.Deserialize(Info<TItem>()) : null;
                problem = item is null ? "it is not an object" : check(item) ?? (ids.Add(id(item)) ? null : $"its id {id(item)} is already listed");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                problem = e.Message;
            }
            if (problem is null) list.Add(item!);
            else Debug.LogError($"archive \"{key}\" entry {index} could not be read ({problem}); dropped");
            index++;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(member, out var array) || array.ValueKind != JsonValueKind.Array)
                throw new JsonException($"no list \"{member}\"");
            foreach (var element in array.EnumerateArray()) Take(element);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            var whole = WholeEntries(text, member, out long brokeAt);
            if (whole.Count == 0)
            {
                // The game only stores text it wrote itself; text with no whole entry falls back to the default table.
                Debug.LogError($"archive \"{key}\" could not be read ({e.Message}); using the default table");
                return null;
            }
            broken = true;
            foreach (var entry in whole)
            {
                using var one = JsonDocument.Parse(entry);
                Take(one.RootElement);
            }
            Debug.LogError($"archive \"{key}\" breaks off at byte {brokeAt} ({e.Message}); {list.Count} whole entries before it are kept, the rest is lost");
        }
        if (list.Count == 0 && index > 0)
        {
            Debug.LogError($"archive \"{key}\" has no readable entry; using the default table");
            return null;
        }
        return list;
    }

    /// <summary>The text of each whole object in the list <paramref name="member"/>, up to where the text stops being JSON.</summary>
    private static List<byte[]> WholeEntries(string text, string member, out long brokeAt)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var found = new List<byte[]>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 64 });
        brokeAt = bytes.Length;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return found;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool ours = reader.ValueTextEquals(member);
                reader.Read();
                if (!ours || reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    long start = reader.TokenStartIndex;
                    bool isObject = reader.TokenType == JsonTokenType.StartObject;
                    reader.Skip();
                    if (isObject) found.Add(bytes[(int)start..(int)reader.BytesConsumed]);
                }
                return found;
            }
        }
        catch (JsonException)
        {
            brokeAt = reader.BytesConsumed;
        }
        return found;
    }

    /// <summary>The rules every catalogue entry keeps: a known id, no negative price or count.</summary>
    public static string? CheckItem(CatalogueItem item, int firstId, int lastId)
    {
        if (item.iId < firstId || item.iId > lastId) return $"unknown id {item.iId}";
        if (item.iPrice < 0 || item.iAdTotalTimes < 0 || item.iAdCurTimes < 0) return "a negative price or count";
        return null;
    }
}

public sealed class ArchiveClothes : ICatalogueArchive<Clothes>
{
    public List<Clothes> m_listClothes = new();
    // Explicit, so the stored JSON holds only the list field.
    string ICatalogueArchive<Clothes>.Key => "velmorasClothes";
    List<Clothes> ICatalogueArchive<Clothes>.Items { get => m_listClothes; set => m_listClothes = value; }
    List<Clothes>? ICatalogueArchive<Clothes>.LoadItems(out bool broken) =>
        ArchiveJson.LoadList<Clothes>("velmorasClothes", nameof(m_listClothes), c => c.iId, c => ArchiveJson.CheckItem(c, (int)E_ClothesType.Skin_1, (int)E_ClothesType.Skin_9), out broken);
    public List<Clothes> GetClotheses() => m_listClothes;
    public void SetClotheses(List<Clothes> list) => m_listClothes = list;
    public ArchiveClothes? Load() =>
        ArchiveJson.LoadList<Clothes>("velmorasClothes", nameof(m_listClothes), c => c.iId, c => ArchiveJson.CheckItem(c, (int)E_ClothesType.Skin_1, (int)E_ClothesType.Skin_9)) is { } list
            ? new ArchiveClothes { m_listClothes = list }
            : null;
}

public sealed class ArchivePompom : ICatalogueArchive<Pompom>
{
    public List<Pompom> m_listPompom = new();
    string ICatalogueArchive<Pompom>.Key => "velmorasPompom";
    List<Pompom> ICatalogueArchive<Pompom>.Items { get => m_listPompom; set => m_listPompom = value; }
    List<Pompom>? ICatalogueArchive<Pompom>.LoadItems(out bool broken) =>
        ArchiveJson.LoadList<Pompom>("velmorasPompom", nameof(m_listPompom), p => p.iId, p => ArchiveJson.CheckItem(p, (int)E_PompomType.Pompom_1, (int)E_PompomType.Pompom_9), out broken);
    public List<Pompom> GetPompoms() => m_listPompom;
    public void SetPompoms(List<Pompom> list) => m_listPompom = list;
    public ArchivePompom? Load() =>
        ArchiveJson.LoadList<Pompom>("velmorasPompom", nameof(m_listPompom), p => p.iId, p => ArchiveJson.CheckItem(p, (int)E_PompomType.Pompom_1, (int)E_PompomType.Pompom_9)) is { } list
            ? new ArchivePompom { m_listPompom = list }
            : null;
}

public sealed class ArchiveLevel
{
    public List<Level> m_listLevel = new();
    public List<Level> GetLevels() => m_listLevel;
    public void SetLevels(List<Level> list) => m_listLevel = list;
    public ArchiveLevel? Load() =>
        ArchiveJson.LoadList<Level>("velmorasLevel", nameof(m_listLevel), l => l.iId, l => l.iId is < 1 or > 2 ? $"unknown id {l.iId}" : l.lPrice < 0 ? "a negative price" : null) is { } list
            ? new ArchiveLevel { m_listLevel = list }
            : null;
}

public sealed class ArchiveSign
{
    public List<SignItem> m_listSign = new();
    public List<SignItem> GetSign() => m_listSign;
    public void SetSign(List<SignItem> list) => m_listSign = list;
    public ArchiveSign? Load() =>
        ArchiveJson.LoadList<SignItem>("velmorasSign", nameof(m_listSign), d => d.iDay, d => d.iDay is < 1 or > 7 ? $"unknown day {d.iDay}" : d.iDiamond < 0 ? "a negative reward" : null) is { } list
            ? new ArchiveSign { m_listSign = list }
            : null;
}
