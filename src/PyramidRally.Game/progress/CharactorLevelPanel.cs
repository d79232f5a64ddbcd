using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The character level screen: the level sets how many dancers a match starts with (1 to 10); the next level
/// costs level x 100 diamonds or one rewarded video.
/// </summary>
public sealed class CharactorLevelPanel : Behaviour
{
    public const int MaxLevel = 10;
    public const float SliderStep = 46f;

    public static bool needReward { get => GameGlobals.Current.CharactorLevelNeedReward; set => GameGlobals.Current.CharactorLevelNeedReward = value; }

    protected override bool WantsUpdate => false;

    protected override void OnEnable() => ReflushInterface();

    public static int PriceOf(int level) => level * 100;

    public void ReflushInterface()
    {
        var gm = GameManager.GetInst();
        var lv = gm.GetCharactorLevel();
        var price = PriceOf(lv);
        var affordable = gm.LoadDiamonds() >= price;
        // At the top level both buttons say so instead of offering a price and a level-up that cannot be had.
        var capped = lv >= MaxLevel;
        var priceText = Transform.Find("Frame/BtnDiamonds/Txt")?.GameObject.GetComponent<Text>();
        if (capped) priceText?.Show(TextId.LevelCap);
        else SetText("Frame/BtnDiamonds/Txt", price.ToString(CultureInfo.InvariantCulture));
        Transform.Find("Frame/BtnAd/Text")?.GameObject.GetComponent<Text>()?.Show(capped ? TextId.LevelCap : TextId.LevelUpFree);
        SetInteractable("Frame/BtnDiamonds", affordable && lv < MaxLevel);
        SetInteractable("Frame/BtnAd", lv < MaxLevel);
        Transform.Find("Frame/TxtCurLevel")?.GameObject.GetComponent<Text>()?.Show(TextId.LevelN, lv);
        SetText("Frame/TxtTakeCount", lv.ToString(CultureInfo.InvariantCulture) + "/10");
        var slider = Transform.Find("Frame/Mask/Slider")?.GameObject.GetComponent<Slider>();
        if (slider is not null) slider.Value = lv * SliderStep;
        // The small dancers, in the worn skin, lit up to the level: how many start the next match.
        var skin = Resources.Load<Sprite>("Skin/Skin_" + ((gm.m_clothesMg?.GetCurClothes()?.iId ?? 10) - 9).ToString(CultureInfo.InvariantCulture));
        var portrait = Transform.Find("Frame/Badge/Portrait")?.GameObject.GetComponent<Image>();
        if (portrait is not null && skin is not null) portrait.Sprite = skin;
        var row = Transform.Find("Frame/Dancers");
        if (row is not null)
            foreach (var child in row.Children)
                if (int.TryParse(child.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && child.GameObject.GetComponent<Image>() is { } img)
                {
                    if (skin is not null) img.Sprite = skin;
                    img.Color = i < lv ? Color.White : new Color(0.5f, 0.5f, 0.6f, 0.3f);
                }
        // Why a button is off, in words.
        Transform.Find("Frame/Hint")?.GameObject.GetComponent<Text>()?.Show(lv >= MaxLevel ? Content.TextId.LevelMax : affordable ? Content.TextId.LevelHint : Content.TextId.LevelShort);
    }

    private void SetText(string path, string value)
    {
        var text = Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (text is not null) text.Value = value;
    }

    private void SetInteractable(string path, bool on)
    {
        var button = Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button is not null) button.Interactable = on;
    }

    public void OnLevelUpByDimonds()
    {
        var gm = GameManager.GetInst();
        var lv = gm.GetCharactorLevel();
        if (lv >= MaxLevel || gm.LoadDiamonds() < PriceOf(lv)) return;
        Utils.PlaySound("btn", false, 1);
        // The price and the new level land on disk as one write: a crash keeps both or neither.
        PlayerPrefs.WriteTogether(() =>
        {
            gm.SubDiamonds(PriceOf(lv));
            LevelUp();
        });
        ReflushInterface();
    }

    public void LevelUp()
    {
        var gm = GameManager.GetInst();
        var lv = gm.GetCharactorLevel();
        if (lv >= MaxLevel) return;
        gm.SetCharactorLevel(lv + 1);
    }

    private RewardedVideoGate? m_gate;

    /// <summary>The gate of the level-up by video.</summary>
    public RewardedVideoGate Gate => m_gate ??= new RewardedVideoGate(this, nameof(OnLevelUpByAdClosed), OnLevelUpByAdClosed, v => needReward = v, LevelUpByAdClosedCallback);

    public void OnLevelUpByAd() => Gate.Show();

    public void OnLevelUpByAdClosed(bool isEnded) => Gate.Closed(isEnded);

    public void LevelUpByAdClosedCallback()
    {
        if (!needReward) return;
        LevelUp();
        ReflushInterface();
    }

    public void OnClose()
    {
        GameManager.GetInst().ShowMainBtns(true);
        Utils.PlaySound("btn", false, 1);
        HubPanelMotion.Hide(GameObject);
    }
}
