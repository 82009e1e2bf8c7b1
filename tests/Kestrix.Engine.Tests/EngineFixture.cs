/*
 * Gives engine tests a HeadlessHost over a GUID-named folder and takes both down after each test,
 * while the collection keeps the classes that join it from running in parallel.
 */
using Kestrix.Engine.Hosting;

namespace Kestrix.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}

/// <summary>A headless host on a fresh temporary data directory.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "kestrix-engine-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost Host;

    protected EngineTest() => Host = new HeadlessHost(DataDir);

    public virtual void Dispose()
    {
        // The host goes first, since its files live in the folder deleted next.
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
