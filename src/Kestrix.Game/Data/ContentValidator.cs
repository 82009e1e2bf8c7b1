/*
 * Collects content faults as "file: field: message" lines in one report instead of stopping at the
 * first. Validate starts a full pass in Run, which reads the level files into _levels before the
 * collections and challenges look names up there, and keeps the challenge names for the string
 * table check at the end. ValidateLevelFile and ValidateChallengeFile enter lower down, at
 * CheckLevel and CheckChallenge, with a validator of their own. The material, sound and overlay
 * assets go through Resources, whose shared content root is switched for the load and restored
 * afterwards.
 */
using System.Numerics;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// Checks every asset of a content folder against the rules the game relies on but never tests while it runs:
/// board sizes, block-data points inside the board and on active cells, each active cell covered by exactly
/// one cube, connected shapes, structured block data equal to its text form, collections that are not empty
/// and name existing levels, challenges with one model part per chapter, and unique asset names.
/// </summary>
public sealed class ContentValidator
{
    private readonly string _root;
    private readonly ValidationReport _report = new();
    /// <summary>
    /// Keyed by file name without extension. A null value means the file exists but gave no usable
    /// level, so a collection naming it gets no "not found" fault and its type is not judged.
    /// </summary>
    private readonly Dictionary<string, LevelFile?> _levels = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays empty when the challenge collection cannot be read.
    /// </summary>
    private IReadOnlyList<string> _challengeNames = [];

    private ContentValidator(string root) => _root = Path.GetFullPath(root);

    public static ValidationReport Validate(string contentDir)
    {
        var v = new ContentValidator(contentDir);
        if (!Directory.Exists(v._root))
        {
            v.Error(contentDir, "", "content folder not found");
            return v._report;
        }
        try
        {
            v.Run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Faults found before the read failure stay in the report, with this line after them.
            // Other kinds of exception reach the caller.
            v.Error(contentDir, "$", $"the content folder could not be read to the end: {e.Message}");
        }
        return v._report;
    }

    /// <summary>Checks one level file alone (its own invariants, not its place in the collections).</summary>
    /// <remarks>Sprites are looked up in <paramref name="contentDir"/>, by default the folder above the level's own.</remarks>
    public static List<string> ValidateLevelFile(string path, string? contentDir = null)
    {
        string full = Path.GetFullPath(path);
        // Climbs two folders from the file: content/levels/a.json gives content. It needs the full
        // path, as a bare file name has no parent folders to climb.
        var v = new ContentValidator(contentDir ?? Path.GetDirectoryName(Path.GetDirectoryName(full)) ?? ".");
        v.CheckLevel(path, full);
        return v._report.Errors;
    }

    private void Run()
    {
        CheckUniqueNames();
        // The collection and challenge checks below look levels up in _levels, so it must be
        // filled first; otherwise each listed level would be reported as not found.
        string levelsDir = Path.Combine(_root, ContentPaths.LevelsFolder);
        if (Directory.Exists(levelsDir))
            foreach (var f in Directory.EnumerateFiles(levelsDir, "*.json").Order(StringComparer.Ordinal))
                _levels[Path.GetFileNameWithoutExtension(f)] = CheckLevel(Rel(f), f);

        var main = CheckLevelCollection(ContentPaths.LevelCollection, LevelType.Normal);
        var display = CheckLevelCollection(ContentPaths.MainLevelCollection, null);
        var special = CheckLevelCollection(ContentPaths.SpecialLevelCollection, LevelType.Special);
        // Counts the names as listed, including faulty or repeated ones; an unreadable collection
        // counts as 0.
        _report.MainLevels = main?.Count ?? 0;
        _report.SpecialLevels = special?.Count ?? 0;
        if (display != null)
        {
            string file = ContentPaths.MainLevelCollection + ".json";
            // An unreadable collection is treated as empty here, so the names of the other one are
            // still compared with the display list.
            foreach (var n in (main ?? []).Concat(special ?? []))
                if (!display.Contains(n)) Error(file, "levels", $"\"{n}\" is played but not shown in the level list");
        }
        if (special != null && main != null)
        {
            string file = ContentPaths.SpecialLevelCollection + ".json";
            // levelToUnlock must lie between 0 and main.Count - 1: with 40 main levels, 39 passes
            // and 40 is reported. Special levels without a usable file are passed over.
            foreach (var n in special)
                if (_levels.GetValueOrDefault(n) is { } lf && (lf.levelToUnlock < 0 || lf.levelToUnlock >= main.Count))
                    Error(file, "levels", $"\"{n}\" has levelToUnlock {lf.levelToUnlock}, outside the {main.Count} main levels");
        }
        CheckChallenges();
        CheckLoadable<MaterialCollection>(ContentPaths.MaterialCollection, m =>
        {
            if (m.staticMaterials.Count == 0) Error(ContentPaths.MaterialCollection + ".json", "staticMaterials", "the list is empty");
        });
        // Loading checks every clip as the audio decoder will read it.
        CheckLoadable<SoundCollection>(ContentPaths.SoundCollection, s =>
        {
            if (s.music.Count == 0) Error(ContentPaths.SoundCollection + ".json", "music", "no music track");
        });
        CheckLoadable<OverlayOptions>(ContentPaths.DefaultOptions, o =>
        {
            if (o.frameSprite == null) Error(ContentPaths.DefaultOptions + ".json", "frameSprite", "the highlight needs a frame sprite");
        });
        string fonts = Path.Combine(_root, ContentPaths.FontsFolder);
        if (Directory.Exists(fonts))
            foreach (var f in ContentPaths.FontFiles(fonts))
                if (MediaCheck.Font(f) is { } fault) Error(Rel(f), "$", fault);
        // Has to follow CheckChallenges, which sets _challengeNames. Faults are added straight to
        // the report's list.
        StringTable.Load(_root, _challengeNames, _report.Errors);
    }

