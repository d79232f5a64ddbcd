/*
 * Gives tests two disposable helpers: a uniquely named folder on the real disk, and a scope that
 * changes environment variables of the process. Each undoes its work in Dispose, so with a using
 * declaration the cleanup also runs when an assertion throws.
 */
namespace PyramidRally.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temporary folder, removed afterwards (permissions restored first).</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pyramid-rally-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(p => System.IO.Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (!Directory.Exists(Path)) return;
        if (!OperatingSystem.IsWindows())
        {
            // Removing an entry needs write and execute permission on the folder that holds it.
            // Append adds the root, which GetDirectories leaves out.
            foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Sets environment variables for one test and puts the old values back.</summary>
internal sealed class EnvironmentScope : IDisposable
{
    private readonly Dictionary<string, string?> m_saved = new();

    public EnvironmentScope Set(string name, string? value)
    {
        // Only the first Set of a name saves the old value, so repeated calls still restore the
        // state before the scope. A saved null removes the variable again.
        if (!m_saved.ContainsKey(name)) m_saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach (var (name, value) in m_saved) Environment.SetEnvironmentVariable(name, value);
    }
}
