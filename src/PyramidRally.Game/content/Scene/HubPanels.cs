/*
 * Builds the hub's four full-screen panels, and the shop's item template, in code as trees of
 * named interface elements. Each builder starts from Panel, which makes the shared backdrop, card
 * and title and hides the result, then adds the panel's own behaviour component and passes a
 * closing action to CloseButton. Build hands the shop and arena panels to the GameManager; the
 * sign-in and level panels are reached only through the canvas. Elements are found again by name
 * with Find, so the name strings are part of how the code works. Where elements overlap, the order
 * in which siblings are created decides which lies on top.
 */
using System.Globalization;
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>
/// The hub's own screens: the shop with its live preview dancer, the arenas, the daily sign-in calendar and the
/// character level; and the shop's item template. Each is a full-screen panel with a dimmed backdrop, opened and
/// closed by <see cref="HubPanelMotion"/>, with a close control of its own that Esc takes as well.
/// </summary>
internal static class HubPanels
{
    /// <summary>Where the shop's preview stage stands: far outside the hub camera's view, which must not draw it.</summary>
    public static readonly Vector3 PreviewStage = new(0, 0, 4000);

    private static readonly Color Card = new(0.98f, 0.97f, 1f);
    private static readonly Color Lilac = new(0.9f, 0.88f, 0.98f);
    /// <summary>
    /// No channel may be zero, because BuildShop divides the accent colour by this one to tint the
    /// open tab.
    /// </summary>
    private static readonly Color Grey = new(0.62f, 0.6f, 0.75f);

    /// <summary>
    /// Passes the method itself rather than a finished object, so the registry holds the means to
    /// build the item.
    /// </summary>
    public static void RegisterTemplates(ResourceRegistry r) => r.RegisterTemplate("Prefabs/ShopItem", ShopItem);

    public static void Build(Transform canvas, GameManager gm)
    {
        gm.m_objShopPanel = BuildShop(canvas);
        gm.m_objLevelPanel = BuildLevels(canvas, gm);
        BuildSign(canvas);
        BuildCharactorLevel(canvas);
    }

