/*
 * Loads a saved store file through the catalogue managers and writes it out again, to prove that
 * the stored form has not shifted. Two engines take turns: the first works on a copy of the
 * fixture in one temporary folder, the second on an empty folder. The managers and local values
 * carry the data across, since PlayerPrefs works on the engine made last.
 */
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests.Progress;

/// <summary>
/// A store file written by an earlier build of the game (its archives went through the reflection serialiser)
/// must read back into the same catalogues and be written again byte for byte.
/// </summary>
public class StoredArchiveFormatTests
{
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "Progress", "Stores", "reflection-era-store.json");

    [Fact]
    public void An_earlier_store_reads_into_the_catalogues_and_writes_back_unchanged()
    {
        var oldDir = Directory.CreateTempSubdirectory("pr-old-store-").FullName;
        var newDir = Directory.CreateTempSubdirectory("pr-new-store-").FullName;
        try
        {
            // A copy, so that nothing done through the store can touch the fixture that the result
            // is compared with.
            File.Copy(Fixture, Path.Combine(oldDir, FileKeyValueStore.FileName));
            var log = new PyramidRally.Engine.Log();
            _ = new PyramidRally.Engine.Engine(new PyramidRally.Engine.EngineOptions { Store = new FileKeyValueStore(oldDir, log), Log = log });

            var clothes = new ClothesManager();
            clothes.Load();
            var pompoms = new PompomManager();
            pompoms.Load();
            var levels = new LevelManager();
            levels.Load();
            var sign = new ArchiveSign().Load();
            // Read into locals now, because after the second engine is made PlayerPrefs no longer
            // sees the old store.
            var diamonds = PlayerPrefs.GetInt("diamonds");
            var nickname = PlayerPrefs.GetString("nickname");

            // Both engines share this log, so the check stands here to cover the loading of the
            // old store alone.
            Assert.DoesNotContain(log.Lines, l => l.Level == PyramidRally.Engine.LogLevel.Error);
            Assert.Equal(13, clothes.GetCurClothes()!.iId);
            Assert.Equal(new[] { 10, 13 }, clothes.GetClotheses().Where(c => c.bUnlocked).Select(c => c.iId));
            Assert.Equal((3, 2, 1000), (clothes.GetClothesById(15)!.iAdTotalTimes, clothes.GetClothesById(15)!.iAdCurTimes, clothes.GetClothesById(15)!.iPrice));
            Assert.Equal(4, pompoms.GetCurPompom()!.iId);
            Assert.Equal(9, pompoms.GetPompoms().Count);
            // Above int.MaxValue (2,147,483,647), so the price has to be read as a long.
            Assert.Equal(3_000_000_000L, levels.GetLevels()[1].lPrice);
            Assert.True(levels.GetLevels()[1].bUnlocked);
            Assert.NotNull(sign);
            Assert.Equal(new[] { (1, 50, true), (2, 80, true), (3, 120, false) }, sign.GetSign().Select(s => (s.iDay, s.iDiamond, s.bSigned)));

            // The same values written by this build into a fresh store, in the same order.
            _ = new PyramidRally.Engine.Engine(new PyramidRally.Engine.EngineOptions { Store = new FileKeyValueStore(newDir, log), Log = log });
            PlayerPrefs.SetInt("diamonds", diamonds);
            clothes.Save();
            pompoms.Save();
            levels.Save();
            PlayerPrefs.SetString("velmorasSign", ArchiveJson.ToJson(sign));
            PlayerPrefs.SetString("nickname", nickname);

            // Text first for a readable difference; the bytes then catch what ReadAllText hides,
            // such as a byte order mark.
            Assert.Equal(File.ReadAllText(Fixture), File.ReadAllText(Path.Combine(newDir, FileKeyValueStore.FileName)));
            Assert.Equal(File.ReadAllBytes(Fixture), File.ReadAllBytes(Path.Combine(newDir, FileKeyValueStore.FileName)));
        }
        finally
        {
            Directory.Delete(oldDir, true);
            Directory.Delete(newDir, true);
        }
    }
}
