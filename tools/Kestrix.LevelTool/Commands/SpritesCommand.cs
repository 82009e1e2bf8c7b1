/*
 * Draws a sprite for each level and challenge in a content folder, adds the highlight frame, and
 * makes each drawn level name its own picture. Run gathers the sources, checks all PNG targets,
 * and only then draws and writes. A source with faults is reported and skipped while the rest go
 * on, and the exit code is 1 if that happened. ContentFile tells levels from challenges by their
 * fields, not by their folder.
 */
using System.CommandLine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using static Kestrix.LevelTool.OutputTarget;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>sprites [content-dir]: pictures of every level and challenge, and the highlight frame.</summary>
internal sealed class SpritesCommand : ToolCommand
{
    public SpritesCommand() : base("sprites", "pictures of every level and challenge, and the highlight frame") =>
        Words("content-dir", ArgumentArity.ZeroOrOne, "the content folder (default content)");

    public override int Run(ToolArgs a)
    {
        string dir = a.Positional.FirstOrDefault() ?? "content";
        if (a.Positional.Count > 1) throw new UsageException($"sprites: unexpected argument \"{a.Positional[1]}\"");
        string levels = Path.Combine(dir, ContentPaths.LevelsFolder);
        if (!Directory.Exists(levels)) throw new UsageException($"{dir}: no {ContentPaths.LevelsFolder}/ folder");
        string sprites = Path.Combine(dir, ContentPaths.SpritesFolder);
        string challenges = Path.Combine(dir, ContentPaths.ChallengesFolder);
        // Ordinal sorting makes the order of work and of the printed faults the same on each
        // system. The levels folder is required, the challenges folder optional.
        var sources = Directory.EnumerateFiles(levels, "*.json").Order(StringComparer.Ordinal).ToList();
        if (Directory.Exists(challenges)) sources.AddRange(Directory.EnumerateFiles(challenges, "*.json").Order(StringComparer.Ordinal));
        var targets = sources.Select(f => Path.Combine(sprites, Path.GetFileNameWithoutExtension(f) + ".png")).Append(Path.Combine(sprites, "highlight_frame.png")).ToList();
        // One bad target stops the run before any sprite or level file is changed.
        foreach (var t in targets)
            if (PngTargetFault(t) is { } bad) throw new UsageException(bad);

        int n = 0, failures = 0;
        foreach (var f in sources)
        {
            var picture = ContentFile.Picture(f, 256, out var faults);
            foreach (var e in faults) Fault(e);
            if (picture == null) { failures++; continue; }
            string name = Path.GetFileNameWithoutExtension(f);
            Png.Save(picture, Path.Combine(sprites, name + ".png"));
            n++;
            // Challenge files are left as they are; only a file under the levels folder has its
            // levelSprite updated, and only after its picture was saved.
            if (Path.GetFullPath(f).StartsWith(Path.GetFullPath(levels), StringComparison.Ordinal)) PointSpriteAt(f, name);
        }
        Png.Save(Thumbnails.Frame(), Path.Combine(sprites, "highlight_frame.png"));
        // The 1 added is the highlight frame: 10 pictures are reported as 11 sprites.
        Console.WriteLine($"{sprites}: {n + 1} sprites" + (failures > 0 ? $", {failures} files skipped because of faults" : ""));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Names the level's picture in its file when it names another; nothing else changes.</summary>
    private static void PointSpriteAt(string path, string name)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The fault list is dropped, because a file gets here only after ContentFile.Picture has
        // read and drawn it.
        var file = LevelFile.Read(bytes, new List<string>());
        // A level that already names its picture is not rewritten, so a second run leaves it
        // untouched.
        if (file == null || file.levelSprite == name) return;
        SafeFile.Write(path, JsonSplice.Replace(bytes, [("levelSprite", JsonText.Quote(name))]));
    }
}
