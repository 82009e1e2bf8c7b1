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
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(Path);
    }

    /// <summary>A path inside the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public override string ToString() => Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
