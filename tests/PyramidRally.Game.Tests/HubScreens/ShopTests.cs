/*
 * Plays the shop as a customer would and compares three views of each step: the grid with its
 * locks and checks, the preview dancer, and the clothes or pompom manager with its stored text.
 * Tapping a locked item only tries it on; wearing it takes BtnBuy or enough verified videos, while
 * an owned item is worn at the tap. Tests start through Shop, or through Hub on a shared store
 * when a restart matters. The small helpers read the grid by object name, since each item's object
 * is named after its id.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>The shop: the grid, trying on, wearing, buying for diamonds or by videos, and the preview dancer.</summary>
public class ShopTests
{
    private const string Panel = "Canvas/ShopPanel";

    /// <summary>
    /// Compared as a whole string, so the field order, the item order and each price count; a
    /// change to the catalogue or to its saving must change this text too. Item 10 stays unlocked
    /// but gives up bDefault to item 11, so one item alone is worn. The video count of 11 stays 0,
    /// because diamonds paid for it.
    /// </summary>
    private const string AfterBuying11 =
        "{\"m_listClothes\":[{\"iId\":10,\"bUnlocked\":true,\"iPrice\":0,\"bDefault\":false,\"iAdTotalTimes\":0,\"iAdCurTimes\":0},{\"iId\":11,\"bUnlocked\":true,\"iPrice\":500,\"bDefault\":true,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":12,\"bUnlocked\":false,\"iPrice\":500,\"bDefault\":false,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":13,\"bUnlocked\":false,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":14,\"bUnlocked\":false,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":15,\"bUnlocked\":false,\"iPrice\":1000,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":16,\"bUnlocked\":false,\"iPrice\":1200,\"bDefault\":false,\"iAdTotalTimes\":4,\"iAdCurTimes\":0},{\"iId\":17,\"bUnlocked\":false,\"iPrice\":1200,\"bDefault\":false,\"iAdTotalTimes\":4,\"iAdCurTimes\":0},{\"iId\":18,\"bUnlocked\":false,\"iPrice\":1100,\"bDefault\":false,\"iAdTotalTimes\":4,\"iAdCurTimes\":0}]}";

    /// <summary>
    /// Opens the shop on a new store holding just this balance. The caller must dispose the
    /// harness.
    /// </summary>
    private static Harness.GameHarness Shop(int diamonds = 0)
    {
        var h = Hub(Store(diamonds));
        Open(h, "BtnShop");
        return h;
    }

    private static void Tap(Harness.GameHarness h, int id) => h.Press($"{Panel}/Content/{id}/ClickArea");

    /// <summary>
    /// Returns the ids as text in child order, so a test that compares the list checks the order of
    /// the grid as well.
    /// </summary>
    private static List<string> Items(Harness.GameHarness h) => h.Object(Panel + "/Content").Transform.Children.Select(c => c.GameObject.Name).ToList();

    /// <summary>
    /// Needs both the veil and the lock, so an item that shows only one of them drops out and the
    /// expected list no longer matches.
    /// </summary>
    private static List<string> Locked(Harness.GameHarness h) =>
        Items(h).Where(n => h.IsShown($"{Panel}/Content/{n}/Mask") && h.IsShown($"{Panel}/Content/{n}/Lock")).ToList();

    /// <summary>
    /// Gives a list rather than one id, so two items checked at once, or none, fail the comparison.
    /// </summary>
    private static List<string> Checked(Harness.GameHarness h) => Items(h).Where(n => h.IsShown($"{Panel}/Content/{n}/Checked")).ToList();

    /// <summary>
    /// Reads the texture the preview dancer really wears, which may differ from the worn clothes
    /// while something is being tried on.
    /// </summary>
    private static string PreviewOutfit(Harness.GameHarness h) =>
        h.Object(Panel + "/Pos/Dancer").GetComponent<Dancer>()!.Body!.Material!.MainTexture!.Name;

    /// <summary>
    /// Looks only at the first mesh under the left hand's ball, so the right hand is not covered by
    /// this check.
    /// </summary>
    private static string PreviewPompom(Harness.GameHarness h) =>
        h.Object(Panel + "/Pos/Dancer").Transform.Find(Dancer.LeftHolderPath + "/Ball")!.GameObject.GetComponentsInChildren<MeshRenderer>()[0].Material!.MainTexture!.Name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_items_veil_lies_under_its_price_which_reads_as_sharply_as_on_an_owned_one(bool pompoms)
    {
        // 750 diamonds cover the clothes at 500 but not those at 800, so the clothes grid holds
        // prices within reach and beyond it.
        using var h = Shop(750);
        if (pompoms) h.Press(Panel + "/BtnPompom");
        h.Frames(2);
        h.Engine.MakeCurrent();
        Assert.NotEmpty(Locked(h));
        var items = h.Engine.Ui.DrawList();
        bool InShop(UiDrawItem d) => Presentation.CoveredTexts.PathOf(d.Graphic.Transform).StartsWith(Panel + "/Content/", StringComparison.Ordinal);
        var covered = Presentation.CoveredTexts.Find(items, InShop, InShop).ToList();
        Assert.True(covered.Count == 0, string.Join("\n", covered));
        // Guards the check above, which would also pass if no price were drawn at all: the first
        // locked item must show a price with some text.
        Assert.Contains(items, d => d.Graphic is Text t && t.Transform.Parent?.GameObject.Name == Locked(h)[0] && t.GameObject.Name == "Price" && t.Value.Length > 0);
    }

    [Fact]
    public void A_fresh_shop_lists_nine_clothes_eight_locked_the_free_one_checked_and_the_preview_dances_in_it()
    {
        using var h = Shop();
        Assert.Equal(Enumerable.Range(10, 9).Select(i => i.ToString()), Items(h));
        Assert.Equal(Enumerable.Range(11, 8).Select(i => i.ToString()), Locked(h));
        Assert.Equal(new[] { "10" }, Checked(h));
        Assert.Equal("FREE", h.Text(Panel + "/BtnBuy/Price")); // "免费" in Chinese
        Assert.Equal("Skin_1", PreviewOutfit(h));
        Assert.Equal("Pompom_1", PreviewPompom(h));
        Assert.True(h.IsShown("Canvas/StartPanel"));
        // The picture number is the id minus 9, so item 13 must carry Skin_4.
        var image = h.Object(Panel + "/Content/13/Item").GetComponent<Image>()!;
        Assert.Same(Resources.Load<Sprite>("Skin/Skin_4"), image.Sprite);
        var animator = h.Object(Panel + "/Pos/Dancer").GetComponent<PyramidRally.Engine.Animation.Animator>()!;
        h.Seconds(0.5);
        Assert.Equal(ActionNames.Of(E_ActionType.Macarena), animator.CurrentStateName);
    }

    [Fact]
    public void Trying_on_locked_clothes_13_short_of_diamonds_offers_the_supply_and_800_buys_it()
    {
        // One diamond short of the 800 that item 13 costs, so the first purchase has to fail by
        // the smallest margin.
        using var h = Shop(799);
        var wear = Heard(h, "wear");
        Tap(h, 13);
        Assert.Equal(wear + 1, Heard(h, "wear"));
        Assert.Equal("800", h.Text(Panel + "/BtnBuy/Price"));
        Assert.Equal("Skin_4", PreviewOutfit(h));
        Assert.Equal(new[] { "13" }, Checked(h));
        // Trying on moves the check mark and the preview, but the worn clothes stay at 10 until
        // the purchase.
        Assert.Equal(10, h.Game.m_clothesMg!.GetCurClothes()!.iId);

        var btn = Heard(h, "btn");
        h.Press(Panel + "/BtnBuy");
        Assert.Equal(btn + 1, Heard(h, "btn"));
        Assert.Equal(799, Diamonds(h));
        Assert.False(h.Game.m_clothesMg.GetClothesById(13)!.bUnlocked);
        Assert.True(h.IsShown(Panel + "/WatchAdPanel"));
        Assert.Equal("", h.Store.GetString("velmorasClothes"));
        // The offer hid itself (its video ended without a reward): a second short press makes no second offer but says why.
        WatchVideo(h, Panel + "/WatchAdPanel/Frame/BtnWatch", verified: false);
        Assert.False(h.IsShown(Panel + "/WatchAdPanel"));
        h.Press(Panel + "/BtnBuy");
        // The search covers hidden children too, so a second offer would be found even if it were
        // not showing.
        Assert.Single(h.Object(Panel).Transform.Children, c => c.GameObject.Name == "WatchAdPanel");
        Assert.True(h.IsShown("Canvas/Toast"));
        Assert.Equal(799, Diamonds(h));

        // 799 + 1 = 800 meets the price exactly, and the balance must then drop to 0.
        h.Game.AddDiamonds(1);
        var unlock = Heard(h, "unlock");
        h.Press(Panel + "/BtnBuy");
        Assert.Equal(unlock + 1, Heard(h, "unlock"));
        Assert.Equal(0, Diamonds(h));
        Assert.Equal(13, h.Game.m_clothesMg.GetCurClothes()!.iId);
        Assert.DoesNotContain("13", Locked(h));
        // The label keeps its price after the purchase, although the button that carries it is
        // hidden, as checked below.
        Assert.Equal("800", h.Text(Panel + "/BtnBuy/Price"));
        Assert.Contains("{\"iId\":13,\"bUnlocked\":true,\"iPrice\":800,\"bDefault\":true", h.Store.GetString("velmorasClothes"));
        // Bought: the buy button gives way to the worn mark.
        Assert.False(h.IsShown(Panel + "/BtnBuy"));
        Assert.True(h.IsShown(Panel + "/Worn"));
    }

    [Fact]
    public void Buying_clothes_11_with_500_stores_the_exact_catalogue_text()
    {
        using var h = Shop(500);
        Tap(h, 11);
        h.Press(Panel + "/BtnBuy");
        Assert.Equal(AfterBuying11, h.Store.GetString("velmorasClothes"));
        Assert.Equal(0, Diamonds(h));
    }

    [Fact]
    public void The_shop_shows_the_balance_it_covers_on_the_hub_and_follows_a_purchase()
    {
        using var h = Shop(650);
        // A frame passes before the balance is read, here and again after the purchase, so that
        // the label can catch up. Item 11 costs 500, which leaves 650 - 500 = 150.
        h.Frames(1);
        Assert.True(h.IsShown(Panel + "/Balance"));
        Assert.Equal("650", h.Text(Panel + "/Balance/Text"));
        Tap(h, 11);
        h.Press(Panel + "/BtnBuy");
        h.Frames(1);
        Assert.Equal("150", h.Text(Panel + "/Balance/Text"));
    }

    [Fact]
    public void Tapping_an_owned_item_wears_and_saves_it_at_once_even_if_the_shop_is_then_closed()
    {
        var store = Store(600);
        using (var h = Hub(store))
        {
            Open(h, "BtnShop");
            Tap(h, 12);
            h.Press(Panel + "/BtnBuy");
            // Buying 12 also put it on, so this tap has to bring 10 back with no further press
            // before the shop closes.
            Tap(h, 10);
            h.Press(Panel + "/BtnClose");
            h.Seconds(0.3);
            Assert.False(h.IsShown(Panel));
        }
        using (var h = Hub(store))
        {
            // The second hub reads the same store: 10 is worn, 12 is still owned, and 600 - 500 =
            // 100 diamonds remain.
            Assert.Equal(10, h.Game.m_clothesMg!.GetCurClothes()!.iId);
            Assert.True(h.Game.m_clothesMg.GetClothesById(12)!.bUnlocked);
            Assert.Equal(100, store.GetInt("diamonds", 0));
        }
    }

    [Fact]
    public void Switching_tabs_rebuilds_the_grid_on_the_worn_item_and_the_preview_keeps_its_last_look()
    {
        using var h = Shop(300);
        // Item 15 is only tried on, never bought. The preview must still show it (15 - 9 = 6, so
        // Skin_6) after the tab changes, though it is not what the player wears.
        Tap(h, 15);
        h.Press(Panel + "/BtnPompom");
        h.Frames(2);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => i.ToString()), Items(h));
        Assert.Equal(new[] { "1" }, Checked(h));
        Assert.Equal("Skin_6", PreviewOutfit(h));
        // The tab on show has its own button switched off, and the other one stays usable to lead
        // back.
        Assert.False(h.Object(Panel + "/BtnPompom").GetComponent<Button>()!.Interactable);
        Assert.True(h.Object(Panel + "/BtnClothes").GetComponent<Button>()!.Interactable);
        // Pompom ids equal their texture numbers, with no offset as for clothes. This one costs
        // exactly the 300 in the store.
        Tap(h, 3);
        Assert.Equal("Pompom_3", PreviewPompom(h));
        h.Press(Panel + "/BtnBuy");
        Assert.Equal(3, h.Game.m_pompomMg!.GetCurPompom()!.iId);
        Assert.Contains("{\"iId\":3,\"bUnlocked\":true,\"iPrice\":300,\"bDefault\":true", h.Store.GetString("velmorasPompom"));
        Assert.Equal(0, Diamonds(h));
    }

    [Fact]
    public void Items_sold_by_videos_count_each_verified_video_and_unlock_at_the_total()
    {
        // With no diamonds at all, the videos alone can unlock the item.
        using var h = Shop();
        Tap(h, 11);
        Assert.Equal("0/2", h.Text(Panel + "/BtnAd/Price"));
        WatchVideo(h, Panel + "/BtnAd");
        Assert.Equal("1/2", h.Text(Panel + "/BtnAd/Price"));
        Assert.False(h.Game.m_clothesMg!.GetClothesById(11)!.bUnlocked);
        // The count is already in the saved text after the first video, while the item is still
        // locked.
        Assert.Contains("{\"iId\":11,\"bUnlocked\":false,\"iPrice\":500,\"bDefault\":false,\"iAdTotalTimes\":2,\"iAdCurTimes\":1}", h.Store.GetString("velmorasClothes"));
        // An unverified video must leave the count at 1/2, so it takes a third viewing to reach
        // the total of two.
        WatchVideo(h, Panel + "/BtnAd", verified: false);
        Assert.Equal("1/2", h.Text(Panel + "/BtnAd/Price"));
        WatchVideo(h, Panel + "/BtnAd");
        var c = h.Game.m_clothesMg.GetClothesById(11)!;
        Assert.True(c.bUnlocked);
        Assert.Equal(11, h.Game.m_clothesMg.GetCurClothes()!.iId);
        Assert.DoesNotContain("11", Locked(h));
        Assert.Equal(0, Diamonds(h));
        // Of the three videos, only the unverified one may log False.
        Assert.Equal(1, h.LogCount("OnBuyClothAdClosed, isEnded = False"));
    }
}