    /// <summary>A hidden full-screen panel: its backdrop, its card and its title.</summary>
    private static GameObject Panel(Transform canvas, string name, TextId title, Vector2 size, float y, out Transform panelT)
    {
        // The root fills the canvas and carries the components, while the card is a separate
        // child. That is why builders can hang elements either on the whole screen or on the card.
        var panel = Ui.Stretch(canvas, name);
        panel.AddComponent<CanvasGroup>();
        // This must sit on the root, since CloseButton fetches it from there and does not check
        // for null.
        panel.AddComponent<HubPanelMotion>();
        // Created before the frame so that the dimming lies behind the card. The name comes from
        // the motion class, so both sides agree on it.
        Ui.AddImage(Ui.Stretch(panel.Transform, HubPanelMotion.Backdrop), null, Ui.Dim);
        // BuildSign and BuildCharactorLevel look this child up as "Frame", so a new name here must
        // be changed there too.
        var frame = Ui.Element(panel.Transform, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        Ui.AddImage(frame, "UIImg/panel", Card);
        // The 240 taken off the width keeps the title clear of the close button. On the shop's
        // 1010-wide card the title reaches 385 right of centre, and the button, 110 wide and
        // centred at 455, begins at 400.
        var head = Ui.Element(frame.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -85), new Vector2(size.X - 240, 110));
        // Sized for the longest of its languages: a switch of language keeps the size.
        Ui.AddText(head, title, Languages.All.Max(l => GameTexts.Get(l, title).Length) > 12 ? 64 : 76, Ui.Accent);
        panelT = panel.Transform;
        // Callers add their own component after this returns, so it joins a panel that is already
        // inactive.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The round close control at the card's top right.</summary>
    private static void CloseButton(Transform parent, Vector2 at, Action onBack)
    {
        // One action serves both the motion and the button, so Esc and a press close the panel in
        // the same way. The parent must be the panel's root: the card has no HubPanelMotion, and
        // passing it would throw here.
        parent.GameObject.GetComponent<HubPanelMotion>()!.m_onBack = onBack;
        // The position counts from the centre of the screen, not from the card's corner, so it has
        // to change with the card's size. For the 1010 by 1800 shop the corner is at (505, 900),
        // and (455, 850) lies 50 inside it on both axes.
        var b = Ui.Element(parent, "BtnClose", new Vector2(0.5f, 0.5f), at, new Vector2(110, 110));
        Ui.AddImage(b, "UIImg/circle", Grey);
        b.AddComponent<Button>().AddListener(onBack);
        Ui.AddText(Ui.Stretch(b.Transform, "Text"), "\u2715", 60, Color.White);
    }

    /// <summary>
    /// Takes finished text, such as a number or an empty string. The type of the value argument
    /// chooses between this overload and the one for translated texts.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string value, int fontSize, Color color, bool outline = false)
    {
        var go = Ui.Element(parent, name, anchor, pos, size);
        var t = Ui.AddText(go, value, fontSize, color);
        t.Outline = outline;
        return t;
    }

    /// <summary>
    /// Builds a blank label through the other overload, then lets Show fill it from the key. It has
    /// no room for a format argument, so DayTile takes the blank label and calls Show with the day
    /// itself.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, TextId key, int fontSize, Color color, bool outline = false) =>
        Label(parent, name, anchor, pos, size, "", fontSize, color, outline).Show(key);

    /// <summary>
    /// For decoration only: it takes no raycast, so a press goes to the button underneath. The size
    /// is a box the sprite is fitted into with its proportions kept; callers that want it filled
    /// exactly turn PreserveAspect off afterwards.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string? sprite, Color color)
    {
        var image = Ui.AddImage(Ui.Element(parent, name, anchor, pos, size), sprite, color, raycast: false);
        image.PreserveAspect = true;
        return image;
    }

    // ---- shop -------------------------------------------------------------------------------------

    private static GameObject BuildShop(Transform canvas)
    {
        // Everything below hangs on the root p, not on the card, so offsets from the top anchor
        // count from the top of the screen. A change to the card's size here does not move them.
        var panel = Panel(canvas, "ShopPanel", TextId.ShopTitle, new Vector2(1010, 1800), 0, out var p);
        var shop = panel.AddComponent<ShopPanel>();
        var top = new Vector2(0.5f, 1);
        CloseButton(p, new Vector2(455, 850), shop.OnClose);
        // Prices are read against the balance, which the shop covers on the hub.
        Ui.BalancePill(p, new Vector2(0.5f, 0.5f), new Vector2(-330, 815));

        // The preview: a lit stage behind a live dancer, drawn into this rectangle.
        var preview = Ui.Element(p, "Preview", top, new Vector2(0, -470), new Vector2(620, 520));
        Ui.AddImage(preview, "UIImg/panel", new Color(0.78f, 0.9f, 1f), raycast: false);
        Picture(preview.Transform, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(560, 480), "UIImg/spotlight", new Color(1f, 1f, 1f, 0.9f));
        // Without the aspect lock the round sprite is squashed to 360 by 90, which gives the flat
        // ellipse of a podium seen from the side.
        Picture(preview.Transform, "Podium", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(360, 90), "UIImg/circle", new Color(0.55f, 0.72f, 0.95f)).PreserveAspect = false;
        // The stage is an ordinary scene object parented to the panel, so the dancer belongs to
        // the panel and is switched on and off with it.
        var stage = new GameObject("Pos");
        stage.Transform.SetParent(p, false);
        stage.Transform.LocalPosition = PreviewStage;
        var template = Resources.Load<Template>("Prefabs/Dancer");
        // Without the template the stage stays empty, and the rest of the shop is still built.
        if (template is not null)
        {
            var dancer = EngineObject.Instantiate(template, stage.Transform);
            dancer.Name = "Dancer";
            dancer.Transform.LocalPosition = Vector3.Zero;
            // The same half turn the hub's dancers get, whose camera stands on the negative Z
            // side.
            dancer.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        }
        // Same size as the preview box and centred in it, so the drawn scene covers the box
        // exactly, glow and podium included. Stage tells the view which objects to show.
        var view = Ui.Element(preview.Transform, "View", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 520)).AddComponent<SceneView>();
        view.Stage = stage.Transform;

        // The names of both tabs are repeated in the loop below, which finds them with a forced
        // non-null lookup; a mismatch would throw while the shop is being built.
        Ui.Button(p, "BtnClothes", top, new Vector2(-210, -805), new Vector2(400, 110), Grey, TextId.Clothes, 52, shop.OnClotheses, "Skin/Skin_1");
        Ui.Button(p, "BtnPompom", top, new Vector2(210, -805), new Vector2(400, 110), Grey, TextId.Pompoms, 52, shop.OnPompom, "PompomSkin/Pompom_1");
        foreach (var tab in new[] { "BtnClothes", "BtnPompom" })
        {
            // The open tab is lit in the accent colour; the other stays grey until tapped.
            var b = p.Find(tab)!.GameObject.GetComponent<Button>()!;
            // The open tab is the disabled button, and its tint multiplies the grey of its image.
            // Dividing first cancels that grey: for red, 0.62 times (Accent.R / 0.62) gives
            // Accent.R again. A ratio may exceed 1, so it must not be clamped.
            b.DisabledTint = new Color(Ui.Accent.R / Grey.R, Ui.Accent.G / Grey.G, Ui.Accent.B / Grey.B, 1f);
        }

        // Left empty here. The 730 width has room for three 230-wide shop items, 690 in all, with
        // 40 left over for gaps.
        var content = Ui.Element(p, "Content", top, new Vector2(0, -1230), new Vector2(730, 720));
        content.AddComponent<UiGrid>();

        var hint = Label(p, "Hint", top, new Vector2(0, -1625), new Vector2(900, 60), "", 40, Color.White, outline: true);
        hint.OutlineColor = new Color(0.2f, 0.1f, 0.35f, 0.8f);

        var buy = Ui.Button(p, "BtnBuy", top, new Vector2(-160, -1735), new Vector2(420, 130), Ui.Accent, "", 60, shop.OnBuy, "UIImg/diamond");
        // The button helper names its caption "Text"; the new name is what later lookups must use.
        // The caption starts empty, as the price depends on the chosen item.
        buy.Transform.Find("Text")!.GameObject.Name = "Price";
        var ad = Ui.Button(p, "BtnAd", top, new Vector2(250, -1735), new Vector2(330, 130), Ui.Mint, "", 54, shop.OnBuyByAd, "UIImg/icon_video");
        ad.Transform.Find("Text")!.GameObject.Name = "Price";
        // Shares the row at -1735 with the two buy buttons and overlaps both, spanning -230 to 230
        // against the first one's -370 to 50. It therefore takes their place rather than standing
        // beside them, and this method does not choose which is shown.
        var worn = Ui.Element(p, "Worn", top, new Vector2(0, -1735), new Vector2(460, 120));
        Ui.AddImage(worn, "UIImg/pill", new Color(0.24f, 0.85f, 0.55f, 0.95f), raycast: false);
        Picture(worn.Transform, "Tick", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(80, 80), "UIImg/tick", Color.White);
        Label(worn.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(35, 2), new Vector2(330, 100), TextId.Wearing, 54, Color.White, outline: true);
        return panel;
    }

