using System.Collections;
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// The hub of the main scene: prepares the hub, starts a match, runs the 90-second clock, keeps the arena stocked
/// and ends the match in the settlement. Continuing reloads the scene, so every match starts fresh.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public bool m_bStart;
    public GroupManager? m_groupManager;
    public GameObject? m_startPanel;
    public GameObject? m_infoPanel;
    public GameObject? m_overPanel;
    public GameObject? m_content;
    public GameObject? m_objDynamicInfo;
    public GameObject? m_objSkillPanel;
    public GameObject? m_objDiamondsPanel;
    public GameObject? m_objShopPanel;
    public GameObject? m_objLevelPanel;
    /// <summary>The match's feedback (joins, collapses), built with the match interface.</summary>
    public MatchFeedback? m_feedback;
    public int m_totalTime = 90;
    public Text? m_txtCountdown;
    public Text? m_txtKills;
    public List<DynamicRankingItem> m_listDynamicRanking = new();
    public List<Vector2> m_listOriginRankingPos = new();
    public List<string> m_listNicknames = new();
    public List<GameObject> m_listBornPoints = new();
    public GameObject? m_objGround;
    public float m_fMinW, m_fMaxW, m_fMinH, m_fMaxH;
    public GameObject? m_dancers;
    public ClothesManager? m_clothesMg;
    public PompomManager? m_pompomMg;
    public LevelManager? m_lvMg;
    public int m_iSpeedupCount;
    public int m_iStrongCount;
    public int m_iDiamondsCount;
    public AudioSource? m_welcomeBg;
    public AudioSource? m_mainBg;
    public int m_iPlayerDiamondsCount;
    public bool m_bShowedTry;
    public bool watchAd;
    public int bgmIndex;
    public static GameManager? m_inst { get => GameGlobals.Current.GameManager; set => GameGlobals.Current.GameManager = value; }
    public int m_tempSelfDiamonds;
    public bool m_bPlayedAd;

    // Set while OnContinue pays what the settlement owes, before the scene goes.
    private bool m_bContinuing;
    /// <summary>Flag of the rewarded-video gate shared by the multiplied reward and the ten-dancer start.</summary>
    public static bool needReward { get => GameGlobals.Current.GameManagerNeedReward; set => GameGlobals.Current.GameManagerNeedReward = value; }

    /// <summary>The scene's game manager; found again by tag after the scene was reloaded.</summary>
    public static GameManager GetInst()
    {
        if (!m_inst.IsAlive())
        {
            var go = GameObject.FindWithTag("GameManager");
            m_inst = go?.GetComponent<GameManager>();
        }
        return m_inst ?? throw new InvalidOperationException("the scene has no object tagged \"GameManager\"");
    }

    // The manager of a scene that is gone would keep that whole scene in memory until the next look-up.
    protected override void OnDestroy()
    {
        var globals = Engine.State<GameGlobals>();
        if (globals.GameManager == this) globals.GameManager = null;
    }

    private static Transform CanvasChild(string path) =>
        GameObject.Find("Canvas")?.Transform.Find(path) ?? throw new InvalidOperationException($"the scene has no \"Canvas/{path}\"");

    protected override void Start()
    {
        Utils.g_dt = new Dictionary<string, AudioSource>(StringComparer.Ordinal);
        InitData();
        InitNicknames();
        InitNicknameArrowColor();
        LoadLastLevel();
        m_objDiamondsPanel?.SetActive(true);
        SetDiamonds(LoadDiamonds());
        BalanceCountUp.Begin(m_objDiamondsPanel, LoadDiamonds());
        m_startPanel?.SetActive(true);
        InitArchive();
        JumpBeginDance();
        m_welcomeBg = Utils.PlaySound("startBg", true, 0.5f);
        CheckPrivacy();
    }

    public void InitData()
    {
        m_groupManager = GameObject.FindWithTag("GroupManager")?.GetComponent<GroupManager>();
        m_startPanel = CanvasChild("StartPanel").GameObject;
        m_content = CanvasChild("OverPanel/Scroll View/Viewport/Content").GameObject;
        var born = GameObject.Find("Env/BornPoints") ?? throw new InvalidOperationException("the scene has no \"Env/BornPoints\"");
        foreach (var child in born.Transform.Children) m_listBornPoints.Add(child.GameObject);
        m_dancers = GameObject.Find("Env/Dance");
        // An earned ten-dancer start never outlives the scene.
        SetTakeDanersCount(1);
    }

    /// <summary>The name of the arena the hub shows: the stored one, or "Level1".</summary>
    internal static string StoredArena()
    {
        var stored = PlayerPrefs.GetString("curLevel", "");
        return stored.Length == 0 ? "Level1" : stored;
    }

    /// <summary>Puts the stored arena (or "Level1") under "Env/Level".</summary>
    public void LoadLastLevel()
    {
        var name = StoredArena();
        var holder = GameObject.Find("Env/Level") ?? throw new InvalidOperationException("the scene has no \"Env/Level\"");
        Utils.DestroyAllChildren(holder.Transform);
        var template = Resources.Load<Template>("Prefabs/" + name);
        if (template is null)
        {
            // Only the arena panel writes this key; an unknown name must not leave the player without an arena.
            Debug.LogError($"unknown arena \"{name}\"; loading Level1");
            name = "Level1";
            template = Resources.Load<Template>("Prefabs/Level1")!;
        }
        var arena = EngineObject.Instantiate(template, holder.Transform);
        arena.Name = name;
        ArenaNavigation.Bake(arena);
    }

    public void InitArchive()
    {
        m_clothesMg = new ClothesManager();
        m_clothesMg.Load();
        m_pompomMg = new PompomManager();
        m_pompomMg.Load();
        m_lvMg = new LevelManager();
        m_lvMg.Load();
    }

    /// <summary>The hub dancers behind the start panel dance, each in one of the group colours.</summary>
    public void JumpBeginDance()
    {
        if (!m_dancers.IsAlive()) return;
        var i = 0;
        foreach (var child in m_dancers.Transform.Children.ToArray())
        {
            var dancer = child.GameObject.AddComponent<GroupDancer>();
            dancer.InitData();
            dancer.ChangeClothes((E_ClothesType)(i + 1));
            dancer.DoAction(E_ActionType.Macarena);
            i++;
        }
    }

    /// <summary>The start button: the first press in a scene shows the free-try offer, which then starts the match.</summary>
    public void OnStartGame()
    {
        Utils.PlaySound("Btn", false, 1);
        ReportManager.GetInst().StartGame();
        if (m_bShowedTry) _OnStartGame();
        else
        {
            m_bShowedTry = true;
            CanvasChild("FreeTryPanel").GameObject.SetActive(true);
        }
        CanvasChild("StartPanel/BtnStart").GameObject.SetActive(false);
    }

    public void _OnStartGame()
    {
        // One start per scene: a late video reward or a tap during the fade must not start a second match.
        if (m_bStart) return;
        var freeTry = CanvasChild("FreeTryPanel").GameObject;
        if (freeTry.ActiveSelf) freeTry.SetActive(false);
        if (m_dancers.IsAlive()) Destroy(m_dancers);
        GameObject.Find("AniCamera")?.SetActive(false);
        StartGame();
        // The balance fades out with the hub; its "+" takes no press from now on.
        m_objDiamondsPanel?.Transform.Find("BtnSupply")?.GameObject.SetActive(false);
        var group = m_startPanel!.GetComponent<CanvasGroup>()!;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.TweenFade(0f, 0.5f).OnComplete(() =>
        {
            m_startPanel.SetActive(false);
            m_objSkillPanel?.SetActive(true);
            m_objDiamondsPanel?.SetActive(false);
            m_infoPanel?.SetActive(true);
            StartCoroutine(Countdown());
            InitDynamicRankings();
            EffectManager.GetInst()?.StopSpeedup();
        });
    }

    /// <summary>
    /// Dancers the reserve holds when a match starts, for the top-up's free dancers over the whole match; the first
    /// match of an engine builds them, later ones find them kept from the match before.
    /// </summary>
    internal const int PrewarmedDancers = DancerPool.Capacity;

    public void StartGame()
    {
        m_welcomeBg?.Stop();
        BalanceCountUp.Remember(LoadDiamonds());
        CalcGround();
        m_bStart = true;
        var clothes = (E_ClothesType)m_clothesMg!.GetCurClothes()!.iId;
        var player = m_groupManager!.CreatePlayerGroup(clothes, "");
        player.Transform.Position = m_listBornPoints[9].Transform.Position;
        var cam = Camera.Main;
        if (cam is not null) cam.Transform.Position = m_listBornPoints[6].Transform.Position + new Vector3(0, 18, -20);
        var count = GetTakeDancersCount() == 10 ? 10 : GetCharactorLevel();
        // Dancers for the match's growth, kept from the last match or built now rather than one per frame while it plays.
        m_groupManager.m_dancerPool.Reserve(PrewarmedDancers);
        m_groupManager.SetGroupInitDancers(player, count, true);
        RandomEnemy();
        // After the groups: the labels' give-way runs after their own placing.
        LabelLayout.Attach();
        bgmIndex = RandomSource.Range(1, 5);
        m_mainBg = Utils.PlaySound(bgmIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), true, 0.2f);
    }

    /// <summary>The match clock: one tick a second until the time is up.</summary>
    public IEnumerator Countdown()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            if (m_totalTime <= 0)
            {
                GameOver();
                yield break;
            }
            yield return second;
            m_totalTime -= 1;
            if (m_txtCountdown is not null) m_txtCountdown.Value = ClockTexts.Of(m_totalTime);
        }
    }

    /// <summary>Keeps the arena stocked: one spawn of each kind at most per frame.</summary>
    /// <summary>Tests of single rules switch the stocking off to keep the arena to what they build.</summary>
    internal bool m_bStockArena = true;

    protected override void Update()
    {
        if (!m_bStart || !m_bStockArena || m_groupManager is null) return;
        if (m_groupManager.m_listFreeDancer.Count < 50) RandomFreeDancer();
        if (m_iSpeedupCount <= 9) RandomSpeedup();
        if (m_iStrongCount <= 9) RandomStrong();
        if (m_iDiamondsCount <= 19) RandomDiamonds();
    }

    public void GameOver()
    {
        m_mainBg?.Stop();
        ReportManager.GetInst().GameOver();
        m_bStart = false;
        m_overPanel?.SetActive(true);
        SetRankings();
        // First place gets the fanfare, the banner and the confetti; any other place looks and sounds quieter.
        ShowResult();
        GameObject.Find("Canvas/Nicknames")?.SetActive(false);
        m_infoPanel?.SetActive(false);
    }

    public void OnContinue()
    {
        Utils.PlaySound("btn", false, 1);
        m_bContinuing = true;
        try
        {
            // A verified video whose deferred step is still due is paid now, with the place reward, in one write.
            PlayerPrefs.WriteTogether(() =>
            {
                MultipleGate.SettleNow();
                AddDiamonds(m_tempSelfDiamonds);
            });
        }
        finally
        {
            m_bContinuing = false;
        }
        if (!watchAd) AdManager.GetInst().ShowInterstitialAd();
        SceneManager.LoadScene("MainScene");
    }

    public void ShowMainBtns(bool bShow) => CanvasChild("StartPanel").GameObject.SetActive(bShow);

    /// <summary>Restarts the match music if it has stopped.</summary>
    public void CheckBGM()
    {
        var key = bgmIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Utils.g_dt.TryGetValue(key, out var source) && source.IsAlive() && !source.IsPlaying) source.Play();
    }

    public void CheckPrivacy()
    {
        if (PlayerPrefs.GetString("privacy", "") == "") CanvasChild("PrivacyPanel").GameObject.SetActive(true);
    }

    public void OnAgeReminder() => CanvasChild("AgeReminderPanel").GameObject.SetActive(true);
}
