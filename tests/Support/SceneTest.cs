using Kestrix.Engine.Hosting;

namespace Kestrix.Tests.Support;

/// <summary>
/// A headless engine on a data folder of its own, the base of every scene test and scenario wrapper. The host
/// starts from what a new process sees (every registered static reset, fresh prefs and log, seeded random);
/// Dispose stops the loop, fails on an error line nobody expected and removes the data folder.
/// </summary>
public class SceneTest : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    /// <param name="contentDir">The content root, or null to leave the engine's as it is.</param>
    /// <param name="dataDir">A given data folder (removed on Dispose all the same), or null for a fresh one.</param>
    public SceneTest(string? contentDir = null, string? dataDir = null, int seed = 12345)
    {
        DataDir = dataDir ?? TempFolder.NewPath("kestrix-scene");
        Host = new HeadlessHost(DataDir, contentDir, seed: seed);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public virtual void Dispose()
    {
        Host.Dispose();
        TempFolder.Delete(DataDir);
        GC.SuppressFinalize(this);
    }
}
