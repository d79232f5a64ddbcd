namespace PyramidRally.Game.Content;

/// <summary>
/// The key of every text a player sees. Each language has one table (<see cref="EnglishTexts"/>,
/// <see cref="ChineseTexts"/>) with an entry for every key; a screen looks its texts up through
/// <see cref="GameTexts"/>. Keys are grouped by the screen that shows them; add new ones to their screen's group.
/// A text with "{0}" in it is a pattern: the screen fills the holes (numbers, names) when it shows it.
/// </summary>
public enum TextId
{
    // ---- hub ----
    Title,
    Subtitle,
    Start,
    StartWithTen,
    Shop,
    Arena,
    Daily,
    Level,

    // ---- settlement ----
    Results,
    Multiply,
    Continue,
    HeaderPlace,
    HeaderGroup,
    HeaderSize,
    HeaderReward,
    You,
    Winner,
    WinnerHint,
    /// <summary>{0}: the place reached.</summary>
    PlaceN,
    LossHint,

    // ---- free try ----
    FreeTry,
    FreeTryHint,
    Free,
    NoThanks,

    // ---- match ----
    /// <summary>{0}: the player's kills.</summary>
    Kills,
    /// <summary>{0}: the collapsed group's name; {1}: the dancers credited, with its sign ("+7").</summary>
    CrushedN,
    HintDrag,
    HintJoin,
    HintRivals,

    // ---- shop ----
    ShopTitle,
    Clothes,
    Pompoms,
    Owned,
    Wearing,
    ShopWearing,
    ShopTryOn,
    ShortOfDiamonds,

    // ---- arenas ----
    ArenasTitle,
    Unlock,
    ArenaCity,
    ArenaPark,
    ArenaHint,
    Playing,
    WatchToUnlock,
    ArenaUnlocked,

    // ---- daily sign-in ----
    DailyTitle,
    /// <summary>{0}: the day of the calendar, 1 to 7.</summary>
    DayN,
    Today,
    Sign,
    SignDouble,
    SignHintReady,
    SignHintDone,

    // ---- character level ----
    LevelTitle,
    /// <summary>{0}: the character level.</summary>
    LevelN,
    LevelHint,
    LevelShort,
    LevelMax,
    StartingDancers,
    LevelUpFree,
    LevelCap,

    // ---- videos and the diamonds supply ----
    NoVideo,
    VideoClosedEarly,
    SupplyTitle,
    SupplyHint,
    Watch,
    TapToCollect,

    // ---- privacy and age ----
    PrivacyTitle,
    AgeTitle,
    Agree,
    Disagree,
    Close,
    AgeBadge,
    PrivacyStored,
    PrivacyLocal,
    PrivacyAds,
    PrivacyChoice,
    AgeText,

    // ---- pause ----
    Paused,
    PauseHint,
    /// <summary>The title of the same menu opened outside a match (the hub, the settlement).</summary>
    Menu,
    PauseHintKeys,
    PauseHintPad,
    MenuHintKeys,
    MenuHintPad,
    Resume,
    Settings,
    BackToHub,
    Quit,
    Back,

    // ---- settings ----
    Music,
    EffectsVolume,
    Mute,
    FullScreen,
    PauseOnFocusLoss,
    Language,
    /// <summary>The name of the table's own language, as its speakers write it.</summary>
    LanguageName,
    ColourBlind,
    ReducedMotion,
    TextSize,
    TextNormal,
    TextLarge,
    Keys,
    Hints,
    ShowAgain,
    HintsWillShow,

    // ---- keys ----
    KeysTitle,
    KeyUp,
    KeyDown,
    KeyLeft,
    KeyRight,
    KeySpeedup,
    KeyStrong,
    KeyPause,
    KeysWaiting,
    KeysDefaults,
    KeysEscFixed,
    /// <summary>{0}: the key's name.</summary>
    KeysTaken,

    // ---- sponsored videos (drawn by the program over the game) ----
    AdSponsored,
    /// <summary>{0}: seconds left.</summary>
    AdRewardIn,
    AdSkip,
    AdNoReward,
    AdRewardEarned,
    AdAdvertisement,
    AdMadeUp,
    AdBadge,
    AdSlogan1,
    AdSlogan2,
    AdSlogan3,

    // ---- prompts on the match's buttons ----
    PromptSpeedupKey,
    PromptStrongKey,
    PromptSpeedupPad,
    PromptStrongPad,

    // ---- saving progress ----
    SaveDiskFull,
    SaveCannotWrite,

    // ---- the program stopped (said in the system's message box) ----
    CrashHeading,
    /// <summary>{0}: the crash report's path.</summary>
    CrashReportAt,
}
