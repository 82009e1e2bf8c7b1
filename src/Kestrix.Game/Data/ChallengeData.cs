using System.Text.Json.Serialization;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// A chain of chapter levels with a model that grows per chapter won. Its asset name keys its stored
/// progress: chapter to play next, complete, and whether the opening video was watched.
/// </summary>
public sealed class ChallengeData : INamedAsset, ILoadedAsset
{
    public string name { get; set; } = "";

    /// <summary>Main levels to complete before the challenge opens.</summary>
    public int levelToUnlock;
    /// <summary>Countdown in seconds for the first chapter of a fresh attempt.</summary>
    public float time;

    [JsonIgnore]
    public Sprite? challengeSprite;

    [JsonPropertyName("challengeSprite")]
    public string? challengeSpriteName;

    public ChallengePreviewModel challengePreviewTemplate = new();

    [JsonPropertyName("chapters")]
    public List<string> chapterNames = new();

    [JsonIgnore]
    public List<LevelTemplate> chapters = new();

    public int CurrentChapter
    {
        get => StoredKeys.ChallengeCurrentChapter(name).Value;
        set => StoredKeys.ChallengeCurrentChapter(name).Value = value;
    }

    /// <summary>Reads true once every chapter is won; any write stores 1, nothing clears it.</summary>
    public bool IsComplete
    {
        get => StoredKeys.ChallengeComplete(name).IsSet;
        set => StoredKeys.ChallengeComplete(name).Mark();
    }

    /// <summary>True stores 1; false stores nothing, so a watched challenge stays watched.</summary>
    public bool IsWatched
    {
        get => StoredKeys.ChallengeWatched(name).IsSet;
        set
        {
            if (value) StoredKeys.ChallengeWatched(name).Mark();
        }
    }

    public int TotalChapter => chapters.Count;

    public bool IsAvailable => StoredKeys.CurrentLevel.Value >= levelToUnlock;

    /// <summary>The chapter to play next, or null when the challenge is complete.</summary>
    public LevelTemplate? GetCurrentChapterData() => IsComplete ? null : chapters[CurrentChapter];

    public void OnLoaded(string path)
    {
        string file = Resources.FullPath(path + ".json");
        if (chapterNames == null || chapterNames.Count == 0) throw new ResourceException($"{file}: chapters: the challenge has no chapters");
        chapters = new List<LevelTemplate>(chapterNames.Count);
        foreach (var n in chapterNames) chapters.Add(ContentRefs.Level(path, "chapters", n));
        int parts = challengePreviewTemplate?.parts?.Count ?? 0;
        if (parts != chapters.Count)
            throw new ResourceException($"{file}: challengePreviewTemplate: {parts} parts for {chapters.Count} chapters");
        if (challengeSpriteName is { Length: > 0 } s)
        {
            challengeSprite = SpriteAssets.TryLoad(s)
                ?? throw new ResourceException($"{file}: challengeSprite: no sprite \"{s}\" ({ContentPaths.SpriteFile(s)})");
        }
    }

    public override string ToString() => name;
}
