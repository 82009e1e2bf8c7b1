/*
 * Turns a name listed in a content file into its loaded asset in three steps: name check, file
 * check, then Resources.Load. Failing in the first two steps throws a ResourceException that gives
 * the referring file and field, so the faulty list can be found.
 */
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>Resolves the names a collection lists into loaded assets, failing with one line that names the referrer.</summary>
internal static class ContentRefs
{
    public static LevelTemplate Level(string ownerPath, string field, string levelName)
    {
        // Runs before the name becomes part of a path.
        if (AssetNames.Fault(levelName) is { } bad) throw new ResourceException($"{Resources.FullPath(ownerPath + ".json")}: {field}: {bad}");
        string path = ContentPaths.Level(levelName);
        // Testing for the file here lets the message name the referrer.
        if (string.IsNullOrWhiteSpace(levelName) || !File.Exists(Resources.FullPath(path + ".json")))
            throw new ResourceException($"{Resources.FullPath(ownerPath + ".json")}: {field}: level \"{levelName}\" not found ({path}.json)");
        return Resources.Load<LevelTemplate>(path);
    }

    public static ChallengeData Challenge(string ownerPath, string field, string challengeName)
    {
        if (AssetNames.Fault(challengeName) is { } bad) throw new ResourceException($"{Resources.FullPath(ownerPath + ".json")}: {field}: {bad}");
        string path = ContentPaths.Challenge(challengeName);
        if (string.IsNullOrWhiteSpace(challengeName) || !File.Exists(Resources.FullPath(path + ".json")))
            throw new ResourceException($"{Resources.FullPath(ownerPath + ".json")}: {field}: challenge \"{challengeName}\" not found ({path}.json)");
        return Resources.Load<ChallengeData>(path);
    }

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public static ResourceException Empty(string ownerPath, string field) =>
        new($"{Resources.FullPath(ownerPath + ".json")}: {field}: the collection is empty");
}
