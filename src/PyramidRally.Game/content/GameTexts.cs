namespace PyramidRally.Game.Content;

/// <summary>Every text the game shows, so the font atlas can hold each of their characters.</summary>
public static class GameTexts
{
    public const string Title = "PYRAMID RALLY";
    public const string Subtitle = "Gather the biggest crowd!";
    public const string Start = "START";
    public const string StartWithTen = "Start with 10";
    public const string Shop = "Shop";
    public const string Arena = "Arena";
    public const string Daily = "Daily";
    public const string Level = "Level";
    public const string Results = "RESULTS";
    public const string Multiply = "x2 ~ x5";
    public const string Continue = "CONTINUE";
    public const string Close = "CLOSE";
    public const string FreeTry = "FREE TRY";
    public const string FreeTryHint = "Wear a new look for this match";
    public const string Free = "免费";
    public const string NoThanks = "No thanks";
    public const string KillsPrefix = "击败:";
    public const string ShopTitle = "SHOP";
    public const string ArenasTitle = "ARENAS";
    public const string DailyTitle = "DAILY REWARD";
    public const string LevelTitle = "CHARACTER LEVEL";
    public const string PrivacyTitle = "PRIVACY";
    public const string AgeTitle = "AGE REMINDER";
    public const string HeaderPlace = "#";
    public const string HeaderGroup = "Group";
    public const string HeaderSize = "Size";
    public const string HeaderReward = "Reward";
    public const string Clothes = "Clothes";
    public const string Pompoms = "Pompoms";
    public const string Owned = "Owned";
    public const string Wearing = "Wearing";
    public const string ShopWearing = "Tap an item to try it on";
    public const string ShopTryOn = "Trying it on: buy it to keep it";
    public const string ShortOfDiamonds = "Not enough diamonds";
    public const string Unlock = "Unlock";
    public const string ArenaCity = "City Plaza";
    public const string ArenaPark = "Beach Walk";
    public const string ArenaHint = "Pick the arena of your next matches";
    public const string Playing = "PLAYING";
    public const string WatchToUnlock = "Watch a video to unlock";
    public const string Day = "Day";
    public const string Today = "TODAY";
    public const string Sign = "Sign in";
    public const string SignDouble = "x2";
    public const string SignHintReady = "Sign in today for diamonds";
    public const string SignHintDone = "Come back tomorrow";
    public const string LevelHint = "Each level adds a starting dancer";
    public const string LevelShort = "Not enough diamonds: watch a video instead";
    public const string LevelMax = "Top level reached";
    public const string StartingDancers = "Starting dancers";
    public const string LevelUpFree = "Level up";
    public const string Paused = "PAUSED";
    public const string PauseHint = "Esc to resume";
    public const string NoVideo = "No video available right now";
    public const string VideoClosedEarly = "The video was closed early: no reward";
    public const string SaveDiskFull = "progress cannot be saved: the disk is full";
    public const string SaveCannotWrite = "progress cannot be saved: the data folder cannot be written";
    public const string SupplyTitle = "FREE DIAMONDS";
    public const string SupplyHint = "Watch a short video for 100 diamonds";
    public const string Watch = "Watch";
    public const string TapToCollect = "Tap to collect";
    public const string Agree = "Agree";
    public const string Disagree = "Disagree";
    public const string AgeBadge = "8+";
    public const string PrivacyStored = "Pyramid Rally keeps a few things on this computer: your diamonds, arena, outfits, character level, daily sign-in and settings, a log file, and a usage record of when the game starts, pauses, resumes and ends.";
    public const string PrivacyLocal = "All of it stays on this machine, in the game's data folder. Nothing is sent anywhere, and you can delete the folder at any time.";
    public const string PrivacyAds = "The ads are local too: made-up products shown by the game itself. Watching one never shares anything about you.";
    public const string PrivacyChoice = "Agree to play, or Disagree to quit.";
    public const string AgeText = "Pyramid Rally is meant for players aged 8 and up. Play in short sessions, take a break every hour, and ask a grown-up before watching videos for rewards.";
    public const string You = "YOU";
    public const string Resume = "RESUME";
    public const string Settings = "SETTINGS";
    public const string BackToHub = "BACK TO HUB";
    public const string Quit = "QUIT";
    public const string Back = "BACK";
    public const string Music = "Music";
    public const string EffectsVolume = "Effects";
    public const string Mute = "Mute";
    public const string FullScreen = "Full screen";
    public const string PauseOnFocusLoss = "Pause when the window loses focus";
    public const string Winner = "1ST PLACE!";
    public const string WinnerHint = "The biggest crowd in the arena";
    public const string PlacePrefix = "PLACE ";
    public const string LossHint = "Gather more dancers next time!";

    /// <summary>Characters of numbers and the small symbols the game puts together at run time.</summary>
    public const string Charset = "0123456789:#x+-.%/ …!";

    public static IEnumerable<string> All
    {
        get
        {
            foreach (var f in typeof(GameTexts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.IsLiteral && f.GetValue(null) is string s) yield return s;
            foreach (var n in Nicknames.All) yield return n;
        }
    }
}
