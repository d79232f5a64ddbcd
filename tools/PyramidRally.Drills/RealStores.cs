using System.Text.Json;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Drills;

/// <summary>What a store held before it was damaged: the balance and the owned items, as the game read them.</summary>
public sealed record StoreFacts(int Diamonds, int[] OwnedClothes, int[] OwnedPompoms);

/// <summary>A store file written by the game itself after some play-like progress, and what it holds.</summary>
public sealed record RealStore(byte[] Bytes, StoreFacts Facts);

/// <summary>Makes real store files: the game runs on a fresh folder and its own code buys, wears and saves.</summary>
public static class RealStores
{
    public static List<RealStore> Make(int count, int seed)
    {
        var random = new Random(seed);
        var stores = new List<RealStore>();
        for (int i = 0; i < count; i++) stores.Add(MakeOne(random, seed + i));
        return stores;
    }

    private static RealStore MakeOne(Random random, int seed)
    {
        using var folder = new DrillFolder("real-store");
        StoreFacts facts;
        using (var run = new GameRun(folder.Path, seed))
        {
            run.Frames(3);
            var gm = run.Game ?? throw new InvalidOperationException("no game manager after start");
            gm.SetDiamonds(random.Next(4) == 0 ? 0 : random.Next(1, 200_000));
            foreach (var c in gm.m_clothesMg!.GetClotheses()) if (random.Next(3) == 0) c.bUnlocked = true;
            var ownedClothes = gm.m_clothesMg.GetClotheses().Where(c => c.bUnlocked).ToList();
            gm.m_clothesMg.SetCurClothes(ownedClothes[random.Next(ownedClothes.Count)].iId);
            gm.m_clothesMg.Save();
            foreach (var p in gm.m_pompomMg!.GetPompoms()) if (random.Next(3) == 0) p.bUnlocked = true;
            var ownedPompoms = gm.m_pompomMg.GetPompoms().Where(p => p.bUnlocked).ToList();
            gm.m_pompomMg.SetCurPompom(ownedPompoms[random.Next(ownedPompoms.Count)].iId);
            gm.m_pompomMg.Save();
            var store = run.Engine.Store;
            store.SetInt("characterLevel", random.Next(1, 11));
            store.SetString("curLevel", random.Next(2) == 0 ? "level1" : "level2");
            if (random.Next(2) == 0) store.SetString("level2Locked", "false");
            store.SetString("privacy", "agree");
            store.SetString("lastSignedTm", $"2026:12:{random.Next(1, 24):00}");
            store.SetString("velmorasSign", SignArchive(random.Next(0, 8)));
            if (random.Next(2) == 0) store.SetString("velmorasLevel", "{\"m_listLevel\":[{\"iId\":1,\"bUnlocked\":true,\"lPrice\":0},{\"iId\":2,\"bUnlocked\":true,\"lPrice\":1000}]}");
            facts = new StoreFacts(gm.m_iPlayerDiamondsCount, ownedClothes.Select(c => c.iId).Order().ToArray(), ownedPompoms.Select(p => p.iId).Order().ToArray());
        }
        return new RealStore(File.ReadAllBytes(folder.File(FileKeyValueStore.FileName)), facts);
    }

    /// <summary>The calendar in its stored form with the first <paramref name="signed"/> days signed.</summary>
    private static string SignArchive(int signed)
    {
        int[] diamonds = [50, 100, 100, 200, 200, 300, 300];
        var items = diamonds.Select((d, i) => $"{{\"iDay\":{i + 1},\"iDiamond\":{d},\"bSigned\":{(i < signed ? "true" : "false")}}}");
        return "{\"m_listSign\":[" + string.Join(",", items) + "]}";
    }

    /// <summary>What a running game shows of the facts: the balance and the owned items of its catalogues.</summary>
    public static StoreFacts Read(GameManager gm) => new(
        gm.m_iPlayerDiamondsCount,
        gm.m_clothesMg?.GetClotheses().Where(c => c.bUnlocked).Select(c => c.iId).Distinct().Order().ToArray() ?? [],
        gm.m_pompomMg?.GetPompoms().Where(p => p.bUnlocked).Select(p => p.iId).Distinct().Order().ToArray() ?? []);

    internal static JsonDocument Parse(byte[] bytes) => JsonDocument.Parse(bytes);
}
