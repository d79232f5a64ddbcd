using System.Reflection;
using System.Text;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>Opens replay files for reading and writing, and names the build that records and plays them.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The replay files' owner: it opens them for reading and writing.")]
public static class ReplayFiles
{
    /// <summary>
    /// This build of the simulation: the game's version and a hash of the engine's and the game's source (stamped into
    /// each assembly when it is compiled), so any change to either makes older replays refuse to play, while the
    /// builds of one source for every system, trimmed or not, play each other's.
    /// </summary>
    public static string Build { get; } = MakeBuild();

    private static string MakeBuild()
    {
        var game = typeof(GameSession).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0) version = version[..plus];
        var hash = 2166136261u;
        foreach (var asm in new[] { typeof(PyramidRally.Engine.Engine).Assembly, game })
            foreach (var c in SourceHash(asm))
            {
                hash ^= c;
                hash *= 16777619u;
            }
        return $"{version}-{hash:x8}";
    }

    /// <summary>The hash of an assembly's source, as its build stamped it.</summary>
    internal static string SourceHash(Assembly assembly) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SourceHash")?.Value
        ?? throw new InvalidOperationException($"{assembly.GetName().Name} was built without its source hash");

    /// <summary>Reads the replay at <paramref name="path"/>.</summary>
    /// <exception cref="ReplayException">Another build recorded it, or it is damaged.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static Replay Load(string path)
    {
        var size = new FileInfo(path).Length;
        if (size > MaxBytes) throw new ReplayException($"the file is {size} bytes, more than any recorded run holds");
        using var reader = new StreamReader(path, Encoding.UTF8);
        return Replay.Read(reader, Build);
    }

    /// <summary>The largest replay file read (a day of play is far less).</summary>
    public const long MaxBytes = 1L << 30;

    /// <summary>
    /// Why a replay could not be written at <paramref name="path"/>, or null when it can: checked before a run starts,
    /// so a bad path is a usage error rather than a failure half-way. A file already there is left as it is.
    /// </summary>
    public static string? CannotRecordTo(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file is named";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var existed = File.Exists(full);
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Starts a replay file at <paramref name="path"/> (replacing one that is there).</summary>
    /// <exception cref="IOException">It cannot be written.</exception>
    public static ReplayRecorder Record(string path, GameOptions options, IHost host)
    {
        var writer = new StreamWriter(PyramidRally.Engine.Storage.OwnerOnlyFile.OpenForWriting(path), new UTF8Encoding(false)) { AutoFlush = true };
        return new ReplayRecorder(writer, Build, options, host);
    }
}
