namespace PyramidRally.Bench;

/// <summary>A temporary folder for one bench mode's runs, removed afterwards (left behind when something still holds it).</summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly DirectoryInfo m_dir;

    public ScratchFolder(string prefix) => m_dir = Directory.CreateTempSubdirectory(prefix);

    public string FullName => m_dir.FullName;

    public void Dispose()
    {
        try
        {
            m_dir.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
