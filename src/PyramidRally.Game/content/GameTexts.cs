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
    public const string You = "YOU";
    public const string Paused = "PAUSED";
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
    public const string Charset = "0123456789:#x+-.%/ ";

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
