using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data.Import;

/// <summary>
/// The player's own levels: files of the data folder's levels/ (NAME.json in the level format, NAME.png its
/// picture), read as strictly as shipped content. A damaged file is listed with its fault and never stops the
/// game. Best times are kept in the preferences beside the progress. The level being played lives here too:
/// it plays in normal mode and never moves the main sequence on.
/// </summary>
public static class MyLevels
{
    public const string Folder = "levels";
    public const string AnalyticsPrefix = "mine_";
    /// <summary>Best time in tenths of a second, by level name.</summary>
    public const string BestTimePrefix = "mine_best_";

    /// <summary>The level of one's own that the current (or next, after a reload) run plays, or null.</summary>
    public static LevelTemplate? playing;

    static MyLevels() => StaticReset.Register(() => playing = null);

    public static string AnalyticsName(string name) => AnalyticsPrefix + name;

    /// <summary>The data folder's levels/, or null when the game keeps no files (preferences in memory).</summary>
    public static string? Dir => Prefs.Directory is { } d ? Path.Combine(d, Folder) : null;

    /// <summary>Every level file, in name order; unreadable ones with their fault.</summary>
    public static List<MyLevel> List()
    {
        var all = new List<MyLevel>();
        if (Dir is not { } dir || !Directory.Exists(dir)) return all;
        string[] files;
        try
        {
            files = Directory.GetFiles(dir, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{dir}: cannot list the levels: {e.Message}");
            return all;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files) all.Add(Read(f));
        return all;
    }

    /// <summary>One level file, checked by every rule a shipped level meets.</summary>
    public static MyLevel Read(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var faults = ContentValidator.ValidateLevelFile(path, Path.GetDirectoryName(path));
        if (faults.Count > 0) return new MyLevel(name, path, null, faults[0]);
        var errors = new List<string>();
        var t = LevelFile.ReadFile(path, errors)?.ToTemplate(errors);
        if (t != null && errors.Count == 0) t.CheckPlayable(errors);
        if (t == null || errors.Count > 0) return new MyLevel(name, path, null, $"{path}: {(errors.Count > 0 ? errors[0] : "not a level")}");
        t.name = name;
        return new MyLevel(name, path, t, null);
    }

    /// <summary>A name not yet taken in levels/: <paramref name="wanted"/>, else wanted_2, wanted_3, ...</summary>
    public static string FreeName(string wanted)
    {
        if (Dir is not { } dir) return wanted;
        string name = wanted;
        for (int i = 2; File.Exists(Path.Combine(dir, name + ".json")) || File.Exists(Path.Combine(dir, name + ".png")); i++)
            name = wanted + "_" + i;
        return name;
    }

    /// <summary>Writes the level and its picture (each through a temporary file); returns the kept level.</summary>
    public static MyLevel Save(ImportedLevel level, string name)
    {
        string dir = Dir ?? throw new IOException("the game keeps no data folder; nothing can be kept");
        Directory.CreateDirectory(dir);
        string json = Path.Combine(dir, name + ".json");
        WriteWhole(Path.ChangeExtension(json, ".png"), Import.BoardPicture.Png(level.Template));
        WriteWhole(json, System.Text.Encoding.UTF8.GetBytes(level.File.ToJson()));
        var t = level.Template;
        t.name = name;
        Log.Info($"my levels: kept \"{name}\" ({t.row} x {t.col}, {t.blockDatas.Count} shapes) as {json}");
        return new MyLevel(name, json, t, null);
    }

    /// <summary>Removes the level, its picture and its best time.</summary>
    public static void Delete(MyLevel level)
    {
        File.Delete(level.FilePath);
        File.Delete(level.ThumbnailPath);
        Prefs.DeleteKey(BestTimePrefix + level.Name);
        Log.Info($"my levels: deleted \"{level.Name}\"");
    }

    /// <summary>The best time in seconds, or null before the first win.</summary>
    public static float? BestTime(string name) =>
        Prefs.HasKey(BestTimePrefix + name) ? Prefs.GetInt(BestTimePrefix + name) / 10f : null;

    /// <summary>Keeps <paramref name="seconds"/> when it beats the best time; true when it did.</summary>
    public static bool RecordTime(string name, float seconds)
    {
        int tenths = Math.Max(1, (int)MathF.Ceiling(seconds * 10));
        if (BestTime(name) is { } best && best * 10 <= tenths) return false;
        Prefs.SetInt(BestTimePrefix + name, tenths);
        return true;
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
