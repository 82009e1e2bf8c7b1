using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;

namespace Kestrix.LevelTool;

/// <summary>
/// The authoring tool: checks content, fills block data from its text form, makes new levels, pictures and sounds.
/// It never loses an author's work: every argument is checked before anything is written, files are written
/// through a temporary file and a rename, only the fields a command owns are changed, and a file with a fault
/// is reported and left as it was. Faults go to stderr, what was done to stdout.
/// Exit codes: 0 done, 1 content faults (each reported), 2 a bad command line, 70 an internal error.
/// </summary>
public static partial class Program
{
    private const string Usage = """
        usage: Kestrix.LevelTool <command> ...
          validate [PATH...]                          check a content folder (default content) or single level and
                                                      challenge files; faults as "file: field: message"
          convert FILE...                             fill blockDatas from blockRawDatas; nothing else in the file changes
          create NAME --rows R --cols C [--content DIR] [--type Normal|Special|Challenge]
                                                      a new blank level file DIR/levels/NAME.json (DIR: content)
          thumbnail FILE --out PNG [--size PX] [--symbols]
                                                      picture of a level (with its colour symbols) or a challenge model
          sprites [content-dir]                       pictures of every level and challenge, and the highlight frame
          generate --picture FILE --seed N [--min A] [--max B] [--shapes K] [--out FILE] [--time SECONDS]
                                                      cut a drawn board into connected shapes of A..B cubes
                                                      (K of them when possible)
          import PICTURE --out FILE.json [--size N] [--colours K] [--shapes easy|normal|hard] [--seed S]
                 [--background] [--force]     a level from a PNG, JPEG, WebP, GIF or BMP picture, its thumbnail
                                                      FILE.png beside it; N cells on the long side (default
                                                      from the picture), at most K colours (default 6)
          sounds --out DIR                            the eight sound effects and the music track
          icons [content-dir]                         the UI icons as a distance-field atlas (ui/icons.png, ui/icons.json)
          app-icon [hicolor-dir]                      the game's icon for application menus at 48 to 512 px, as
                                                      NxN/apps/kestrix.png (default packaging/linux/share/icons/hicolor)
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
                "import" => Import(rest),
                "icons" => BakeIcons(rest),
                "app-icon" => DrawAppIcon(rest),
                _ => Fail($"unknown command \"{args[0]}\" (try --help)"),
            };
        }
        catch (UsageException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message, 1);
        }
        catch (Exception e)
        {
            return Fail($"internal error: {e.GetType().Name}: {e.Message}", 70);
        }
    }

    private static int Fail(string message, int code = 2)
    {
        Console.Error.WriteLine("leveltool: " + message);
        return code;
    }

    /// <summary>One content fault, "file: field: message", on stderr.</summary>
    private static void Fault(string line) => Console.Error.WriteLine(line);

    private sealed class UsageException(string message) : Exception(message);

    /// <summary>Positional arguments and "--name value" options, each option at most once.</summary>
    private sealed class Args
    {
        public List<string> Positional { get; } = new();
        private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);
        private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

        public Args(string[] args, params string[] known) : this(args, Array.Empty<string>(), known) { }

        /// <summary><paramref name="flags"/> are options without a value.</summary>
        public Args(string[] args, string[] flags, params string[] known)
        {
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i].StartsWith("--", StringComparison.Ordinal))
                {
                    string name = args[i][2..];
                    if (flags.Contains(name))
                    {
                        _flags.Add(name);
                        continue;
                    }
                    if (!known.Contains(name)) throw new UsageException($"unknown option --{name}");
                    if (i + 1 >= args.Length) throw new UsageException($"--{name} needs a value");
                    if (!_options.TryAdd(name, args[++i])) throw new UsageException($"--{name} is given twice");
                }
                else Positional.Add(args[i]);
            }
        }

        public string? Get(string name) => _options.GetValueOrDefault(name);

        public bool Has(string flag) => _flags.Contains(flag);

        public string Require(string name) => Get(name) ?? throw new UsageException($"--{name} is required");

        public int Int(string name, int min, int max, int? fallback = null)
        {
            string? v = Get(name);
            if (v == null) return fallback ?? throw new UsageException($"--{name} is required");
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                throw new UsageException($"--{name}: \"{v}\" is not a whole number");
            if (n < min || n > max) throw new UsageException($"--{name}: {n} is outside {min}..{max}");
            return n;
        }

        public void NoPositional(string command)
        {
            if (Positional.Count > 0) throw new UsageException($"{command}: unexpected argument \"{Positional[0]}\"");
        }
    }

    // validate -------------------------------------------------------------------------

    private static int Validate(string[] rest)
    {
        var a = new Args(rest);
        var paths = a.Positional.Count > 0 ? a.Positional : ["content"];
        int errors = 0;
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                var report = ContentValidator.Validate(path);
                foreach (var e in report.Errors) Fault(e);
                Console.WriteLine(paths.Count > 1 ? $"{path}: {report.Summary}" : report.Summary);
                errors += report.Errors.Count;
            }
            else
            {
                var faults = ContentFile.Validate(path);
                foreach (var e in faults) Fault(e);
                errors += faults.Count;
            }
        }
        if (paths.Any(p => !Directory.Exists(p))) Console.WriteLine($"{paths.Count} checked, {errors} errors");
        return errors == 0 ? 0 : 1;
    }

    // convert --------------------------------------------------------------------------

    private static int Convert(string[] rest)
    {
        var a = new Args(rest);
        if (a.Positional.Count == 0) throw new UsageException("convert needs at least one level file");
        int changed = 0, same = 0, failed = 0;
        foreach (var path in a.Positional)
        {
            switch (ConvertOne(path))
            {
                case true: changed++; break;
                case false: same++; break;
                default: failed++; break;
            }
        }
        Console.WriteLine($"{a.Positional.Count} {(a.Positional.Count == 1 ? "file" : "files")}: {changed} converted, {same} already up to date, {failed} left as they were because of faults");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>True when the file was rewritten, false when it was up to date, null when a fault left it as it was.</summary>
    private static bool? ConvertOne(string path)
    {
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        var file = bytes == null ? null : LevelFile.Read(bytes, errors);
        // The structured list is what convert writes, so its own faults do not stop it.
        int storedFaults = errors.RemoveAll(e => e.StartsWith("blockDatas", StringComparison.Ordinal));
        if (file != null && errors.Count == 0 && file.blockRawDatas.Count == 0)
            errors.Add("blockRawDatas: the list is empty; there is no block text to convert");
        if (file == null || errors.Count > 0)
        {
            foreach (var e in errors) Fault($"{path}: {e}");
            Fault($"{path}: not converted; the file is left as it was");
            return null;
        }
        var shapes = new List<BlockDataFile>();
        try
        {
            for (int i = 0; i < file.blockRawDatas.Count; i++) shapes.Add(LevelFile.ToFile(BlockDataText.ParseShape(file.blockRawDatas[i], i)));
        }
        catch (BlockDataFormatException e)
        {
            Fault($"{path}: {e.Message}");
            Fault($"{path}: not converted; the file is left as it was");
            return null;
        }
        string before = file.FieldJson("blockDatas");
        file.blockDatas = shapes;
        // Shapes the game could not place (off the board, on an inactive cell) are refused as validate refuses them.
        var placed = new List<string>();
        var template = file.ToTemplate(placed);
        template.CheckPlayable(placed);
        // Only the shapes are convert's; the board and the time are validate's to judge.
        placed.RemoveAll(e => !e.StartsWith("blockDatas[", StringComparison.Ordinal));
        if (placed.Count > 0)
        {
            foreach (var e in placed) Fault($"{path}: {e}");
            Fault($"{path}: not converted; the file is left as it was");
            return null;
        }
        string after = file.FieldJson("blockDatas");
        if (before == after && storedFaults == 0)
        {
            Console.WriteLine($"{path}: {shapes.Count} shapes, already up to date");
            return false;
        }
        SafeFile.Write(path, JsonSplice.Replace(bytes, [("blockDatas", after)]));
        Console.WriteLine($"{path}: {shapes.Count} shapes");
        return true;
    }

    // create ---------------------------------------------------------------------------

    private static int Create(string[] rest)
    {
        var a = new Args(rest, "rows", "cols", "content", "type");
        if (a.Positional.Count != 1) throw new UsageException("create needs one level NAME");
        string name = a.Positional[0];
        if (PlainNameFault(name) is { } bad) throw new UsageException($"create: {bad}");
        int rows = a.Int("rows", 1, LevelFile.MaxSide), cols = a.Int("cols", 1, LevelFile.MaxSide);
        var type = LevelType.Normal;
        if (a.Get("type") is { } text)
        {
            string? match = Enum.GetNames<LevelType>().FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
            type = match != null ? Enum.Parse<LevelType>(match) : throw new UsageException($"--type: \"{text}\" is not Normal, Special or Challenge");
        }
        string content = a.Get("content") ?? "content";
        if (!Directory.Exists(content)) throw new UsageException($"--content: {content}: no such folder");
        string path = Path.Combine(content, ContentPaths.LevelsFolder, name + ".json");
        if (File.Exists(path)) throw new UsageException($"{path} exists already");
        // Asset names are unique across the content: the name keys the level's stored progress.
        var same = Directory.EnumerateFiles(content, name + ".json", SearchOption.AllDirectories).FirstOrDefault();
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
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return $"give the name without \".json\" (\"{name[..^5]}\")";
        if (name.Length > 64) return "the level name is longer than 64 characters";
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                return $"\"{name}\" is not a plain file name: use letters, digits, \"_\" and \"-\" only";
        return null;
    }

    // thumbnail and sprites -------------------------------------------------------------

    private static int Thumbnail(string[] rest)
    {
        var a = new Args(rest, new[] { "symbols" }, "out", "size");
        if (a.Positional.Count != 1) throw new UsageException("thumbnail needs one level or challenge file");
        string path = a.Positional[0];
        string output = a.Require("out");
        int size = a.Int("size", 16, 4096, 256);
        if (PngTargetFault(output) is { } bad) throw new UsageException($"--out: {bad}");
        var picture = ContentFile.Picture(path, size, out var faults, a.Has("symbols"));
        foreach (var e in faults) Fault(e);
        if (picture == null) return 1;
        Png.Save(picture, output);
        Console.WriteLine($"{output}: written");
        return 0;
    }

    private static int BakeIcons(string[] rest)
    {
        var a = new Args(rest);
        string dir = Path.Combine(a.Positional.FirstOrDefault() ?? "content", "ui");
        Directory.CreateDirectory(dir);
        var names = Kestrix.Game.UI.Icons.All;
        var unknown = names.Where(n => !IconShapes.All.ContainsKey(n)).ToList();
        if (unknown.Count > 0) return Fail($"icons: no shape for {string.Join(", ", unknown)}", 1);
        var atlas = new Kestrix.Engine.UI.IconAtlas { cell = 128, columns = 4, spread = 16, icons = names.ToList() };
        Png.Save(IconShapes.Bake(atlas.icons, atlas.cell, atlas.columns, atlas.spread), Path.Combine(dir, "icons.png"));
        File.WriteAllText(Path.Combine(dir, "icons.json"), JsonSerializer.Serialize(atlas, EngineJsonContext.Default.IconAtlas) + "\n");
        Console.WriteLine($"{dir}: {names.Length} icons");
        return 0;
    }

    private static int DrawAppIcon(string[] rest)
    {
        var a = new Args(rest);
        string dir = a.Positional.FirstOrDefault() ?? Path.Combine("packaging", "linux", "share", "icons", "hicolor");
        foreach (int size in AppIcon.Sizes)
        {
            string path = Path.Combine(dir, $"{size}x{size}", "apps", "kestrix.png");
            if (PngTargetFault(path) is { } bad) return Fail($"app-icon: {bad}", 1);
        }
        foreach (int size in AppIcon.Sizes)
        {
            string path = Path.Combine(dir, $"{size}x{size}", "apps", "kestrix.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Png.Save(AppIcon.Draw(size), path);
        }
        Console.WriteLine($"{dir}: kestrix.png at {string.Join(", ", AppIcon.Sizes)} px");
        return 0;
    }

    /// <summary>Why a picture may not be written to <paramref name="path"/>, or null: only a new file or an existing PNG is overwritten.</summary>
    public static string? PngTargetFault(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{path}: a picture file must end in .png";
        if (Directory.Exists(path)) return $"{path} is a folder";
        if (File.Exists(path) && !HasSignature(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
            return $"{path} exists and is not a PNG; refusing to overwrite it";
        return null;
    }

    private static bool HasSignature(string path, ReadOnlySpan<byte> signature)
    {
        Span<byte> head = stackalloc byte[signature.Length];
        using var fs = File.OpenRead(path);
        return fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(signature);
    }

    private static int Sprites(string[] rest)
    {
        var a = new Args(rest);
        string dir = a.Positional.FirstOrDefault() ?? "content";
        if (a.Positional.Count > 1) throw new UsageException($"sprites: unexpected argument \"{a.Positional[1]}\"");
        string levels = Path.Combine(dir, ContentPaths.LevelsFolder);
        if (!Directory.Exists(levels)) throw new UsageException($"{dir}: no {ContentPaths.LevelsFolder}/ folder");
        string sprites = Path.Combine(dir, ContentPaths.SpritesFolder);
        string challenges = Path.Combine(dir, ContentPaths.ChallengesFolder);
        var sources = Directory.EnumerateFiles(levels, "*.json").Order(StringComparer.Ordinal).ToList();
        if (Directory.Exists(challenges)) sources.AddRange(Directory.EnumerateFiles(challenges, "*.json").Order(StringComparer.Ordinal));
        var targets = sources.Select(f => Path.Combine(sprites, Path.GetFileNameWithoutExtension(f) + ".png")).Append(Path.Combine(sprites, "highlight_frame.png")).ToList();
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
            if (Path.GetFullPath(f).StartsWith(Path.GetFullPath(levels), StringComparison.Ordinal)) PointSpriteAt(f, name);
        }
        Png.Save(Thumbnails.Frame(), Path.Combine(sprites, "highlight_frame.png"));
        Console.WriteLine($"{sprites}: {n + 1} sprites" + (failures > 0 ? $", {failures} files skipped because of faults" : ""));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Names the level's picture in its file when it names another; nothing else changes.</summary>
    private static void PointSpriteAt(string path, string name)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var file = LevelFile.Read(bytes, new List<string>());
        if (file == null || file.levelSprite == name) return;
        SafeFile.Write(path, JsonSplice.Replace(bytes, [("levelSprite", JsonText.Quote(name))]));
    }

    // generate -------------------------------------------------------------------------

    private static int Generate(string[] rest)
    {
        var a = new Args(rest, "picture", "seed", "min", "max", "shapes", "out", "time");
        a.NoPositional("generate");
        string path = a.Require("picture");
        int seed = a.Int("seed", int.MinValue, int.MaxValue);
        int min = a.Int("min", 1, LevelFile.MaxSide * LevelFile.MaxSide, 2), max = a.Int("max", 1, LevelFile.MaxSide * LevelFile.MaxSide, 5);
        if (max < min) throw new UsageException($"--min {min} --max {max}: not a size range");
        int wanted = a.Int("shapes", 0, LevelFile.MaxSide * LevelFile.MaxSide, 0);
        float? time = null;
        if (a.Get("time") is { } t)
        {
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0)
                throw new UsageException($"--time: \"{t}\" is not a number of seconds above 0");
            time = s;
        }
        string output = a.Get("out") ?? path;
        if (!output.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--out: {output}: a level file must end in .json");
        if (Path.GetFullPath(output) != Path.GetFullPath(path) && File.Exists(output))
        {
            var outFaults = new List<string>();
            if (LevelFile.ReadFile(output, outFaults) == null || outFaults.Any(e => !IsCutField(e)))
                throw new UsageException($"--out: {output} exists and is not a level file; refusing to overwrite it");
        }

        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        var file = bytes == null ? null : LevelFile.Read(bytes, errors);
        // The cut replaces the shapes and the time, so faults in them do not stop it.
        errors.RemoveAll(IsCutField);
        LevelTemplate? template = null;
        if (file != null && errors.Count == 0)
        {
            file.blockDatas = new List<BlockDataFile>();
            template = file.ToTemplate(errors);
            if (errors.Count == 0 && !HasActiveCell(template)) errors.Add("board: no active cell to cut into shapes; draw the picture first");
        }
        if (file == null || template == null || errors.Count > 0)
        {
            foreach (var e in errors) Fault($"{path}: {e}");
            Fault($"{path}: nothing generated; the file is left as it was");
            return 1;
        }
        var shapes = ShapeCutter.Cut(template, min, max, seed, wanted);
        file.blockRawDatas = shapes.Select(BlockDataText.Format).ToList();
        file.blockDatas = shapes.Select(LevelFile.ToFile).ToList();
        if (time is { } seconds) file.time = seconds;
        else if (file.levelType != LevelType.Challenge) file.time = SuggestedTime(shapes);
        SafeFile.Write(output, JsonSplice.Replace(bytes!, [("time", file.FieldJson("time")), ("blockRawDatas", file.FieldJson("blockRawDatas")), ("blockDatas", file.FieldJson("blockDatas"))]));
        int misfits = shapes.Count(s => s.Count < min || s.Count > max);
        Console.WriteLine($"{output}: {shapes.Count} shapes of {shapes.Min(s => s.Count)}..{shapes.Max(s => s.Count)} cubes, time {file.time}" +
            (misfits > 0 ? $", {misfits} outside {min}..{max}" : ""));
        return 0;
    }

    private static bool IsCutField(string fault) =>
        fault.StartsWith("blockDatas", StringComparison.Ordinal) || fault.StartsWith("blockRawDatas", StringComparison.Ordinal) || fault.StartsWith("time:", StringComparison.Ordinal);

    private static bool HasActiveCell(LevelTemplate t)
    {
        foreach (var slot in t.itemSlots)
            if (slot.isActive) return true;
        return false;
    }

    /// <summary>About 10 s a shape, more for big ones, never under 20 s, rounded to 5 s.</summary>
    public static float SuggestedTime(IReadOnlyList<BlockData> shapes) => ShapeCutter.SuggestedTime(shapes);

    // sounds ---------------------------------------------------------------------------

    private static int Sounds(string[] rest)
    {
        var a = new Args(rest, "out");
        a.NoPositional("sounds");
        string dir = a.Require("out");
        var targets = Synth.EffectNames.Append(Synth.MusicName).Select(n => Path.Combine(dir, n + ".wav")).ToList();
        foreach (var t in targets)
            if (File.Exists(t) && !HasSignature(t, "RIFF"u8))
                throw new UsageException($"--out: {t} exists and is not a WAV file; refusing to overwrite it");
        foreach (var name in Synth.EffectNames) SafeFile.Write(Path.Combine(dir, name + ".wav"), Synth.Wav(Synth.Effect(name)));
        SafeFile.Write(Path.Combine(dir, Synth.MusicName + ".wav"), Synth.Wav(Synth.Music()));
        Console.WriteLine($"{dir}: {Synth.EffectNames.Length} effects and 1 music track");
        return 0;
    }
}

/// <summary>A level or challenge file named on the command line, read strictly and told apart by its fields.</summary>
internal static class ContentFile
{
    private static bool IsChallenge(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes[JsonText.BomLength(bytes.Span)..], StrictJson.DocumentOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                (doc.RootElement.TryGetProperty("challengePreviewTemplate", out _) || doc.RootElement.TryGetProperty("chapters", out _));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Every fault of one file as "file: field: message".</summary>
    public static List<string> Validate(string path)
    {
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        if (bytes == null) return errors.Select(e => $"{path}: {e}").ToList();
        return IsChallenge(bytes) ? ContentValidator.ValidateChallengeFile(path) : ContentValidator.ValidateLevelFile(path);
    }

    /// <summary>The picture of a level (its solved board) or a challenge (its model), or null with the faults.</summary>
    public static Image? Picture(string path, int size, out List<string> faults, bool symbols = false)
    {
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        Image? image = null;
        if (bytes != null && IsChallenge(bytes))
        {
            var d = ChallengeData.Read(bytes, errors);
            if (d != null && errors.Count == 0) image = Thumbnails.Challenge(d.challengePreviewTemplate, size);
        }
        else if (bytes != null)
        {
            var file = LevelFile.Read(bytes, errors);
            // The picture is the board; faults of the shapes do not spoil it.
            errors.RemoveAll(e => e.StartsWith("blockDatas", StringComparison.Ordinal));
            if (file != null && errors.Count == 0)
            {
                file.blockDatas = new List<BlockDataFile>();
                var t = file.ToTemplate(errors);
                if (errors.Count == 0) image = Thumbnails.Level(t, size, symbols);
            }
        }
        faults = errors.Select(e => $"{path}: {e}").ToList();
        return image;
    }
}
