using System.Text.Json.Serialization;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>The game's sound effects, one per sound operation, and the music tracks of the playlist; paths relative to content/.</summary>
public sealed class SoundCollection : ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? buttonClicked;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? placed;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? win;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? lose;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? failPlaced;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? fallBrick;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? holdBrick;
    [JsonConverter(typeof(AudioClipJsonConverter))] public AudioClip? dropBrick;

    /// <summary>Music tracks, played in order and looped by the sound manager's playlist.</summary>
    [JsonConverter(typeof(AudioClipListJsonConverter))]
    public List<AudioClip> music = new();

    /// <summary>The eight effects by field name, in their documented order.</summary>
    [JsonIgnore]
    public IReadOnlyList<(string Field, AudioClip? Clip)> Effects =>
    [
        (nameof(buttonClicked), buttonClicked), (nameof(placed), placed), (nameof(win), win), (nameof(lose), lose),
        (nameof(failPlaced), failPlaced), (nameof(fallBrick), fallBrick), (nameof(holdBrick), holdBrick), (nameof(dropBrick), dropBrick),
    ];

    public void OnLoaded(string path)
    {
        string file = Resources.FullPath(path + ".json");
        foreach (var (field, clip) in Effects)
        {
            if (clip == null) throw new ResourceException($"{file}: {field}: no sound file given");
            CheckClip(file, field, clip);
        }
        if (music == null) throw new ResourceException($"{file}: music: expected a list of sound file paths, got null");
        for (int i = 0; i < music.Count; i++) CheckClip(file, $"music[{i}]", music[i]);
    }

    /// <summary>A clip the audio decoder can read safely, or one line naming the field and what is wrong with its file.</summary>
    private static void CheckClip(string file, string field, AudioClip clip)
    {
        if (!File.Exists(clip.Path)) throw new ResourceException($"{file}: {field}: missing sound file {clip.Path}");
        if (MediaCheck.Sound(clip.Path) is { } fault) throw new ResourceException($"{file}: {field}: {clip.Path}: {fault}");
    }
}
