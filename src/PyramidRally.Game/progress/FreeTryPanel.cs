using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>Before each match: one random skin and pompom to wear for that match, for a rewarded video.</summary>
public sealed class FreeTryPanel : Behaviour
{
    public E_ClothesType m_clothesType;
    public E_PompomType m_pompomType;
    public static bool needReward { get => GameGlobals.Current.FreeTryNeedReward; set => GameGlobals.Current.FreeTryNeedReward = value; }

    protected override bool WantsUpdate => false;

    protected override void OnEnable() => RandomFreeTry();

    public void RandomFreeTry()
    {
        m_clothesType = (E_ClothesType)RandomSource.Range(11, 19);
        m_pompomType = (E_PompomType)RandomSource.Range(2, 10);
        SetSprite("Frame/Clothes", "Skin/Skin_" + ((int)m_clothesType - 9));
        SetSprite("Frame/Pompom", "PompomSkin/Pompom_" + (int)m_pompomType);
    }

    private void SetSprite(string path, string sprite)
    {
        var image = Transform.Find(path)?.GameObject.GetComponent<Image>();
        if (image is not null) image.Sprite = Resources.Load<Sprite>(sprite);
    }

    private RewardedVideoGate? m_gate;

    /// <summary>The gate of the free try.</summary>
    public RewardedVideoGate Gate => m_gate ??= new RewardedVideoGate(this, nameof(OnFreeTryAdClosed), OnFreeTryAdClosed, v => needReward = v, FreeTryAdCallback);

    public void OnFreeTry()
    {
        needReward = false;
        Gate.Show();
    }

    public void OnFreeTryAdClosed(bool isEnded) => Gate.Closed(isEnded);

    public void FreeTryAdCallback()
    {
        var gm = GameManager.GetInst();
        // Declined meanwhile: the match already runs with the worn look, and an outfit changed now would be half a reward.
        if (gm.m_bStart)
        {
            Debug.Log("FreeTryAdCallback: the match has already started; the offer is dropped");
            return;
        }
        if (needReward)
        {
            gm.m_clothesMg?.SetCurClothes((int)m_clothesType);
            gm.m_pompomMg?.SetCurPompom((int)m_pompomType);
        }
        GameObject.SetActive(false);
        gm._OnStartGame();
    }

    public void OnGiveup()
    {
        GameObject.SetActive(false);
        GameManager.GetInst().OnStartGame();
    }
}
