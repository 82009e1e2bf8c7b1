/*
 * Turns stored challenge names into loaded challenges: OnLoaded resolves each name in list order,
 * so challengeDatas stays empty until it has run.
 */
using System.Text.Json.Serialization;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>All challenges, in the order of the challenge list and the previews; stored as challenge names.</summary>
public sealed class ChallengeCollection : INamedAsset, ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    public string name { get; set; } = "";

    [JsonPropertyName("challenges")]
    public List<string> challengeNames = new();

    [JsonIgnore]
    public List<ChallengeData> challengeDatas = new();

    public void OnLoaded(string path)
    {
        // A missing or empty list fails the load instead of giving an empty collection.
        if (challengeNames == null || challengeNames.Count == 0) throw ContentRefs.Empty(path, "challenges");
        // A new list replaces the old one, so loading again cannot append duplicates.
        challengeDatas = new List<ChallengeData>(challengeNames.Count);
        foreach (var n in challengeNames) challengeDatas.Add(ContentRefs.Challenge(path, "challenges", n));
    }
}
