using Kestrix.Engine.Audio;
using Kestrix.Engine.Storage;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AppServices;

/// <summary>
/// The whole game started headless on a fresh data directory, with an audio device that records; stored
/// values go in before the start, platform roles right after the statics reset.
/// </summary>
public sealed class AppWorld : GameHarness
{
    public RecordingAudio Audio { get; } = new();

    public AppWorld(IReadOnlyDictionary<string, int>? prefs = null, Action? platform = null, GameOptions? options = null) : base(boot: false)
    {
        foreach (var (k, v) in prefs ?? new Dictionary<string, int>()) Prefs.SetInt(k, v);
        AudioPlayer.Backend = Audio;
        Boot(options, _ => platform?.Invoke());
    }
}
