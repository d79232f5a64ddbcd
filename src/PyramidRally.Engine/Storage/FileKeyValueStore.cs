using System.Globalization;
using System.Text.Json;

namespace PyramidRally.Engine.Storage;

/// <summary>
/// The player's progress, kept in one file ("store.json") in the data folder. Reads come from memory. Every
/// change replaces the file atomically before the call returns (temporary file, flushed to disk, renamed over the
/// store file, folder flushed), so a crash at any moment leaves either the old or the new file and every finished
/// write survives. A failed write is logged and the value kept in memory; nothing is thrown into the game.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The store file's owner: it reads, writes and backs up the file and stamps damaged copies.")]
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "store.json";
    private const string TempSuffix = ".tmp";

    private readonly object m_lock = new();
    private readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);
    private readonly string m_folder;
    private readonly string m_tempPath;
    private readonly Log m_log;
    private readonly Func<DateTime> m_now;

    // Memory differs from the file (a write failed); the next write goes to disk even for an unchanged value.
    private bool m_dirty;

    // An unreadable file could not be moved aside: never write over it in this run.
    private readonly bool m_writesDisabled;

    public FileKeyValueStore(string folder, Log log) : this(folder, log, () => DateTime.Now) { }

    internal FileKeyValueStore(string folder, Log log, Func<DateTime> now)
    {
        m_folder = Path.GetFullPath(folder);
        m_log = log;
        m_now = now;
        FilePath = Path.Combine(m_folder, FileName);
        m_tempPath = FilePath + TempSuffix;

        try
        {
            DataFolder.EnsureExists(m_folder);
        }
        catch (Exception e)
        {
            m_log.Error($"store folder {m_folder} could not be created ({e.Message}); changes will be kept in memory only");
        }

        // A temporary file is only left by a crash before its rename; that write never finished.
        TryDelete(m_tempPath);
        m_writesDisabled = !Load();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (m_lock) return m_ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock) return m_strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (m_lock) return m_ints.ContainsKey(key) || m_strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? failure;
        lock (m_lock)
        {
            if (!m_dirty && m_ints.TryGetValue(key, out int old) && old == value) return;
            m_strings.Remove(key);
            m_ints[key] = value;
            failure = Persist();
        }
        if (failure is not null) m_log.Error(failure);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        string? failure;
        lock (m_lock)
        {
            if (!m_dirty && m_strings.TryGetValue(key, out var old) && old == value) return;
            m_ints.Remove(key);
            m_strings[key] = value;
            failure = Persist();
        }
        if (failure is not null) m_log.Error(failure);
    }

    /// <summary>Reads the file into memory. Returns false when writing must stay off for this run.</summary>
    private bool Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return true;
            bytes = File.ReadAllBytes(FilePath);
            StoreFileFormat.Read(bytes, m_ints, m_strings);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            m_ints.Clear();
            m_strings.Clear();
            return MoveAside(e.Message);
        }
    }

    private bool MoveAside(string reason)
    {
        try
        {
            string name = AsideName();
            File.Move(FilePath, Path.Combine(m_folder, name), overwrite: false);
            m_log.Error($"store file {FilePath} could not be read ({reason}); moved aside to {name}; starting on defaults");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"store file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); " +
                        "starting on defaults; changes will be kept in memory only");
            return false;
        }
    }

    /// <summary>"store.json.corrupt-yyyyMMdd-HHmmss", with "-2", "-3", ... when that name is taken.</summary>
    private string AsideName()
    {
        string stem = FileName + ".corrupt-" + m_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string name = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            string path = Path.Combine(m_folder, name);
            if (!File.Exists(path) && !Directory.Exists(path)) return name;
        }
    }

    /// <summary>Writes memory to the file. Returns the error line on failure, null on success. Called under the lock.</summary>
    private string? Persist()
    {
        if (m_writesDisabled)
        {
            m_dirty = true;
            return null;
        }

        try
        {
            byte[] bytes = StoreFileFormat.Write(m_ints, m_strings);
            TryDelete(m_tempPath);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.FileMode;
            using (var stream = new FileStream(m_tempPath, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(m_tempPath, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(m_tempPath);
            m_dirty = true;
            return $"store file {FilePath} could not be written ({e.Message}); keeping the change in memory";
        }

        m_dirty = false;
        DiskSync.SyncFolder(m_folder);
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever sits there, the next write reports it.
        }
    }
}
