using System.Text.Json.Serialization;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>An ordered list of level templates, stored as level names ("levels": ["level_001", ...]).</summary>
public sealed class LevelCollection : INamedAsset, ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    public string name { get; set; } = "";

    /// <summary>The templates' asset names as written in the file.</summary>
    [JsonPropertyName("levels")]
    public List<string> levelNames = new();

    [JsonIgnore]
    public List<LevelTemplate> levelTemplates = new();

    /// <summary>The template for a main level index; wraps past the end, so the sequence repeats while the index keeps counting.</summary>
    public LevelTemplate GetLevelTemplate(int currentLevel)
    {
        int n = levelTemplates.Count;
        int i = currentLevel % n;
        if (i < 0) i += n;
        return levelTemplates[i];
    }

    public void OnLoaded(string path)
    {
        if (levelNames == null || levelNames.Count == 0) throw ContentRefs.Empty(path, "levels");
        levelTemplates = new List<LevelTemplate>(levelNames.Count);
        foreach (var n in levelNames) levelTemplates.Add(ContentRefs.Level(path, "levels", n));
    }
}
