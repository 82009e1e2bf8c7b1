namespace Kestrix.Tests.Support;

/// <summary>
/// A folder of its own under the system's temporary folder, for one test or fixture; Dispose removes it with all
/// it holds. Removal is best effort: a file some process still holds open must not fail the test that made it.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; }

    /// <param name="name">Begins the folder's name, so a folder left behind says which test made it.</param>
    /// <param name="create">False where the code under test must create the folder itself.</param>
    public TempFolder(string name = "kestrix", bool create = true)
    {
        Path = NewPath(name);
        if (create) Directory.CreateDirectory(Path);
    }

    /// <summary>A path under the temporary folder that nothing holds yet; its owner removes it.</summary>
    public static string NewPath(string name) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>A path inside the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public override string ToString() => Path;

    /// <summary>A folder stands for its path wherever a path is asked for.</summary>
    public static implicit operator string(TempFolder folder) => folder.Path;

    public void Dispose() => Delete(Path);

    /// <summary>Removes a folder a test made, best effort.</summary>
    public static void Delete(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
