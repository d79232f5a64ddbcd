using System.Reflection;
using System.Runtime.InteropServices;

namespace PyramidRally.Game;

/// <summary>The game's version as the build stamped it, and the line that names the build, the system and the data folder.</summary>
public static class GameVersion
{
    public const string Name = "Pyramid Rally";

    /// <summary>"1.2.3", or "1.2.3+abcdef1" when the build knew its source revision (shortened to seven characters).</summary>
    public static string Number => Shorten(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    /// <summary>What --version prints and the window's title shows: "Pyramid Rally 1.2.3+abcdef1".</summary>
    public static string Line => $"{Name} {Number}";

    /// <summary>The operating system, its processor architecture and the .NET runtime the game runs on.</summary>
    public static string System => $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}";

    /// <summary>The first line the log gets at each start.</summary>
    public static string StartLine(string? dataDir) =>
        $"{Line} on {System}; data folder {dataDir ?? "none (progress kept in memory)"}";

    internal static string Shorten(string informational)
    {
        var plus = informational.IndexOf('+');
        if (plus < 0 || informational.Length - plus - 1 <= 7) return informational;
        return informational[..(plus + 8)];
    }
}
