/*
 * Creates one blank level file in the levels folder of an existing content folder. Run checks the
 * name, the sizes, the kind and the target in turn, and each refusal is a UsageException thrown
 * before the single write at the end. It then fills a LevelTemplate, lets CreateData build its
 * cells and saves the JSON made from it. The board has no picture yet, so drawing and cutting are
 * left to later commands.
 */
using System.CommandLine;
using Kestrix.Game.Data;

namespace Kestrix.LevelTool.Commands;

/// <summary>create NAME --rows R --cols C: a new blank level file in the content's levels folder.</summary>
internal sealed class CreateCommand : ToolCommand
{
    public CreateCommand() : base("create", "a new blank level file DIR/levels/NAME.json")
    {
        Words("NAME", ArgumentArity.ExactlyOne, "the level's name: letters, digits, \"_\" and \"-\"");
        Value("rows", "R", $"rows of the board, 1 to {LevelFile.MaxSide}", required: true);
        Value("cols", "C", $"columns of the board, 1 to {LevelFile.MaxSide}", required: true);
        Value("content", "DIR", "the content folder (default content)");
        Value("type", "Normal|Special|Challenge", "the level's kind (default Normal)");
    }

    public override int Run(ToolArgs a)
    {
        if (a.Positional.Count != 1) throw new UsageException("create needs one level NAME");
        string name = a.Positional[0];
        if (PlainNameFault(name) is { } bad) throw new UsageException($"create: {bad}");
        int rows = a.Int("rows", 1, LevelFile.MaxSide), cols = a.Int("cols", 1, LevelFile.MaxSide);
        var type = LevelType.Normal;
        if (a.Get("type") is { } text)
        {
            // Matching against the names alone refuses numbers, which Enum.Parse would take:
            // "special" gives Special, while "1" is a usage fault.
            string? match = Enum.GetNames<LevelType>().FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
            type = match != null ? Enum.Parse<LevelType>(match) : throw new UsageException($"--type: \"{text}\" is not Normal, Special or Challenge");
        }
        string content = a.Get("content") ?? "content";
        if (!Directory.Exists(content)) throw new UsageException($"--content: {content}: no such folder");
        string path = Path.Combine(content, ContentPaths.LevelsFolder, name + ".json");
        if (File.Exists(path)) throw new UsageException($"{path} exists already");
        // Asset names are unique across the content: the name keys the level's stored progress.
        var same = Directory.EnumerateFiles(content, name + ".json", SearchOption.AllDirectories).FirstOrDefault();
        // The search goes through all subfolders, so a file of this name outside the levels folder
        // blocks the new level too.
        if (same != null) throw new UsageException($"create: the name \"{name}\" is already used by {same}");
        var t = new LevelTemplate { name = name, row = rows, col = cols, levelType = type };
        t.CreateData();
        SafeFile.Write(path, LevelFile.FromTemplate(t).ToJson());
        Console.WriteLine($"{path}: blank {rows} x {cols} {type} level; draw its palette and board, then run generate (or write blockRawDatas and run convert)");
        return 0;
    }

    /// <summary>Why <paramref name="name"/> is no plain asset name (letters, digits, "_" and "-"), or null.</summary>
    public static string? PlainNameFault(string name)
    {
        if (name.Length == 0) return "the level name is empty";
        // Tested before the characters, because the dot would otherwise bring the less helpful
        // "not a plain file name"; "castle.json" gets the hint "castle".
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return $"give the name without \".json\" (\"{name[..^5]}\")";
        if (name.Length > 64) return "the level name is longer than 64 characters";
        // Only ASCII letters and digits pass, so path separators, dots and accented letters are
        // refused and the name stays one file directly in the levels folder.
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                return $"\"{name}\" is not a plain file name: use letters, digits, \"_\" and \"-\" only";
        return null;
    }
}
