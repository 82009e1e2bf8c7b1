using System.Globalization;
using System.Text.Json;
using Kestrix.Game.Data;

namespace Kestrix.LevelTool;

/// <summary>The authoring tool: checks content, fills block data from its text form, makes new levels, pictures and sounds.</summary>
public static class Program
{
    private const string Usage = """
        usage: Kestrix.LevelTool <command> ...
          validate [content-dir]                      check every asset; errors as "file: field: message"
          convert FILE...                             fill blockDatas from blockRawDatas
          create NAME --rows R --cols C [--content DIR] [--type Normal|Special|Challenge]
                                                      a new blank level file levels/NAME.json
          thumbnail FILE --out PNG [--size PX]        picture of a level or a challenge model
          sprites [content-dir]                       pictures of every level and challenge, and the highlight frame
          generate --picture FILE --seed N [--min A] [--max B] [--shapes K] [--out FILE] [--time SECONDS]
                                                      cut a drawn board into connected shapes of A..B cubes
                                                      (K of them when possible)
          sounds --out DIR                            the eight sound effects and the music track
          icons [content-dir]                         the UI icons as a distance-field atlas (ui/icons.png, ui/icons.json)
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            var rest = args[1..];
            return args[0] switch
            {
                "validate" => Validate(rest),
                "convert" => Convert(rest),
                "create" => Create(rest),
                "thumbnail" => Thumbnail(rest),
                "sprites" => Sprites(rest),
                "generate" => Generate(rest),
                "sounds" => Sounds(rest),
                "icons" => BakeIcons(rest),
                _ => Fail($"unknown command \"{args[0]}\" (try --help)"),
            };
        }
        catch (UsageException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or BlockDataFormatException)
        {
            return Fail(e.Message, 1);
        }
    }

    private static int Fail(string message, int code = 2)
    {
        Console.Error.WriteLine("leveltool: " + message);
        return code;
    }

    private sealed class UsageException(string message) : Exception(message);

    /// <summary>Positional arguments and "--name value" options.</summary>
    private sealed class Args
    {
        public List<string> Positional { get; } = new();
        private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);

        public Args(string[] args, params string[] known)
        {
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i].StartsWith("--", StringComparison.Ordinal))
                {
                    string name = args[i][2..];
                    if (!known.Contains(name)) throw new UsageException($"unknown option --{name}");
                    if (i + 1 >= args.Length) throw new UsageException($"--{name} needs a value");
                    _options[name] = args[++i];
                }
                else Positional.Add(args[i]);
            }
        }

        public string? Get(string name) => _options.GetValueOrDefault(name);

        public string Require(string name) => Get(name) ?? throw new UsageException($"--{name} is required");

        public int Int(string name, int? fallback = null)
        {
            string? v = Get(name);
            if (v == null) return fallback ?? throw new UsageException($"--{name} is required");
            return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new UsageException($"--{name}: \"{v}\" is not an integer");
        }
    }

    private static int Validate(string[] rest)
    {
        var a = new Args(rest);
        string dir = a.Positional.FirstOrDefault() ?? "content";
        var report = ContentValidator.Validate(dir);
        foreach (var e in report.Errors) Console.WriteLine(e);
        Console.WriteLine(report.Summary);
        return report.Errors.Count == 0 ? 0 : 1;
    }

    private static int Convert(string[] rest)
    {
        var a = new Args(rest);
        if (a.Positional.Count == 0) throw new UsageException("convert needs at least one level file");
        int failures = 0;
        foreach (var path in a.Positional)
        {
            var file = LevelFile.Parse(File.ReadAllText(path));
            try
            {
                file.LoadBlockDatas();
                File.WriteAllText(path, file.ToJson());
                Console.WriteLine($"{path}: {file.blockDatas.Count} shapes");
            }
            catch (BlockDataFormatException e)
            {
                // The shapes read before the fault are kept, as the format rules say.
                File.WriteAllText(path, file.ToJson());
                Console.WriteLine($"{path}: {e.Message}");
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static int Create(string[] rest)
    {
        var a = new Args(rest, "rows", "cols", "content", "type");
        if (a.Positional.Count != 1) throw new UsageException("create needs one level NAME");
        string name = a.Positional[0];
        var t = new LevelTemplate { name = name, row = a.Int("rows"), col = a.Int("cols") };
        if (t.row <= 0 || t.col <= 0) throw new UsageException("--rows and --cols must be above 0");
        if (a.Get("type") is { } type)
            t.levelType = Enum.TryParse<LevelType>(type, out var lt) ? lt : throw new UsageException($"--type: \"{type}\" is not Normal, Special or Challenge");
        t.CreateData();
        string path = Path.Combine(a.Get("content") ?? "content", ContentPaths.LevelsFolder, name + ".json");
        if (File.Exists(path)) throw new UsageException($"{path} exists already");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, LevelFile.FromTemplate(t).ToJson());
        Console.WriteLine($"{path}: blank {t.row} x {t.col} board");
        return 0;
    }

    /// <summary>A level file read into a template, or its faults printed as "file: field: message".</summary>
    private static LevelTemplate? ReadLevel(string path)
    {
        var errors = new List<string>();
        var t = LevelFile.Parse(File.ReadAllText(path)).ToTemplate(errors);
        t.name = Path.GetFileNameWithoutExtension(path);
        foreach (var e in errors) Console.WriteLine($"{path}: {e}");
        return errors.Count == 0 ? t : null;
    }

    private static bool IsChallengeFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("challengePreviewTemplate", out _);
    }

    private static int Thumbnail(string[] rest)
    {
        var a = new Args(rest, "out", "size");
        if (a.Positional.Count != 1) throw new UsageException("thumbnail needs one level or challenge file");
        string path = a.Positional[0];
        string output = a.Require("out");
        int size = a.Int("size", 256);
        if (IsChallengeFile(path))
        {
            var d = JsonSerializer.Deserialize<ChallengeData>(File.ReadAllBytes(path), Kestrix.Engine.Storage.Resources.JsonOptions)!;
            Png.Save(Thumbnails.Challenge(d.challengePreviewTemplate, size), output);
        }
        else
        {
            var t = ReadLevel(path);
            if (t == null) return 1;
            Png.Save(Thumbnails.Level(t, size), output);
        }
        Console.WriteLine($"{output}: written");
        return 0;
    }

    private static int BakeIcons(string[] rest)
    {
        var a = new Args(rest);
        string dir = Path.Combine(a.Positional.FirstOrDefault() ?? "content", "ui");
        Directory.CreateDirectory(dir);
        var names = Kestrix.Game.Scene.Icons.All;
        var unknown = names.Where(n => !IconShapes.All.ContainsKey(n)).ToList();
        if (unknown.Count > 0) return Fail($"icons: no shape for {string.Join(", ", unknown)}", 1);
        var atlas = new Kestrix.Engine.UI.IconAtlas { cell = 128, columns = 4, spread = 16, icons = names.ToList() };
        Png.Save(IconShapes.Bake(atlas.icons, atlas.cell, atlas.columns, atlas.spread), Path.Combine(dir, "icons.png"));
        File.WriteAllText(Path.Combine(dir, "icons.json"), JsonSerializer.Serialize(atlas, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"{dir}: {names.Length} icons");
        return 0;
    }

    private static int Sprites(string[] rest)
    {
        var a = new Args(rest);
        string dir = a.Positional.FirstOrDefault() ?? "content";
        string sprites = Path.Combine(dir, ContentPaths.SpritesFolder);
        Directory.CreateDirectory(sprites);
        int n = 0, failures = 0;
        foreach (var f in Directory.EnumerateFiles(Path.Combine(dir, ContentPaths.LevelsFolder), "*.json").Order(StringComparer.Ordinal))
        {
            var t = ReadLevel(f);
            if (t == null) { failures++; continue; }
            Png.Save(Thumbnails.Level(t), Path.Combine(sprites, t.name + ".png"));
            var file = LevelFile.Parse(File.ReadAllText(f));
            if (file.levelSprite != t.name)
            {
                file.levelSprite = t.name;
                File.WriteAllText(f, file.ToJson());
            }
            n++;
        }
        string challenges = Path.Combine(dir, ContentPaths.ChallengesFolder);
        if (Directory.Exists(challenges))
            foreach (var f in Directory.EnumerateFiles(challenges, "*.json").Order(StringComparer.Ordinal))
            {
                var d = JsonSerializer.Deserialize<ChallengeData>(File.ReadAllBytes(f), Kestrix.Engine.Storage.Resources.JsonOptions)!;
                Png.Save(Thumbnails.Challenge(d.challengePreviewTemplate), Path.Combine(sprites, Path.GetFileNameWithoutExtension(f) + ".png"));
                n++;
            }
        Png.Save(Thumbnails.Frame(), Path.Combine(sprites, "highlight_frame.png"));
        Console.WriteLine($"{sprites}: {n + 1} sprites");
        return failures == 0 ? 0 : 1;
    }

    private static int Generate(string[] rest)
    {
        var a = new Args(rest, "picture", "seed", "min", "max", "shapes", "out", "time");
        string path = a.Require("picture");
        int seed = a.Int("seed");
        int min = a.Int("min", 2), max = a.Int("max", 5);
        if (min < 1 || max < min) throw new UsageException($"--min {min} --max {max}: not a size range");
        var file = LevelFile.Parse(File.ReadAllText(path));
        var errors = new List<string>();
        file.blockDatas = new List<BlockDataFile>();
        var t = file.ToTemplate(errors);
        foreach (var e in errors) Console.WriteLine($"{path}: {e}");
        if (errors.Count > 0) return 1;
        var shapes = ShapeCutter.Cut(t, min, max, seed, a.Int("shapes", 0));
        file.blockRawDatas = shapes.Select(BlockDataText.Format).ToList();
        file.LoadBlockDatas();
        if (a.Get("time") is { } time)
            file.time = float.TryParse(time, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) ? s : throw new UsageException($"--time: \"{time}\" is not a number");
        else if (file.levelType != LevelType.Challenge) file.time = SuggestedTime(shapes);
        string output = a.Get("out") ?? path;
        File.WriteAllText(output, file.ToJson());
        int misfits = shapes.Count(s => s.Count < min || s.Count > max);
        Console.WriteLine($"{output}: {shapes.Count} shapes of {shapes.Min(s => s.Count)}..{shapes.Max(s => s.Count)} cubes, time {file.time}" +
            (misfits > 0 ? $", {misfits} outside {min}..{max}" : ""));
        return 0;
    }

    /// <summary>About 10 s a shape, more for big ones, never under 20 s, rounded to 5 s.</summary>
    public static float SuggestedTime(IReadOnlyList<BlockData> shapes)
    {
        double s = 8 + shapes.Sum(b => 7.5 + 0.6 * b.Count);
        return (float)Math.Max(20, Math.Round(s / 5) * 5);
    }

    private static int Sounds(string[] rest)
    {
        var a = new Args(rest, "out");
        string dir = a.Require("out");
        Directory.CreateDirectory(dir);
        foreach (var name in Synth.EffectNames) File.WriteAllBytes(Path.Combine(dir, name + ".wav"), Synth.Wav(Synth.Effect(name)));
        File.WriteAllBytes(Path.Combine(dir, Synth.MusicName + ".wav"), Synth.Wav(Synth.Music()));
        Console.WriteLine($"{dir}: {Synth.EffectNames.Length} effects and 1 music track");
        return 0;
    }
}
