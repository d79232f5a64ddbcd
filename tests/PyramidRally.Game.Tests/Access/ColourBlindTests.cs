/*
 * Checks that the dancer groups can be told apart by colour and by symbol, first on the colour and
 * symbol tables and then in a running game. The table tests measure pairs of colours with the
 * simulation in ColourVision. The game tests start a match or the hub through a GameHarness, flip
 * the colour-blind switch by tapping through the settings, and compare what the scene shows before
 * and after. Each test that needs a game creates and disposes its own harness.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Tests.Harness;
using static PyramidRally.Game.Tests.Access.ColourVision;

namespace PyramidRally.Game.Tests.Access;

/// <summary>Groups are told apart by a symbol as well as by colour, and the colour-blind palette stays distinct.</summary>
public class ColourBlindTests
{
    /// <summary>
    /// The computer groups are the enum values 1 to 9, so the casts rely on that numbering; the
    /// player's Skin values are added separately where needed.
    /// </summary>
    private static readonly E_ClothesType[] s_groups = Enumerable.Range(1, 9).Select(i => (E_ClothesType)i).ToArray();

    /// <summary>The nine computer groups' colours and the player's, as the game shows them.</summary>
    private static List<(string Name, Color Colour)> Colours(bool colourBlind) =>
        s_groups.Select(t => (t.ToString(), GroupLook.ColorOf(t, colourBlind)))
            .Append(("Player", GroupLook.ColorOf(E_ClothesType.Skin_1, colourBlind))).ToList();

    /// <summary>
    /// Compares each unordered pair once, since j starts after i: ten colours give 45 pairs.
    /// Returns the smallest distance with the two names, so a failing assertion can say which
    /// colours clash.
    /// </summary>
    private static (double Distance, string Pair) Closest(List<(string Name, Color Colour)> colours, Vision vision)
    {
        // Starting at the largest double lets the first pair replace it; a later pair wins only
        // when strictly closer.
        var best = (double.MaxValue, "");
        for (var i = 0; i < colours.Count; i++)
            for (var j = i + 1; j < colours.Count; j++)
            {
                var d = Distance(colours[i].Colour, colours[j].Colour, vision);
                if (d < best.Item1) best = (d, colours[i].Name + "/" + colours[j].Name);
            }
        return best;
    }

    [Theory]
    [InlineData(E_ClothesType.DeepRed, E_ClothesType.Brown, 10.2)]
    [InlineData(E_ClothesType.DeepRed, E_ClothesType.Green, 14.5)]
    public void The_simulation_finds_the_game_colours_that_run_together_under_deuteranopia(E_ClothesType a, E_ClothesType b, double expected)
    {
        // The last argument rounds to one decimal, the precision of the expected distances.
        Assert.Equal(expected, Distance(Utils.GetColor(a), Utils.GetColor(b), Vision.Deuteranopia), 1);
        // With normal vision the same two are far apart.
        Assert.True(Distance(Utils.GetColor(a), Utils.GetColor(b), Vision.Normal) > 30);
    }

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void Every_two_colours_of_the_palette_stay_apart(Vision vision)
    {
        // The threshold of 25 lies well above the 10.2 and 14.5 that the default colours reach
        // under deuteranopia.
        var (distance, pair) = Closest(Colours(colourBlind: true), vision);
        Assert.True(distance >= 25, $"{pair}: {distance:F1}");
        // The game's own table does not: that is why the palette exists.
        if (vision != Vision.Normal) Assert.True(Closest(Colours(colourBlind: false), vision).Distance < 25);
    }

    [Fact]
    public void Every_group_has_a_shape_of_its_own()
    {
        // Nine group symbols plus one for the player. Any Skin value should give the player's
        // symbol, so Skin_4 stands for the player here and Skin_9 below must give the same one.
        var symbols = s_groups.Select(GroupLook.SymbolOf).Append(GroupLook.SymbolOf(E_ClothesType.Skin_4)).ToList();
        Assert.All(symbols, s => Assert.False(string.IsNullOrEmpty(s)));
        Assert.Equal(symbols.Count, symbols.Distinct().Count());
        Assert.Equal(GroupLook.PlayerSymbol, GroupLook.SymbolOf(E_ClothesType.Skin_9));
    }

    /// <summary>
    /// Runs a match for two seconds so that labels, arrows and ranking rows exist. Settings, when
    /// given, are saved before the first frame runs. The caller owns the harness and must dispose
    /// it.
    /// </summary>
    private static GameHarness InMatch(AccessSettings? settings = null)
    {
        var h = new GameHarness(4, GameHarness.AgreedStore());
        if (settings is not null) settings.Save(h.Store);
        h.Frames(1);
        h.StartMatchDecliningOffer();
        h.Seconds(2);
        return h;
    }

    /// <summary>
    /// Finds the row by clothes type because the position in the ranking can change; Single throws
    /// unless exactly one entry matches.
    /// </summary>
    private static Transform Row(GameHarness h, E_ClothesType type) =>
        h.Game.m_listDynamicRanking.Single(r => r.info.clothes == type).obj!.Transform;

    [Fact]
    public void Each_group_shows_its_symbol_on_its_label_its_arrow_and_its_ranking_row()
    {
        using var h = InMatch();
        Assert.Equal(10, h.Game.m_listDynamicRanking.Count);
        foreach (var type in s_groups)
        {
            var symbol = GroupLook.SymbolOf(type);
            Assert.Equal(symbol, h.Text($"Canvas/Nicknames/{type}/Symbol"));
            Assert.Equal(symbol, h.Text($"Canvas/Arrows/{type}/Symbol"));
            Assert.Equal(symbol, Row(h, type).Find("Icon/Symbol")!.GameObject.GetComponent<Text>()!.Value);
        }
        // The player's ranking entry is looked up by the type the group wears in this match, while
        // its label sits under the fixed name Blue.
        var player = h.Game.m_groupManager!.m_playerGroup!.m_clothesType;
        Assert.Equal(GroupLook.PlayerSymbol, h.Text("Canvas/Nicknames/Blue/Symbol"));
        Assert.Equal(GroupLook.PlayerSymbol, Row(h, player).Find("Icon/Symbol")!.GameObject.GetComponent<Text>()!.Value);
        // The first child of a label is still its marker and of an arrow its distance: the rules find them there.
        Assert.Equal("Marker", h.Object("Canvas/Nicknames/Green").Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Distance", h.Object("Canvas/Arrows/Green").Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void The_settlement_rows_show_the_symbols_too()
    {
        using var h = InMatch();
        h.Game.GameOver();
        h.Frames(2);
        var rows = h.Object("Canvas/OverPanel/Scroll View/Viewport/Content").Transform.Children;
        Assert.Equal(10, rows.Count);
        // A set ignores the finishing order. With ten rows and ten different symbols expected,
        // equality also means that no two rows share a symbol.
        var shown = rows.Select(r => r.Find("Icon/Symbol")!.GameObject.GetComponent<Text>()!.Value).ToHashSet();
        Assert.Equal(s_groups.Select(GroupLook.SymbolOf).Append(GroupLook.PlayerSymbol).ToHashSet(), shown);
    }

    [Fact]
    public void The_palette_setting_recolours_labels_arrows_rows_and_outfits_at_once_and_is_stored()
    {
        using var h = InMatch();
        var green = E_ClothesType.Green;
        // These local functions look the object up again on every call, so the same checks read
        // the live state before and after the switch is tapped.
        Color Marker() => h.Object($"Canvas/Nicknames/{green}/Marker").GetComponent<Image>()!.Color;
        Color Arrow() => h.Object($"Canvas/Arrows/{green}").GetComponent<Image>()!.Color;
        Color Icon() => Row(h, green).Find("Icon")!.GameObject.GetComponent<Image>()!.Color;
        string Outfit() => h.Game.m_groupManager!.m_listEnemyGroup.Single(g => g.m_clothesType == green)
            .m_listGroupDancer[0].Body!.Material!.MainTexture!.Name;
        Texture2D? OutfitTexture() => h.Game.m_groupManager!.m_listEnemyGroup.Single(g => g.m_clothesType == green)
            .m_listGroupDancer[0].Body!.Material!.MainTexture;
        // Starting state: with the palette off, all the places use the game's own colour and the
        // outfit comes from the normal folder.
        Assert.Equal(Utils.GetColor(green), Marker());
        Assert.Equal(Utils.GetColor(green), Arrow());
        Assert.Equal(Utils.GetColor(green), Icon());
        Assert.Same(Resources.Load<Texture2D>(DancerOutfits.Folder + "Green"), OutfitTexture());

        h.Tap("Canvas/InfoPanel/BtnPause");
        // The match is paused from here on, so the taps need paused: true. The new colours must
        // therefore appear without the match being resumed.
        h.Tap("Canvas/PausePanel/Card/BtnSettings", paused: true);
        h.Tap("Canvas/SettingsPanel/Card/ColourBlind/Switch", paused: true);

        var safe = GroupLook.ColorOf(green, colourBlind: true);
        // Guards the checks below: if both tables gave Green the same colour, they would pass
        // without any recolouring.
        Assert.NotEqual(Utils.GetColor(green), safe);
        Assert.Equal(safe, Marker());
        Assert.Equal(safe, Arrow());
        Assert.Equal(safe, Icon());
        Assert.Same(Resources.Load<Texture2D>(DancerOutfits.SafeFolder + "Green"), OutfitTexture());
        // The texture is named Green in both folders, so the name cannot tell them apart; the
        // reference check above does that.
        Assert.Equal("Green", Outfit());
        Assert.Equal(1, h.Store.GetInt(AccessSettings.ColourBlindKey));
        // A dancer who joins later wears the palette's outfit as well.
        var group = h.Game.m_groupManager!.m_listEnemyGroup.Single(g => g.m_clothesType == green);
        // Adds one dancer to the group; it lands at the end of the list, hence the index from the
        // end below.
        h.Game.m_groupManager.SetGroupInitDancers(group, 1, false);
        Assert.Same(Resources.Load<Texture2D>(DancerOutfits.SafeFolder + "Green"), group.m_listGroupDancer[^1].Body!.Material!.MainTexture);
    }

    [Fact]
    public void The_hub_dancers_change_to_the_palette_at_once()
    {
        using var h = new GameHarness(1, GameHarness.AgreedStore());
        h.Frames(2);
        // The first hub dancer wears DeepRed, which fixes the texture name expected in both
        // folders.
        var first = h.Object("Env/Dance").Transform.GetChild(0).GameObject.GetComponent<Dancer>()!;
        Assert.Same(Resources.Load<Texture2D>(DancerOutfits.Folder + "DeepRed"), first.Body!.Material!.MainTexture);
        h.Tap("Canvas/StartPanel/BtnSettings");
        h.Tap("Canvas/SettingsPanel/Card/ColourBlind/Switch");
        Assert.Same(Resources.Load<Texture2D>(DancerOutfits.SafeFolder + "DeepRed"), first.Body!.Material!.MainTexture);
    }

    [Fact]
    public void The_palette_outfits_take_the_palette_colour()
    {
        foreach (var type in s_groups)
        {
            // The outfit's top must equal the colour used for labels and arrows, in both palettes,
            // or a group's dancers would not match its markers.
            var design = DancerOutfits.DesignOf(type.ToString(), safe: true);
            Assert.Equal(GroupLook.ColorOf(type, colourBlind: true), design.Top);
            Assert.Equal(Utils.GetColor(type), DancerOutfits.DesignOf(type.ToString()).Top);
        }
    }
}
