namespace Shiftbot.Desktop;

/// <summary>A new folder in the temporary folder that is removed, with all it holds, when disposed.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Shiftbot: could not remove {Path}: {ex.Message}");
        }
    }
}
