using System.Globalization;
using System.Text.Json;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Drills;

/// <summary>The stored values a kill drill compares: every key with its value as filed.</summary>
public sealed record StoreState(IReadOnlyDictionary<string, string> Values)
{
    private static readonly string[] s_known = ["diamonds", "characterLevel", "takeDancersCount", "curLevel", "level2Locked", "privacy", "lastSignedTm", "velmorasClothes", "velmorasPompom", "velmorasLevel", "velmorasSign"];

    public static StoreState Of(FileKeyValueStore store)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var keys = File.Exists(store.FilePath) ? ReadKeys(store.FilePath) : [];
        foreach (var key in keys.Concat(s_known).Distinct(StringComparer.Ordinal))
        {
            var (number, text) = store.Raw(key);
            if (number is { } n) values[key] = n.ToString(CultureInfo.InvariantCulture);
            else if (text is not null) values[key] = text;
        }
        return new StoreState(values);
    }

    private static List<string> ReadKeys(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var keys = new List<string>();
        foreach (var table in new[] { "ints", "strings" })
            if (doc.RootElement.TryGetProperty(table, out var t))
                foreach (var p in t.EnumerateObject()) keys.Add(p.Name);
        return keys;
    }

    public string? this[string key] => Values.TryGetValue(key, out var v) ? v : null;

    public int Number(string key, int missing) => int.TryParse(this[key], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : missing;

    /// <summary>The keys whose values differ between the two states.</summary>
    public static List<string> Changed(StoreState a, StoreState b) =>
        a.Values.Keys.Union(b.Values.Keys).Where(k => a[k] != b[k]).Order(StringComparer.Ordinal).ToList();

    public static string Diff(StoreState a, StoreState b) =>
        string.Join("; ", Changed(a, b).Select(k => $"{k}: {Short(a[k])} -> {Short(b[k])}"));

    private static string Short(string? v) => v is null ? "(missing)" : v.Length > 40 ? v[..40] + "..." : v;
}

/// <summary>
/// The whole actions of the game, told by what one write changed. Anything else (a price paid without its goods,
/// goods without their price, a date signed without its calendar or its diamonds) is half an action.
/// </summary>
public static class WholeActions
{
    private sealed record Item(int Id, bool Unlocked, int Price, bool Worn, int AdTotal, int AdCount);

    /// <summary>The name of the whole action that takes <paramref name="a"/> to <paramref name="b"/>, or null when it is half of one.</summary>
    public static string? Classify(StoreState a, StoreState b)
    {
        var changed = StoreState.Changed(a, b);
        if (changed.Count == 0) return "unchanged";
        int paid = a.Number("diamonds", 0) - b.Number("diamonds", 0);
        var rest = changed.Where(k => k != "diamonds").ToList();

        if (rest.Count == 0) return paid < 0 ? "diamonds earned" : null; // only the shop and the level-up take diamonds, never alone
        if (rest.SequenceEqual(["characterLevel"]))
        {
            int from = a.Number("characterLevel", 1), to = b.Number("characterLevel", 1);
            if (to != from + 1) return null;
            return paid == from * 100 ? "level-up for diamonds" : paid == 0 ? "level-up by video" : null;
        }
        if (rest.Count == 1 && rest[0] is "velmorasClothes" or "velmorasPompom")
            return Catalogue(a[rest[0]], b[rest[0]], paid, rest[0] == "velmorasClothes" ? 10 : 1);
        if (rest.SequenceEqual(["lastSignedTm", "velmorasSign"]))
            return paid < 0 ? "sign-in with its diamonds" : null;
        if (paid != 0) return null;
        if (rest.SequenceEqual(["curLevel", "level2Locked"]))
            return b["curLevel"] == "level2" && b["level2Locked"] == "false" ? "second arena unlocked" : null;
        if (rest.Count == 1 && rest[0] is "curLevel" or "takeDancersCount" or "privacy" || rest.All(k => !Progress(k)))
            return "setting " + string.Join(",", rest);
        return null;
    }

    private static bool Progress(string key) => key is "diamonds" or "characterLevel" or "curLevel" or "level2Locked" or "lastSignedTm"
        or "velmorasClothes" or "velmorasPompom" or "velmorasSign" or "velmorasLevel" or "takeDancersCount" or "privacy";

    /// <summary>One catalogue change: a purchase with its price, a video counted (the last one unlocks), or another item worn.</summary>
    private static string? Catalogue(string? before, string? after, int paid, int firstId)
    {
        if (after is null) return null;
        var old = before is null ? [] : Items(before);
        var now = Items(after);
        var bought = now.Where(n => n.Unlocked && !(old.Find(o => o.Id == n.Id)?.Unlocked ?? n.Id == firstId)).ToList();
        var counted = now.Where(n => n.AdCount > (old.Find(o => o.Id == n.Id)?.AdCount ?? 0)).ToList();
        if (bought.Count > 1 || counted.Count > 1) return null;
        if (bought.Count == 1)
        {
            var item = bought[0];
            if (paid == item.Price && counted.Count == 0) return "purchase with its price";
            if (paid == 0 && counted.Count == 1 && counted[0].Id == item.Id && item.AdCount >= item.AdTotal) return "unlocked by its last video";
            return null;
        }
        if (paid != 0) return null;
        if (counted.Count == 1) return "a video counted";
        return "another item worn";
    }

    private static List<Item> Items(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = doc.RootElement.EnumerateObject().First().Value;
        return list.EnumerateArray().Select(e => new Item(
            e.GetProperty("iId").GetInt32(), e.GetProperty("bUnlocked").GetBoolean(), e.GetProperty("iPrice").GetInt32(),
            e.GetProperty("bDefault").GetBoolean(), e.GetProperty("iAdTotalTimes").GetInt32(), e.GetProperty("iAdCurTimes").GetInt32())).ToList();
    }
}
