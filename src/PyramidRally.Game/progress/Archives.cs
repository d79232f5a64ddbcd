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

    /// <summary>The archive stored under <paramref name="key"/>, or nothing when the key is missing, empty or unreadable.</summary>
    public static T? Load<T>(string key, Func<T, System.Collections.IList?> list) where T : class
    {
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return null;
        try
        {
            var archive = JsonSerializer.Deserialize(text, Info<T>());
            var items = archive is null ? null : list(archive);
            if (items is null || items.Contains(null)) throw new JsonException("the list or one of its entries is missing");
            return archive;
        }
        catch (JsonException e)
        {
            // The game only stores text it wrote itself; damaged text falls back to the default table.
            Debug.LogError($"archive \"{key}\" could not be read ({e.Message}); using the default table");
            return null;
        }
    }
}

public sealed class ArchiveClothes : ICatalogueArchive<Clothes>
{
    public List<Clothes> m_listClothes = new();
    // Explicit, so the stored JSON holds only the list field.
    string ICatalogueArchive<Clothes>.Key => "velmorasClothes";
    List<Clothes> ICatalogueArchive<Clothes>.Items { get => m_listClothes; set => m_listClothes = value; }
    public List<Clothes> GetClotheses() => m_listClothes;
    public void SetClotheses(List<Clothes> list) => m_listClothes = list;
    public ArchiveClothes? Load() => ArchiveJson.Load<ArchiveClothes>("velmorasClothes", a => a.m_listClothes);
}

public sealed class ArchivePompom : ICatalogueArchive<Pompom>
{
    public List<Pompom> m_listPompom = new();
    string ICatalogueArchive<Pompom>.Key => "velmorasPompom";
    List<Pompom> ICatalogueArchive<Pompom>.Items { get => m_listPompom; set => m_listPompom = value; }
    public List<Pompom> GetPompoms() => m_listPompom;
    public void SetPompoms(List<Pompom> list) => m_listPompom = list;
    public ArchivePompom? Load() => ArchiveJson.Load<ArchivePompom>("velmorasPompom", a => a.m_listPompom);
}

public sealed class ArchiveLevel
{
    public List<Level> m_listLevel = new();
    public List<Level> GetLevels() => m_listLevel;
    public void SetLevels(List<Level> list) => m_listLevel = list;
    public ArchiveLevel? Load() => ArchiveJson.Load<ArchiveLevel>("velmorasLevel", a => a.m_listLevel);
}

public sealed class ArchiveSign
{
    public List<SignItem> m_listSign = new();
    public List<SignItem> GetSign() => m_listSign;
    public void SetSign(List<SignItem> list) => m_listSign = list;
    public ArchiveSign? Load() => ArchiveJson.Load<ArchiveSign>("velmorasSign", a => a.m_listSign);
}
