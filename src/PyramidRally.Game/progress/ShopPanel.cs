/*
 * Runs the shop panel: opening it fills a grid with one catalogue, clothes or pompoms, and dresses
 * a preview dancer in what is worn. Clicking an item tries it on, wears it if it is unlocked and
 * makes it the selection, which the buy and video buttons then act on. Catalogue number and
 * selected id together name that entry, so both must agree before the buttons are drawn. Buying
 * spends diamonds at once, while a video goes through a gate whose callback counts it and unlocks
 * the item at the last one. Each change is saved through the catalogue's manager, then the tags
 * and buttons are redrawn.
 */
using System.Globalization;
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The shop: the clothes and pompom catalogues as a grid, a preview dancer wearing what is selected, buying for
/// diamonds or by videos, and wearing what is owned. Short of diamonds, it offers the diamonds supply.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    /// <summary>
    /// 1 is clothes and 2 is pompoms. Entry looks ids up in this catalogue, so an id means nothing
    /// without it.
    /// </summary>
    public int m_iCatalogue = 1;
    /// <summary>
    /// Id of the selected item, which may be locked and so differ from the one worn.
    /// </summary>
    public int m_iCurId;
    /// <summary>
    /// The item a video was asked for, kept apart from the selection so that clicking another item
    /// meanwhile does not move the credit to it.
    /// </summary>
    public Clothes? clothers;
    public Pompom? pompom;

    /// <summary>
    /// Kept in the current GameGlobals rather than in the panel. The gates write it through their
    /// setter, and the video callbacks count nothing while it is false.
    /// </summary>
    public static bool needReward { get => GameGlobals.Current.ShopNeedReward; set => GameGlobals.Current.ShopNeedReward = value; }

    /// <summary>
    /// There is no per-frame work here: the display changes on enabling, clicks and video
    /// callbacks.
    /// </summary>
    protected override bool WantsUpdate => false;

    private static GameManager Gm => GameManager.GetInst();

    /// <summary>
    /// Clothes ids run 9 ahead of their picture numbers, so clothes 10 loads "Skin/Skin_1"; pompom
    /// ids are used as they are, so pompom 1 loads "PompomSkin/Pompom_1".
    /// </summary>
    public static string IconOf(int catalogue, int iId) => catalogue == 1 ? "Skin/Skin_" + (iId - 9).ToString(CultureInfo.InvariantCulture) : "PompomSkin/Pompom_" + iId.ToString(CultureInfo.InvariantCulture);

    public static string PriceCaption(CatalogueItem item) => item.iPrice == 0 ? Content.GameTexts.Get(Content.TextId.Free) : item.iPrice.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the price rule's caption on a text: the free word follows the language setting.</summary>
    private static void ShowPrice(Text text, CatalogueItem item)
    {
        if (item.iPrice == 0) text.Show(Content.TextId.Free);
        else text.Value = PriceCaption(item);
    }

    protected override void OnEnable()
    {
        // Set before SetClothes, whose ShowSelection looks the worn id up in this catalogue.
        m_iCatalogue = 1;
        SetClothes();
        LoadModel();
    }

    /// <summary>
    /// Fills the grid and selects the worn item, but leaves m_iCatalogue to the caller. The button
    /// of the open catalogue is switched off and the other one on.
    /// </summary>
    public void SetClothes()
    {
        SetInteractable("BtnClothes", false);
        SetInteractable("BtnPompom", true);
        LoadClothes();
        // With no manager or nothing worn, the selection falls back to id 10, the clothes with the
        // first picture.
        m_iCurId = Gm.m_clothesMg?.GetCurClothes()?.iId ?? 10;
        ShowSelection();
    }

    public void SetPompom()
    {
        SetInteractable("BtnClothes", true);
        SetInteractable("BtnPompom", false);
        LoadPompom();
        m_iCurId = Gm.m_pompomMg?.GetCurPompom()?.iId ?? 1;
        ShowSelection();
    }

    public void LoadClothes()
    {
        var mg = Gm.m_clothesMg;
        if (mg is null) return;
        Fill(1, mg.GetClotheses(), mg.GetCurClothes());
    }

    public void LoadPompom()
    {
        var mg = Gm.m_pompomMg;
        if (mg is null) return;
        Fill(2, mg.GetPompoms(), mg.GetCurPompom());
    }

    /// <summary>
    /// Rebuilds the grid from nothing, so it can be called on each change of catalogue. If the
    /// content node or the item template is missing it returns before clearing, and the old grid
    /// stays.
    /// </summary>
    private void Fill<T>(int catalogue, List<T> entries, T? current) where T : CatalogueItem
    {
        var content = Transform.Find("Content");
        var template = Resources.Load<Template>("Prefabs/ShopItem");
        if (content is null || template is null) return;
        Utils.DestroyAllChildren(content);
        foreach (var entry in entries)
        {
            var item = Instantiate(template, content);
            // The id as a name is the key to the item from here on: OnClick and RefreshTags parse
            // it back, and HideLock finds the item by it.
            item.Name = entry.iId.ToString(CultureInfo.InvariantCulture);
            var t = item.Transform;
            // The handler keeps this pass's own t, so each item reports itself when clicked.
            t.Find("ClickArea")?.GameObject.GetComponent<Button>()?.AddListener(() => OnClick(t));
            if (!entry.bUnlocked)
            {
                t.Find("Mask")?.GameObject.SetActive(true);
                t.Find("Lock")?.GameObject.SetActive(true);
            }
            var image = t.Find("Item")?.GameObject.GetComponent<Image>();
            if (image is not null) image.Sprite = Resources.Load<Sprite>(IconOf(catalogue, int.Parse(item.Name, CultureInfo.InvariantCulture)));
            SetTag(t, entry);
        }
        var selected = current is null ? null : content.Find(current.iId.ToString(CultureInfo.InvariantCulture));
        selected?.Find("Checked")?.GameObject.SetActive(true);
        // Keys and the pad start on the item worn, the main thing to choose here.
        if (GetComponent<UiScreen>() is { } screen) screen.FirstFocus = selected?.Find("ClickArea")?.GameObject;
        SetBuyCaption(current);
    }

    /// <summary>The item's tag: its price while it is locked, a tick on the one worn.</summary>
    private static void SetTag(Transform item, CatalogueItem entry)
    {
        item.Find("Worn")?.GameObject.SetActive(entry.bDefault);
        var tag = item.Find("Price")?.GameObject.GetComponent<Text>();
        if (tag is not null)
        {
            if (entry.bUnlocked) tag.Show(Content.TextId.Owned);
            else ShowPrice(tag, entry);
        }
        // The icon stands beside a number only: an owned item and a free one show a word instead.
        item.Find("PriceIcon")?.GameObject.SetActive(!entry.bUnlocked && entry.iPrice > 0);
    }

    private void SetBuyCaption(CatalogueItem? entry)
    {
        if (entry is null) return;
        var caption = Transform.Find("BtnBuy/Price")?.GameObject.GetComponent<Text>();
        if (caption is not null) ShowPrice(caption, entry);
    }

    public void LoadModel()
    {
        var model = Transform.Find("Pos/Dancer");
        if (model is null) return;
        // An existing Dancer is reused, so opening the shop again does not add a second one.
        var dancer = model.GameObject.GetComponent<Dancer>() ?? model.GameObject.AddComponent<Dancer>();
        // Catalogue ids double as the enum's values, hence the plain cast; the pompoms work the
        // same way.
        if (Gm.m_clothesMg?.GetCurClothes() is { } c) dancer.ChangeClothes((E_ClothesType)c.iId);
        if (Gm.m_pompomMg?.GetCurPompom() is { } p) dancer.ChangePompom((E_PompomType)p.iId);
        dancer.InitData();
        // The preview is drawn into the panel, not by the scene's camera: it never stops for being off screen.
        if (dancer.Ani is { } ani) ani.CullWhenOffscreen = false;
        dancer.DoAction(E_ActionType.Macarena);
    }

    /// <summary>
    /// Finds an id in the open catalogue. A missing manager or another catalogue number gives null,
    /// which callers treat as nothing selected.
    /// </summary>
    private CatalogueItem? Entry(int iId) => m_iCatalogue switch
    {
        1 => Gm.m_clothesMg?.GetClothesById(iId),
        2 => Gm.m_pompomMg?.GetPompomById(iId),
        _ => null,
    };

    /// <summary>
    /// A locked item is only tried on the preview; an unlocked one is also made current and saved.
    /// Either way it becomes the selection.
    /// </summary>
    public void OnClick(Transform item)
    {
        Utils.PlaySound("wear", false, 1);
        var content = Transform.Find("Content");
        if (content is not null)
            foreach (var child in content.Children) child.Find("Checked")?.GameObject.SetActive(child.GameObject.Name == item.GameObject.Name);
        if (m_iCatalogue is not (1 or 2)) return;
        if (!int.TryParse(item.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        var entry = Entry(id);
        if (entry is null) return;
        SetBuyCaption(entry);
        var dancer = Transform.Find("Pos/Dancer")?.GameObject.GetComponent<Dancer>();
        if (m_iCatalogue == 1) dancer?.ChangeClothes((E_ClothesType)id);
        else dancer?.ChangePompom((E_PompomType)id);
        if (entry.bUnlocked)
        {
            if (m_iCatalogue == 1)
            {
                Gm.m_clothesMg!.SetCurClothes(id);
                Gm.m_clothesMg.Save();
            }
            else
            {
                Gm.m_pompomMg!.SetCurPompom(id);
                Gm.m_pompomMg.Save();
            }
            // Wearing one item takes the tick off another, so the whole grid is retagged.
            RefreshTags();
        }
        m_iCurId = id;
        ShowSelection();
    }

    public void OnClotheses()
    {
        Utils.PlaySound("btn", false, 1);
        SetClothes();
        // SetClothes has drawn the buttons with the catalogue open before, so they are drawn again
        // once the number matches the new id.
        m_iCatalogue = 1;
        ShowSelection();
    }

    public void OnPompom()
    {
        Utils.PlaySound("btn", false, 1);
        SetPompom();
        m_iCatalogue = 2;
        ShowSelection();
    }

    public void OnClose()
    {
        Utils.PlaySound("btn", false, 1);
        HubPanelMotion.Hide(GameObject);
    }

    /// <summary>1: not bought for lack of diamonds; 2: already owned; 3: bought.</summary>
    public int Buy()
    {
        var entry = Entry(m_iCurId);
        // An entry that cannot be found also gives 1, the same answer as too few diamonds.
        if (entry is null) return 1;
        if (entry.bUnlocked) return 2;
        // A balance equal to the price is enough: 200 diamonds buy an item at 200 and leave 0.
        if (entry.iPrice > Gm.m_iPlayerDiamondsCount) return 1;
        // The item and its price land on disk as one write: a crash keeps both or neither.
        PlayerPrefs.WriteTogether(() =>
        {
            if (m_iCatalogue == 1)
            {
                Gm.m_clothesMg!.Unlock(m_iCurId);
                Gm.m_clothesMg.Save();
            }
            else
            {
                Gm.m_pompomMg!.Unlock(m_iCurId);
                Gm.m_pompomMg.Save();
            }
            Gm.SubDiamonds(entry.iPrice);
        });
        HideLock(m_iCurId);
        Utils.PlaySound("unlock", false, 1);
        RefreshTags();
        ShowSelection();
        return 3;
    }

    public void OnBuy()
    {
        var result = Buy();
        // Results 2 and 3 need nothing more, as Buy has already played the sound and redrawn the
        // panel for a purchase.
        if (result != 1) return;
        Utils.PlaySound("btn", false, 1);
        ShowWatchAdPanel();
        // The supply offer is made once; when it is not on screen, the player is still told why nothing was bought.
        if (Transform.Find("WatchAdPanel") is not { } offer || !offer.GameObject.ActiveSelf) Toast.Show(Content.TextId.ShortOfDiamonds);
    }

    public void ShowWatchAdPanel()
    {
        // The name given below is what this check finds, so a panel that is still a child, even a
        // hidden one, is not created twice.
        if (Transform.Find("WatchAdPanel") is not null) return;
        var template = Resources.Load<Template>("Prefabs/WatchAdPanel");
        if (template is null) return;
        var panel = Instantiate(template, Transform);
        panel.Transform.LocalPosition = Vector3.Zero;
        panel.Name = "WatchAdPanel";
    }

    // ---- unlocking by videos ---------------------------------------------------------------------

    /// <summary>One video towards the selected locked item, for items the catalogue sells by videos.</summary>
    public void OnBuyByAd()
    {
        Utils.PlaySound("btn", false, 1);
        var entry = Entry(m_iCurId);
        // A video total of 0 or less marks an item that videos cannot unlock.
        if (entry is null || entry.bUnlocked || entry.iAdTotalTimes <= 0) return;
        if (m_iCatalogue == 1)
        {
            clothers = entry as Clothes;
            ClothGate.Show();
        }
        else
        {
            pompom = entry as Pompom;
            PompomGate.Show();
        }
    }

    private RewardedVideoGate? m_clothGate;
    private RewardedVideoGate? m_pompomGate;

    /// <summary>The gates of the clothes and pompoms sold by videos.</summary>
    public RewardedVideoGate ClothGate => m_clothGate ??= new RewardedVideoGate(this, nameof(OnBuyClothAdClosed), OnBuyClothAdClosed, v => needReward = v, BuyClothAdCallback);

    public RewardedVideoGate PompomGate => m_pompomGate ??= new RewardedVideoGate(this, nameof(OnBuyPompomAdClosed), OnBuyPompomAdClosed, v => needReward = v, BuyPompomAdCallback);

    /// <summary>
    /// Handed to the gate as its closing handler, it passes the outcome back to the same gate.
    /// </summary>
    public void OnBuyClothAdClosed(bool isEnded) => ClothGate.Closed(isEnded);

    public void OnBuyPompomAdClosed(bool isEnded) => PompomGate.Closed(isEnded);

    public void BuyClothAdCallback()
    {
        if (!needReward || clothers is null) return;
        CountVideo(clothers, Gm.m_clothesMg!.Save, () => Gm.m_clothesMg!.Unlock(clothers.iId));
    }

    public void BuyPompomAdCallback()
    {
        if (!needReward || pompom is null) return;
        CountVideo(pompom, Gm.m_pompomMg!.Save, () => Gm.m_pompomMg!.Unlock(pompom.iId));
    }

    /// <summary>
    /// Adds one watched video and unlocks at the total: with a total of 3, the first two are only
    /// counted and saved, and the third also unlocks. Unlocking comes before saving so that the
    /// save follows both changes.
    /// </summary>
    private void CountVideo(CatalogueItem entry, Action save, Action unlock)
    {
        // The item may have been bought with diamonds while the video ran; it then needs no count.
        if (entry.bUnlocked) return;
        entry.iAdCurTimes++;
        var unlocked = entry.iAdCurTimes >= entry.iAdTotalTimes;
        if (unlocked) unlock();
        save();
        if (unlocked)
        {
            HideLock(entry.iId);
            Utils.PlaySound("unlock", false, 1);
            RefreshTags();
        }
        ShowSelection();
    }

    /// <summary>
    /// Does nothing when the grid holds no item of that name.
    /// </summary>
    private void HideLock(int iId)
    {
        var item = Transform.Find("Content/" + iId.ToString(CultureInfo.InvariantCulture));
        item?.Find("Mask")?.GameObject.SetActive(false);
        item?.Find("Lock")?.GameObject.SetActive(false);
    }

    private void RefreshTags()
    {
        var content = Transform.Find("Content");
        if (content is null) return;
        // Children whose name is not a number, or not an id of the open catalogue, are passed
        // over.
        foreach (var child in content.Children)
            if (int.TryParse(child.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && Entry(id) is { } entry) SetTag(child, entry);
    }

    /// <summary>The buttons follow the selection: buy while it is locked, the video count when videos can unlock it.</summary>
    private void ShowSelection()
    {
        var entry = Entry(m_iCurId);
        var locked = entry is not null && !entry.bUnlocked;
        Transform.Find("BtnBuy")?.GameObject.SetActive(locked);
        Transform.Find("Worn")?.GameObject.SetActive(!locked);
        // The null check is already part of locked, which is why entry can be used here without
        // another.
        var byAd = locked && entry!.iAdTotalTimes > 0;
        var ad = Transform.Find("BtnAd");
        ad?.GameObject.SetActive(byAd);
        var count = ad?.Find("Price")?.GameObject.GetComponent<Text>();
        // Shows videos watched over videos needed, such as "1/3".
        if (count is not null && entry is not null) count.Value = entry.iAdCurTimes.ToString(CultureInfo.InvariantCulture) + "/" + entry.iAdTotalTimes.ToString(CultureInfo.InvariantCulture);
        var hint = Transform.Find("Hint")?.GameObject.GetComponent<Text>();
        if (hint is not null)
        {
            if (entry is null) hint.Value = "";
            else hint.Show(locked ? Content.TextId.ShopTryOn : Content.TextId.ShopWearing);
        }
    }

    private void SetInteractable(string path, bool on)
    {
        var button = Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button is not null) button.Interactable = on;
    }
}