    /// <summary>"Prefabs/ShopItem": icon, price tag, lock and mask, the worn tick and the selection frame.</summary>
    private static GameObject ShopItem()
    {
        // Built without a parent, because a template belongs to no panel until it is instantiated.
        var item = Ui.Element(null, "ShopItem", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(230, 230));
        var centre = new Vector2(0.5f, 0.5f);
        // First child, so the back covers its middle. At 252 against 230 only a rim of 11 on each
        // side stays visible, and that rim is the selection frame.
        var chk = Ui.Element(item.Transform, "Checked", centre, Vector2.Zero, new Vector2(252, 252));
        Ui.AddImage(chk, "UIImg/button", Ui.Accent, raycast: false);
        // The frame, mask, lock and worn tick all start hidden, so a fresh item looks unselected,
        // unlocked and not worn.
        chk.SetActive(false);
        Ui.AddImage(Ui.Element(item.Transform, "Back", centre, Vector2.Zero, new Vector2(230, 230)), "UIImg/button", Lilac, raycast: false);
        // No sprite is set, since the picture differs from item to item.
        Picture(item.Transform, "Item", centre, new Vector2(0, 14), new Vector2(184, 184), null, Color.White);
        // A locked item is veiled under its price tag, which stays as sharp as an owned one's: the price is read.
        var mask = Ui.Element(item.Transform, "Mask", centre, Vector2.Zero, new Vector2(230, 230));
        Ui.AddImage(mask, "UIImg/button", new Color(0.12f, 0.1f, 0.25f, 0.38f), raycast: false);
        mask.SetActive(false);
        // Created after the mask, which is what keeps the tag, its icon and the price above the
        // veil. Icon and price are siblings of the tag, not children, so hiding the tag alone
        // leaves them showing.
        var tag = Ui.Element(item.Transform, "Tag", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(190, 52));
        Ui.AddImage(tag, "UIImg/pill", new Color(0.16f, 0.13f, 0.32f, 0.7f), raycast: false);
        Picture(item.Transform, "PriceIcon", new Vector2(0.5f, 0), new Vector2(-64, 28), new Vector2(44, 44), "UIImg/diamond", Color.White);
        Label(item.Transform, "Price", new Vector2(0.5f, 0), new Vector2(14, 29), new Vector2(150, 50), "", 34, Color.White, outline: true);
        var lk = Ui.Element(item.Transform, "Lock", new Vector2(1, 1), new Vector2(-38, -38), new Vector2(70, 70));
        Ui.AddImage(lk, "UIImg/lock", Color.White, raycast: false);
        lk.SetActive(false);
        var worn = Ui.Element(item.Transform, "Worn", new Vector2(0, 1), new Vector2(38, -38), new Vector2(64, 64));
        Ui.AddImage(worn, "UIImg/tick", Color.White, raycast: false);
        worn.SetActive(false);
        // Last child, so it lies over the whole item. Its image is fully transparent but, unlike
        // the others here, still takes raycasts, which gives the button its press area. No
        // listener is attached yet.
        var click = Ui.Stretch(item.Transform, "ClickArea");
        Ui.AddImage(click, null, new Color(1, 1, 1, 0));
        click.AddComponent<Button>();
        return item;
    }

