namespace PyramidRally.Engine;

/// <summary>The program around the game: quitting, the local date and the screen.</summary>
public interface IHost
{
    void Quit();
    bool QuitRequested { get; }
    DateTime LocalNow { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The system's language tag as the system spells it ("zh_CN.UTF-8", "en-US"), or empty when unknown.</summary>
    string SystemLanguage => "";
}

/// <summary>A host with a fixed screen and an adjustable clock, for tests and headless runs.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The headless host is a host: it owns the local clock when no fixed time is set.")]
public sealed class HeadlessHost : IHost
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public DateTime? FixedNow { get; set; }
    public string SystemLanguage { get; set; } = "";
    public bool QuitRequested { get; private set; }
    public DateTime LocalNow => FixedNow ?? DateTime.Now;
    public void Quit() => QuitRequested = true;
}

public static class Screen
{
    public static int Width => Engine.Current.Host.ScreenWidth;
    public static int Height => Engine.Current.Host.ScreenHeight;
}

public static class Application
{
    public static void Quit() => Engine.Current.Host.Quit();
}