    private void CheckUniqueNames()
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            // The first file in ordinal path order keeps the name, so with three files of one name
            // the second and third are both reported against the first.
            if (seen.TryGetValue(name, out var first)) Error(Rel(f), "name", $"asset name \"{name}\" is also used by {first}");
            else seen[name] = Rel(f);
        }
    }

    private LevelFile? CheckLevel(string rel, string full)
    {
        var errors = new List<string>();
        var file = LevelFile.ReadFile(full, errors);
        if (file == null || errors.Count > 0)
        {
            // A file that does not read cleanly is reported as read; its content is not judged further.
            foreach (var e in errors) _report.Errors.Add($"{rel}: {e}");
            // Gives null on both routes: with errors the file is withheld, and without errors this
            // branch is entered only because file is null.
            return errors.Count == 0 ? file : null;
        }
        var t = file.ToTemplate(errors);
        // Taken before CheckPlayable can add faults, so a level that fails only that check still
        // gets its coverage examined, while one that failed to convert does not.
        bool built = errors.Count == 0;
        if (built) t.CheckPlayable(errors);
        foreach (var e in errors) _report.Errors.Add($"{rel}: {e}");
        if (!string.IsNullOrEmpty(file.levelSprite)) CheckSprite(rel, "levelSprite", file.levelSprite);

        // The structured data must be what the text form reads as.
        var parsed = new LevelTemplate { blockRawDatas = t.blockRawDatas };
        try
        {
            parsed.LoadBlockDatas();
            if (parsed.blockDatas.Count != t.blockDatas.Count)
            {
                // Having no structured shapes is accepted: 0 against 5 text shapes passes, 3
                // against 5 is reported. With equal counts, SamePoints compares index by index, so
                // the same cubes in another order count as a difference.
                if (t.blockDatas.Count > 0) Error(rel, "blockDatas", $"{t.blockDatas.Count} shapes, blockRawDatas has {parsed.blockDatas.Count} (run convert)");
            }
            else
                for (int i = 0; i < t.blockDatas.Count; i++)
                    if (!t.blockDatas[i].SamePoints(parsed.blockDatas[i]))
                        Error(rel, $"blockDatas[{i}]", $"differs from blockRawDatas[{i}] \"{t.blockRawDatas[i]}\" (run convert)");
        }
        catch (BlockDataFormatException e)
        {
            Error(rel, "blockRawDatas", e.Message);
        }
        if (built) CheckCoverage(rel, t);
        return file;
    }

    private void CheckSprite(string rel, string field, string name)
    {
        if (AssetNames.Fault(name) is { } bad)
        {
            Error(rel, field, bad);
            return;
        }
        string png = Path.Combine(_root, ContentPaths.SpriteFile(name));
        if (!File.Exists(png)) Error(rel, field, $"no sprite \"{name}\" ({ContentPaths.SpriteFile(name)})");
        else if (MediaCheck.Png(png) is { } fault) Error(rel, field, $"{ContentPaths.SpriteFile(name)}: {fault}");
    }

    /// <summary>
    /// Needs points that lie inside row and col, because they index the grid directly.
    /// </summary>
    private void CheckCoverage(string rel, LevelTemplate t)
    {
        // Holds shape index + 1 per cell, leaving 0 for "not covered". Shape 2 on cell (1;3)
        // stores 3; if shape 4 also has that cell, the message subtracts 1 and names shape 2.
        var owner = new int[t.row, t.col];
        for (int i = 0; i < t.blockDatas.Count; i++)
        {
            var pts = t.blockDatas[i].blockPositions;
            // Connected returns false for an empty list, so without this skip an empty shape would
            // be reported as not connected.
            if (pts.Count == 0) continue;
            foreach (var p in pts)
            {
                int r = (int)p.X, c = (int)p.Y;
                // The first owner is kept. A point repeated within one shape is reported too, with
                // the shape named as its own rival.
                if (owner[r, c] != 0) Error(rel, $"blockDatas[{i}]", $"cell ({r};{c}) is also covered by shape {owner[r, c] - 1}");
                else owner[r, c] = i + 1;
            }
            if (!Connected(pts)) Error(rel, $"blockDatas[{i}]", "the shape is not connected (cubes must touch side by side)");
        }
        // Runs after all shapes are entered, since a cell still at 0 only then proves uncovered.
        for (int r = 0; r < t.row; r++)
            for (int c = 0; c < t.col; c++)
                if (t.itemSlots[r, c].isActive && owner[r, c] == 0) Error(rel, "board", $"active cell ({r};{c}) is covered by no shape");
    }

    /// <summary>True when the points form one piece through side-by-side neighbours.</summary>
    public static bool Connected(IReadOnlyList<Vector2> pts)
    {
        if (pts.Count == 0) return false;
        var set = new HashSet<Vector2>(pts);
        // Flood fill from the first point. For (0;0),(0;1),(1;1) it reaches all 3 points and
        // returns true; for (0;0),(1;1) it reaches 1 of 2, as diagonal contact does not count.
        var seen = new HashSet<Vector2> { pts[0] };
        var stack = new Stack<Vector2>();
        stack.Push(pts[0]);
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            // seen.Add is false for a point already reached, so no point is pushed twice and the
            // loop ends.
            foreach (var d in (ReadOnlySpan<Vector2>)[new(1, 0), new(-1, 0), new(0, 1), new(0, -1)])
                if (set.Contains(p + d) && seen.Add(p + d)) stack.Push(p + d);
        }
        // Compares with the set rather than the list, so repeated points do not make a shape look
        // disconnected.
        return seen.Count == set.Count;
    }

    /// <summary>
    /// Returns null when no list could be read, which makes callers skip their checks; an empty
    /// list is reported but still returned.
    /// </summary>
    private List<string>? ReadNames(string resourcePath, string field)
    {
        string rel = resourcePath + ".json";
        string full = Path.Combine(_root, rel);
        if (!File.Exists(full))
        {
            Error(rel, "", "missing asset");
            return null;
        }
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(full, errors);
        using var doc = bytes == null ? null : StrictJson.Parse(bytes, errors);
        List<string>? names = null;
        if (doc != null)
        {
            var o = new StrictObject(doc.RootElement, "", errors, [field], $"a collection {{ \"{field}\": [...] }}");
            if (o.IsObject) names = o.Strings(field, required: true, expected: "a list of names");
        }
        foreach (var e in errors) _report.Errors.Add($"{rel}: {e}");
        if (names != null && names.Count == 0) Error(rel, field, "the collection is empty");
        return names;
    }

    /// <summary>
    /// A null type is for the display list, which accepts any level type except Challenge. The
    /// names are returned even when some are faulty, so the comparisons in Run still see them.
    /// </summary>
    private List<string>? CheckLevelCollection(string resourcePath, LevelType? type)
    {
        var names = ReadNames(resourcePath, "levels");
        if (names == null) return null;
        string rel = resourcePath + ".json";
        foreach (var n in names)
        {
            // The else chain reports at most one fault per listed name. A null lf passes through
            // both type tests.
            if (AssetNames.Fault(n) is { } bad) Error(rel, "levels", bad);
            else if (!_levels.TryGetValue(n, out var lf)) Error(rel, "levels", $"level \"{n}\" not found ({ContentPaths.Level(n)}.json)");
            else if (lf != null && type is { } want && lf.levelType != want) Error(rel, "levels", $"\"{n}\" is a {lf.levelType} level, expected {want}");
            else if (lf != null && type == null && lf.levelType == LevelType.Challenge) Error(rel, "levels", $"\"{n}\" is a challenge chapter");
        }
        if (names.Distinct().Count() != names.Count) Error(rel, "levels", "a level is listed twice");
        return names;
    }

    private void CheckChallenges()
    {
        var names = ReadNames(ContentPaths.ChallengeCollection, "challenges");
        if (names == null) return;
        _challengeNames = names;
        _report.Challenges = names.Count;
        string crel = ContentPaths.ChallengeCollection + ".json";
        foreach (var n in names)
        {
            if (AssetNames.Fault(n) is { } bad)
            {
                Error(crel, "challenges", bad);
                continue;
            }
            string rel = ContentPaths.Challenge(n) + ".json";
            string full = Path.Combine(_root, rel);
            if (!File.Exists(full))
            {
                Error(crel, "challenges", $"challenge \"{n}\" not found ({rel})");
                continue;
            }
            CheckChallenge(rel, full);
        }
        if (names.Distinct().Count() != names.Count) Error(crel, "challenges", "a challenge is listed twice");
    }

    /// <summary>Checks one challenge file alone; its chapters are looked up among the level files of <paramref name="contentDir"/>.</summary>
    /// <remarks>By default the content folder is the one above the challenge's own folder.</remarks>
    public static List<string> ValidateChallengeFile(string path, string? contentDir = null)
    {
        string full = Path.GetFullPath(path);
        var v = new ContentValidator(contentDir ?? Path.GetDirectoryName(Path.GetDirectoryName(full)) ?? ".");
        string levels = Path.Combine(v._root, ContentPaths.LevelsFolder);
        // Only the level types are needed here, so read faults go into throwaway lists and do not
        // appear in the challenge's result.
        if (Directory.Exists(levels))
            foreach (var f in Directory.EnumerateFiles(levels, "*.json"))
                v._levels[Path.GetFileNameWithoutExtension(f)] = LevelFile.ReadFile(f, new List<string>());
        v.CheckChallenge(path, full);
        return v._report.Errors;
    }

    private void CheckChallenge(string rel, string full)
    {
        var errors = new List<string>();
        var d = ChallengeData.ReadFile(full, errors);
        foreach (var e in errors) _report.Errors.Add($"{rel}: {e}");
        // Fields that failed to read hold fallback values such as 0, and checking those would add
        // misleading faults.
        if (d == null || errors.Count > 0) return;
        // Written as a negated comparison so that NaN, which is not above 0, is reported as well.
        if (!(d.time > 0)) Error(rel, "time", $"needs a countdown above 0 (time {d.time})");
        if (d.levelToUnlock < 0) Error(rel, "levelToUnlock", "must not be negative");
        if (!string.IsNullOrEmpty(d.challengeSpriteName)) CheckSprite(rel, "challengeSprite", d.challengeSpriteName);
        if (d.chapterNames.Count == 0) Error(rel, "chapters", "the challenge has no chapters");
        foreach (var c in d.chapterNames)
        {
            if (AssetNames.Fault(c) is { } bad) Error(rel, "chapters", bad);
            else if (!_levels.TryGetValue(c, out var lf)) Error(rel, "chapters", $"level \"{c}\" not found ({ContentPaths.Level(c)}.json)");
            else if (lf != null && lf.levelType != LevelType.Challenge) Error(rel, "chapters", $"\"{c}\" is a {lf.levelType} level, expected Challenge");
        }
        var model = d.challengePreviewTemplate;
        int parts = model.parts.Count;
        if (parts != d.chapterNames.Count) Error(rel, "challengePreviewTemplate", $"{parts} parts for {d.chapterNames.Count} chapters");
        if (!(model.height > 0)) Error(rel, "challengePreviewTemplate.height", "must be above 0");
        // Cubes takes in only positions with exactly three numbers, so a part whose runs hold none
        // counts as empty.
        for (int i = 0; i < parts; i++)
            if (model.parts[i].Cubes.Count == 0) Error(rel, $"challengePreviewTemplate.parts[{i}]", "the part has no cubes");
    }

    /// <summary>
    /// Loads the asset through Resources, then runs the extra check on it while the content root
    /// still points at this folder. A ResourceException becomes a report line; the previous root is
    /// restored however the load ends.
    /// </summary>
    private void CheckLoadable<T>(string resourcePath, Action<T> more) where T : class, IJsonAsset
    {
        string before = Resources.ContentRoot;
        Resources.SetContentRoot(_root);
        try
        {
            more(Resources.Load<T>(resourcePath));
        }
        catch (ResourceException e)
        {
            string msg = e.Message.Replace(_root + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
            // Engine messages are "file: what"; keep the three-part form when no field is named.
            int at = msg.IndexOf(".json: ", StringComparison.Ordinal);
            // The marker ".json: " is 7 characters long, so "collections/SoundCollection.json:
            // music: x" leaves "music: x". Without the marker the whole message is kept.
            string what = at < 0 ? msg : msg[(at + 7)..];
            // This message names no field, so "$" takes that place and the rest of the text is
            // dropped.
            if (what.StartsWith("missing asset", StringComparison.Ordinal)) what = "$: missing asset";
            _report.Errors.Add($"{resourcePath}.json: {what}");
        }
        finally
        {
            Resources.SetContentRoot(before);
        }
    }

    private void Error(string file, string field, string message) => _report.Errors.Add($"{file}: {field}: {message}");

    /// <summary>
    /// Forward slashes make these paths match the ones built from ContentPaths on any platform.
    /// </summary>
    private string Rel(string full) => Path.GetRelativePath(_root, full).Replace('\\', '/');
}
