using System.Globalization;
using System.Text.Json;

namespace PyramidRally.Engine.Storage;

/// <summary>
/// The player's progress, kept in one file ("store.json") in the data folder. Reads come from memory. Every
/// change replaces the file atomically before the call returns (temporary file, flushed to disk, renamed over the
/// store file, folder flushed), so a crash at any moment leaves either the old or the new file and every finished
/// write survives. A failed write is logged and the value kept in memory; nothing is thrown into the game.
/// A damaged file is salvaged: what reads well is kept, each dropped entry gets an error line naming its key, the
/// damaged bytes are kept once beside it (the newest few copies) and the salvage is written back. Links in place
/// of the file are set aside, never followed; a file that cannot be read is never written over.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The store file's owner: it reads, writes and backs up the file and stamps damaged copies.")]
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "store.json";
    private const string TempSuffix = ".tmp";
    private const string AsideInfix = ".corrupt-";

    /// <summary>How many damaged copies are kept aside; older ones are removed.</summary>
    public const int AsideCopiesKept = 3;

    /// <summary>A file bigger than this is not ours to read: it is set aside whole.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly object m_lock = new();
    private readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);
    private readonly string m_folder;
    private readonly Log m_log;
    private readonly Func<DateTime> m_now;
    private readonly Func<string, byte[]> m_readFile;
    private readonly Action<string, byte[]> m_writeNew;

    // Memory differs from the file (a write failed); the next write goes to disk even for an unchanged value.
    private bool m_dirty;

    // An unreadable file could not be set aside: never write over it in this run.
    private readonly bool m_writesDisabled;

    // Keys read across from the other type, each told once.
    private readonly HashSet<string> m_crossReported = new(StringComparer.Ordinal);

    // Open WriteTogether calls, and whether a value changed inside them.
    private int m_batchDepth;
    private bool m_batchChanged;

    // Why the last write failed; None once a write lands again. One error line per spell of failures.
    private SaveProblem m_problem;

    private const string ResumedPrefix = "store file written again";

    public FileKeyValueStore(string folder, Log log) : this(folder, log, () => DateTime.Now) { }

    internal FileKeyValueStore(string folder, Log log, Func<DateTime> now, Func<string, byte[]>? readFile = null, Action<string, byte[]>? writeNew = null)
    {
        m_writeNew = writeNew ?? WriteNew;
        m_folder = Path.GetFullPath(folder);
        m_log = log;
        m_now = now;
        m_readFile = readFile ?? File.ReadAllBytes;
        FilePath = Path.Combine(m_folder, FileName);
        // A name of its own: two programs on one folder never write into each other's temporary file.
        TempPath = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}{TempSuffix}";

        try
        {
            DataFolder.EnsureExists(m_folder);
        }
        catch (Exception e)
        {
            m_log.Error($"store folder {m_folder} could not be created ({e.Message}); changes will be kept in memory only");
        }

        // A temporary file is only left by a crash before its rename; that write never finished.
        RemoveLeftoverTemporaryFiles();
        m_writesDisabled = !Load();
    }

    /// <summary>The temporary file this store writes before each rename.</summary>
    internal string TempPath { get; }

    /// <summary>Whether changes reach the disk; false when the file could not be read nor set aside.</summary>
    public bool Writable => !m_writesDisabled;

    /// <summary>Some change lives in memory only: the last write failed or writing is off.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (m_lock) return m_dirty; }
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        string? line;
        int result;
        lock (m_lock)
        {
            if (m_ints.TryGetValue(key, out int value)) return value;
            if (!m_strings.TryGetValue(key, out var text)) return defaultValue;
            // Filed under the other type (an older build, an edit by hand): read across when it parses, and say so.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            {
                result = value;
                line = $"store file {FilePath}: {StoreFileFormat.Quote(key)} is stored as the text \"{Short(text)}\", not as an integer; read as {value.ToString(CultureInfo.InvariantCulture)}";
            }
            else
            {
                result = defaultValue;
                line = $"store file {FilePath}: {StoreFileFormat.Quote(key)} is stored as the text \"{Short(text)}\", which is not an integer; read as the default {defaultValue.ToString(CultureInfo.InvariantCulture)}";
            }
            if (!m_crossReported.Add(key)) line = null;
        }
        if (line is not null) m_log.Error(line);
        return result;
    }

    public string GetString(string key, string defaultValue = "")
    {
        string? line;
        string result;
        lock (m_lock)
        {
            if (m_strings.TryGetValue(key, out var value)) return value;
            if (!m_ints.TryGetValue(key, out int number)) return defaultValue;
            result = number.ToString(CultureInfo.InvariantCulture);
            line = m_crossReported.Add(key)
                ? $"store file {FilePath}: {StoreFileFormat.Quote(key)} is stored as the integer {result}, not as a text; read as \"{result}\""
                : null;
        }
        if (line is not null) m_log.Error(line);
        return result;
    }

    public (int? Number, string? Text) Raw(string key)
    {
        lock (m_lock)
        {
            if (m_ints.TryGetValue(key, out int number)) return (number, null);
            return m_strings.TryGetValue(key, out var text) ? (null, text) : (null, null);
        }
    }

    private static string Short(string text) => text.Length <= 24 ? text : text[..24] + "...";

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
            failure = Changed();
        }
        Report(failure);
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
            failure = Changed();
        }
        Report(failure);
    }

    /// <summary>
    /// Runs <paramref name="change"/> with the file left alone, then writes once, so its changes of several keys land
    /// together: a crash leaves the file before the change or after it, never half-way. Calls nest; the outermost
    /// one writes. The game thread is the only writer, so nothing else writes in between.
    /// </summary>
    public void WriteTogether(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        lock (m_lock) m_batchDepth++;
        string? failure = null;
        try
        {
            change();
        }
        finally
        {
            lock (m_lock)
            {
                m_batchDepth--;
                if (m_batchDepth == 0 && m_batchChanged)
                {
                    m_batchChanged = false;
                    failure = Persist();
                }
            }
            Report(failure);
        }
    }

    /// <summary>Why changes stay in memory right now.</summary>
    public SaveProblem Problem
    {
        get
        {
            lock (m_lock) return m_writesDisabled ? SaveProblem.CannotWrite : m_problem;
        }
    }

    /// <summary>
    /// Writes the changes that a failed write left in memory, if any: called now and then, so a disk that has room
    /// again gets them without waiting for the next change. Returns whether memory and file agree afterwards.
    /// </summary>
    public bool TryWritePending()
    {
        string? failure = null;
        lock (m_lock)
        {
            if (m_writesDisabled) return false;
            if (!m_dirty || m_batchDepth > 0) return !m_dirty;
            failure = Persist();
        }
        Report(failure);
        lock (m_lock) return !m_dirty;
    }

    /// <summary>A value changed in memory: write it now, or at the end of the open <see cref="WriteTogether"/>. Called under the lock.</summary>
    private string? Changed()
    {
        if (m_batchDepth == 0) return Persist();
        m_batchChanged = true;
        m_dirty = true;
        return null;
    }

    private void Report(string? line)
    {
        if (line is null) return;
        if (line.StartsWith(ResumedPrefix, StringComparison.Ordinal)) m_log.Info(line);
        else m_log.Error(line);
    }

    /// <summary>Reads the file into memory, salvaging what reads well. Returns false when writing must stay off for this run.</summary>
    private bool Load()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget is { } target)
            return SetAside($"is a symbolic link (to {target}), which is never followed");

        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException("it is a folder");
            if (info.Exists && info.Length > MaxFileBytes)
                return SetAside($"is {info.Length} bytes, far more than this game ever writes");
            bytes = m_readFile(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not missing: writing over it would lose whatever it holds.
            m_log.Error($"store file {FilePath} could not be read ({e.Message}); starting on defaults; changes will be kept in memory only");
            return false;
        }

        var problems = StoreFileFormat.Read(bytes, m_ints, m_strings);
        if (problems.Count == 0) return true;

        foreach (var problem in problems) m_log.Error($"store file {FilePath}: {problem}");
        string? aside = KeepCopy(bytes, out string? failure);
        if (aside is null)
        {
            m_log.Error($"store file {FilePath} is damaged and no copy could be kept ({failure}); changes will be kept in memory only");
            m_dirty = true;
            return false;
        }
        m_log.Error($"store file {FilePath} was damaged; {m_ints.Count + m_strings.Count} entries kept; kept a copy of the damaged file as {aside}");

        // Write the salvage back now, so the next start reads a sound file instead of keeping another copy.
        string? writeFailure;
        lock (m_lock) writeFailure = Persist();
        Report(writeFailure);
        return true;
    }

    /// <summary>Renames the file (or link) aside whole and starts on defaults.</summary>
    private bool SetAside(string reason)
    {
        try
        {
            string name = AsideName();
            File.Move(FilePath, Path.Combine(m_folder, name), overwrite: false);
            m_log.Error($"store file {FilePath} {reason}; set aside as {name}; starting on defaults");
            PruneCopies(keep: name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"store file {FilePath} {reason} and could not be set aside ({e.Message}); " +
                        "starting on defaults; changes will be kept in memory only");
            return false;
        }
    }

    /// <summary>Keeps the damaged bytes in a file of their own, once: the same damage already kept is not copied again.</summary>
    private string? KeepCopy(byte[] bytes, out string? failure)
    {
        failure = null;
        try
        {
            foreach (var path in AsideCopies())
            {
                var existing = new FileInfo(path);
                if (existing.LinkTarget is null && existing.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                    return existing.Name;
            }
            string name = AsideName();
            WriteNew(Path.Combine(m_folder, name), bytes);
            PruneCopies(keep: name);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private IEnumerable<string> AsideCopies() => Directory.EnumerateFiles(m_folder, FileName + AsideInfix + "*");

    /// <summary>Removes all but the newest few damaged copies (and never the one just made).</summary>
    private void PruneCopies(string keep)
    {
        try
        {
            var copies = AsideCopies().Select(p => Path.GetFileName(p)!).OrderByDescending(AsideOrder, StringComparer.Ordinal).ToList();
            foreach (var name in copies.Skip(AsideCopiesKept))
                if (name != keep) TryDelete(Path.Combine(m_folder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copies stay; the next damaged start tries again.
        }
    }

    /// <summary>Orders "...-084001", "...-084001-2", ..., "...-084001-10" by time, then by counter.</summary>
    private static string AsideOrder(string name)
    {
        string rest = name[(FileName.Length + AsideInfix.Length)..];
        int counter = 1;
        int dash = rest.LastIndexOf('-');
        if (dash > 0 && rest.Count(c => c == '-') >= 2 && int.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            counter = n;
            rest = rest[..dash];
        }
        return rest + "#" + counter.ToString("D10", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "store.json.corrupt-yyyyMMdd-HHmmss", with "-2", "-3", ... past the highest counter of that second, so a name
    /// freed by pruning is never reused for a newer copy.
    /// </summary>
    private string AsideName()
    {
        string stem = FileName + AsideInfix + m_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        int highest = 0;
        foreach (var entry in Directory.EnumerateFileSystemEntries(m_folder, stem + "*"))
        {
            string rest = Path.GetFileName(entry)[stem.Length..];
            if (rest.Length == 0) highest = Math.Max(highest, 1);
            else if (rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) highest = Math.Max(highest, n);
        }
        return highest == 0 ? stem : stem + "-" + (highest + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(m_folder, FileName + "*" + TempSuffix))
                if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder is reported by the load.
        }
    }

    /// <summary>Creates the file (never through an existing name or link), owner-only, and flushes it to disk.</summary>
    private static void WriteNew(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.FileMode;
        using var stream = new FileStream(path, options);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Writes memory to the file. Returns the line to log, or null: an error line for the first failure of a spell
    /// (later ones stay quiet: a full disk would otherwise add a line per change), an information line when a write
    /// lands after failures. The file on disk is only ever replaced whole, so a failure leaves the last good one.
    /// Called under the lock.
    /// </summary>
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
            TryDelete(TempPath);
            m_writeNew(TempPath, bytes);
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(TempPath);
            m_dirty = true;
            var before = m_problem;
            m_problem = DiskErrors.IsDiskFull(e) ? SaveProblem.DiskFull : SaveProblem.CannotWrite;
            if (before != SaveProblem.None) return null;
            return $"store file {FilePath} could not be written ({e.Message}); keeping changes in memory and trying again";
        }

        m_dirty = false;
        DiskSync.SyncFolder(m_folder);
        if (m_problem == SaveProblem.None) return null;
        m_problem = SaveProblem.None;
        return $"{ResumedPrefix}: {FilePath} holds every change again";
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