    // ---- arenas -----------------------------------------------------------------------------------

    private static GameObject BuildLevels(Transform canvas, GameManager gm)
    {
        var panel = Panel(canvas, "LevelPanel", TextId.ArenasTitle, new Vector2(960, 1240), 0, out var p);
        var levels = panel.AddComponent<LevelPanel>();
        // The manager is looked up on each press rather than captured now. The other panels close
        // through a method of their own component.
        CloseButton(p, new Vector2(430, 560), () => GameManager.GetInst().OnLevelClose());
        Label(p, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, 440), new Vector2(860, 60), TextId.ArenaHint, 40, Ui.Ink);
        // Cards are 460 high and 490 apart, which leaves a gap of 30. The lower one ends at -560,
        // 60 above the card's bottom edge at -620.
        ArenaCard(p, "Level1", 160, "UIImg/arena_1", TextId.ArenaCity, levels.OnLevel1, locked: false);
        ArenaCard(p, "Level2", -330, "UIImg/arena_2", TextId.ArenaPark, levels.OnLevel2, locked: true);
        return panel;
    }

    /// <summary>
    /// The locked flag only decides which parts are built. An open card has no "Lock", "Ad" or
    /// "Unlocked" child, so code that treats both cards alike must allow for a lookup that finds
    /// nothing.
    /// </summary>
    private static void ArenaCard(Transform p, string name, float y, string picture, TextId title, Action onClick, bool locked)
    {
        var card = Ui.Element(p, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(860, 460));
        Ui.AddImage(card, "UIImg/button", Lilac);
        // Attached to locked cards too. The veil and the advert pill take no raycast, so a press
        // on them lands here and the handler has to tell the two cases apart.
        card.AddComponent<Button>().AddListener(onClick);
        var pic = Picture(card.Transform, "Picture", new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(780, 300), picture, Color.White);
        // The picture must fill its 780 by 300 box, because the lock veil below uses the same
        // anchor, position and size to cover it.
        pic.PreserveAspect = false;
        Label(card.Transform, "Name", new Vector2(0.5f, 0), new Vector2(-150, 65), new Vector2(480, 80), title, 54, Ui.Ink);
        // Occupies the same spot as the "Ad" pill of a locked card, so only one of the two can be
        // shown at a time. This one starts hidden.
        var current = Ui.Element(card.Transform, "Current", new Vector2(0.5f, 0), new Vector2(250, 65), new Vector2(300, 84));
        Ui.AddImage(current, "UIImg/pill", Ui.Mint, raycast: false);
        Picture(current.Transform, "Tick", new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(60, 60), "UIImg/tick", Color.White);
        Label(current.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(28, 2), new Vector2(220, 70), TextId.Playing, 38, Color.White, outline: true);
        current.SetActive(false);
        if (!locked) return;
        var lockMark = Ui.Element(card.Transform, "Lock", new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(780, 300));
        Ui.AddImage(lockMark, "UIImg/button", new Color(0.1f, 0.08f, 0.22f, 0.5f), raycast: false);
        Picture(lockMark.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(150, 150), "UIImg/lock", Color.White);
        var ad = Ui.Element(card.Transform, "Ad", new Vector2(0.5f, 0), new Vector2(250, 65), new Vector2(330, 84));
        Ui.AddImage(ad, "UIImg/pill", Ui.Accent, raycast: false);
        Picture(ad.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(62, 62), "UIImg/icon_video", Color.White);
        Label(ad.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(30, 2), new Vector2(250, 70), TextId.Unlock, 40, Color.White, outline: true);
        // Shown for a moment after the video that opens the arena.
        var unlocked = Ui.Element(card.Transform, "Unlocked", new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(520, 130));
        Ui.AddImage(unlocked, "UIImg/pill", Ui.Mint, raycast: false);
        Label(unlocked.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(500, 110), TextId.ArenaUnlocked, 64, Color.White, outline: true);
        unlocked.SetActive(false);
    }

    // ---- daily sign-in ----------------------------------------------------------------------------

    private static void BuildSign(Transform canvas)
    {
        var panel = Panel(canvas, "SignPanel", TextId.DailyTitle, new Vector2(980, 1300), 0, out var p);
        var sign = panel.AddComponent<SignPanel>();
        // Contents hang on the card here, so their offsets follow its edges, unlike in the shop.
        // The close button still goes on the root, where the motion component is.
        var frame = p.Find("Frame")!;
        CloseButton(p, new Vector2(440, 600), sign.OnClose);
        Label(frame, "Hint", new Vector2(0.5f, 1), new Vector2(0, -158), new Vector2(860, 60), "", 42, Ui.Ink);
        var content = Ui.Element(frame, "Content", new Vector2(0.5f, 1), new Vector2(0, -668), new Vector2(860, 860));
        // One entry per day, read as amounts[d - 1], so there must be at least seven. In this
        // class the numbers only make the captions; nothing here pays them out.
        int[] amounts = { 50, 100, 100, 200, 200, 300, 300 };
        for (var d = 1; d <= 7; d++)
        {
            // Days 1 to 6 fill two rows of three. Day 5 gives row 1 and column 1, so it stands at
            // (0, -425). Day 7 would fall in row 2 but ignores row and column: its wide tile at
            // -735 ends at -860, exactly the bottom of the content.
            var row = (d - 1) / 3;
            var col = (d - 1) % 3;
            var wide = d == 7;
            var size = wide ? new Vector2(860, 250) : new Vector2(270, 270);
            var pos = wide ? new Vector2(0, -735) : new Vector2(-290 + col * 290, -135 - row * 290);
            DayTile(content.Transform, d, pos, size, amounts[d - 1], wide);
        }
        Ui.Button(frame, "BtnSign", new Vector2(0.5f, 0), new Vector2(-215, 110), new Vector2(400, 140), Ui.Accent, TextId.Sign, 56, sign.OnSign);
        Ui.Button(frame, "BtnAd", new Vector2(0.5f, 0), new Vector2(215, 110), new Vector2(400, 140), Ui.Mint, TextId.SignDouble, 64, sign.OnAd, "UIImg/icon_video");
    }

    private static void DayTile(Transform content, int day, Vector2 pos, Vector2 size, int amount, bool wide)
    {
        // The tile's name is its plain day number, "1" to "7", formatted the same way in every
        // culture so that it can be looked up.
        var tile = Ui.Element(content, day.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1), pos, size);
        // Created before the back and 26 larger, so a rim of 13 shows around the tile. That fits
        // in the gap of 20 between tiles. The ribbon is its child and appears and disappears with
        // it.
        var glow = Ui.Element(tile.Transform, "Today", new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(26, 26));
        Ui.AddImage(glow, "UIImg/button", Ui.Accent, raycast: false);
        var ribbon = Ui.Element(glow.Transform, "Ribbon", new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(170, 50));
        Ui.AddImage(ribbon, "UIImg/pill", Ui.Accent, raycast: false);
        Label(ribbon.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(170, 46), TextId.Today, 30, Color.White, outline: true);
        glow.SetActive(false);
        Ui.AddImage(Ui.Element(tile.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, size), "UIImg/button", wide ? new Color(1f, 0.93f, 0.7f) : new Color(0.86f, 0.93f, 1f), raycast: false);
        // A day still to come is paled under its texts, which stay as sharp as today's: the player reads what each day gives.
        var future = Ui.Element(tile.Transform, "Future", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.AddImage(future, "UIImg/button", new Color(0.97f, 0.97f, 1f, 0.55f), raycast: false);
        future.SetActive(false);
        Label(tile.Transform, "Label", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(size.X - 20, 56), "", 42, Ui.Ink).Show(TextId.DayN, day);
        var iconSize = wide ? 120f : 100f;
        // The wide tile sets icon and amount side by side, 80 left and right of centre. A narrow
        // one stacks them, with the icon in the middle and the amount near the bottom edge.
        Picture(tile.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(wide ? -80 : 0, wide ? -10 : 0), new Vector2(iconSize, iconSize), "UIImg/diamond", Color.White);
        var amountText = Label(tile.Transform, "Amount", new Vector2(0.5f, 0), new Vector2(wide ? 80 : 0, wide ? 90 : 45), new Vector2(size.X - 20, 60), "+" + amount.ToString(CultureInfo.InvariantCulture), 48, Ui.Sun, outline: true);
        amountText.OutlineColor = new Color(0.45f, 0.25f, 0.05f, 0.9f);
        // Created last, so its green veil covers the texts as well, whereas the paling for future
        // days lies beneath them.
        var signed = Ui.Element(tile.Transform, "Signed", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.AddImage(signed, "UIImg/button", new Color(0.12f, 0.55f, 0.38f, 0.62f), raycast: false);
        Picture(signed.Transform, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130), "UIImg/tick", Color.White);
        signed.SetActive(false);
    }

    // ---- character level --------------------------------------------------------------------------

    private static void BuildCharactorLevel(Transform canvas)
    {
        var panel = Panel(canvas, "CharactorLevelPanel", TextId.LevelTitle, new Vector2(960, 1200), 0, out var p);
        var level = panel.AddComponent<CharactorLevelPanel>();
        var frame = p.Find("Frame")!;
        CloseButton(p, new Vector2(430, 550), level.OnClose);
        var top = new Vector2(0.5f, 1);
        var badge = Ui.Element(frame, "Badge", top, new Vector2(0, -290), new Vector2(300, 300));
        Ui.AddImage(badge, "UIImg/circle", Ui.Sun, raycast: false);
        Picture(badge.Transform, "Portrait", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(250, 250), "Skin/Skin_1", Color.White);
        var lv = Ui.Element(frame, "TxtCurLevel", top, new Vector2(0, -470), new Vector2(420, 110));
        // Shows level 1 until another value is set, which matches the "1/10" written below.
        var lvText = Ui.AddText(lv, "", 90, Ui.Accent).Show(TextId.LevelN, 1);
        lvText.OutlineColor = new Color(0.45f, 0.1f, 0.3f, 0.6f);

        // Ten small dancers, lit up to the level: how many start the next match.
        var row = Ui.Element(frame, "Dancers", top, new Vector2(0, -600), new Vector2(860, 100));
        // Positions run from -387 to 387 in steps of 86, so the row is centred. The 96-wide boxes
        // overlap by 10. Names count from "0", so the first dancer is "0" and the tenth "9". The
        // ten is written out here and in "1/10", not taken from MaxLevel.
        for (var i = 0; i < 10; i++)
            Picture(row.Transform, i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(-387 + i * 86, 0), new Vector2(96, 96), "Skin/Skin_1", Color.White);

        var mask = Ui.Element(frame, "Mask", top, new Vector2(0, -700), new Vector2(780, 46));
        mask.AddComponent<RectMask>();
        // The range ends at SliderStep times MaxLevel, so with one step per level the bar is full
        // exactly at the top level.
        var slider = UiBuilder.Slider(mask.Transform, "Slider", Vector2.Zero, new Vector2(780, 46), 0, CharactorLevelPanel.SliderStep * CharactorLevelPanel.MaxLevel, new Color(0.85f, 0.84f, 0.93f), Ui.Mint);
        // The bar only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        Label(frame, "TxtTakeLabel", top, new Vector2(-110, -790), new Vector2(520, 70), TextId.StartingDancers, 44, Ui.Ink);
        Label(frame, "TxtTakeCount", top, new Vector2(240, -790), new Vector2(200, 70), "1/10", 52, Ui.Ink);
        Label(frame, "Hint", top, new Vector2(0, -880), new Vector2(860, 60), "", 38, Grey);

        var diamonds = Ui.Button(frame, "BtnDiamonds", new Vector2(0.5f, 0), new Vector2(-215, 130), new Vector2(400, 150), Ui.Accent, "100", 60, level.OnLevelUpByDimonds, "UIImg/diamond");
        // Renamed to "Txt", not "Price" as in the shop, while the advert button beside it keeps
        // "Text". Lookups have to follow these differences.
        diamonds.Transform.Find("Text")!.GameObject.Name = "Txt";
        Ui.Button(frame, "BtnAd", new Vector2(0.5f, 0), new Vector2(215, 130), new Vector2(400, 150), Ui.Mint, TextId.LevelUpFree, 50, level.OnLevelUpByAd, "UIImg/icon_video");
    }
}
