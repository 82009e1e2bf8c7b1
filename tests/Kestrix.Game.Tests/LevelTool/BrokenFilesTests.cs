/*
 * Copies the repository's content to a temporary folder, damages one file there as a Case
 * describes, and runs the game's check and then the level tool's commands over the copy. The
 * theory takes its case names from the keys of Cases and looks the case up again by name. Snapshot
 * hashes the copy after the damage and again at the end, so a write by either side shows up as a
 * difference. Console output gathers in one capture for the whole case, which is searched for
 * stack traces last.
 */
using System.Text;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;
using Kestrix.LevelTool;

namespace Kestrix.Game.Tests.LevelTool;

/// <summary>
/// Damaged content, one fault at a time, through the game's start-up check and through the level tool: each
/// gives its one line, the tool reports it and exits non-zero, nothing ends in a stack trace, and no file on
/// disk is changed by either.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BrokenFilesTests : IDisposable
{
    /// <summary>
    /// The folder is not created here; CopyTree creates it together with the content folder inside
    /// it. Output of the tool goes directly into this folder, beside the content and not in it.
    /// </summary>
    private readonly TempFolder _dir = new("kestrix-broken", create: false);
    private readonly ConsoleCapture _console = new();
    private readonly string _content;
    private readonly StringWriter _out;
    private readonly StringWriter _err;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case starts from an
    /// undamaged copy and an empty capture.
    /// </summary>
    public BrokenFilesTests()
    {
        (_out, _err) = (_console.Out, _console.Err);
        Prefs.OpenInMemory();
        _content = Path.Combine(_dir, "content");
        CopyTree(RepoPaths.Content, _content);
    }

    public void Dispose()
    {
        _console.Dispose();
        StaticReset.ResetAll();
        // The content root is static and outlives this test, so it is pointed back at the
        // repository's content before the copy is deleted.
        Resources.SetContentRoot(RepoPaths.Content);
        _dir.Dispose();
    }

    /// <summary>
    /// A fault: the file, how it is damaged, the game's line after "full path: " (null when the game may play it)
    /// and the tool's after "file: ". The line names <see cref="Named"/> when the fault is found through the file
    /// that refers to the damaged one. "…" in an expected line stands for a path.
    /// </summary>
    private sealed record Case(string File, Func<byte[], byte[]> Damage, string? Game, string Tool, string? Named = null);

    /// <summary>
    /// Builds a damage that replaces every occurrence of a text. The search texts hold exact
    /// spacing and line feeds, so reformatting the content files makes them stop matching.
    /// </summary>
    private static Func<byte[], byte[]> Text(string find, string replace) => b =>
    {
        string s = Encoding.UTF8.GetString(b);
        // Without this check, a text that no longer occurs would leave the file undamaged and the
        // case would fail later with a misleading message. It runs inside the returned function,
        // so it fails one case and not the set-up of the whole table.
        Assert.Contains(find, s);
        return Encoding.UTF8.GetBytes(s.Replace(find, replace, StringComparison.Ordinal));
    };

    /// <summary>
    /// Keeps the first bytes of a file, as an interrupted copy would. The range throws when the
    /// file is shorter than the given length.
    /// </summary>
    private static Func<byte[], byte[]> Cut(int length) => b => b[..length];

    /// <summary>
    /// Changes a single bit of the byte at a zero-based position, for example 0x41 to 0x61, so the
    /// file keeps its length. It works on a clone and leaves the input array as it was.
    /// </summary>
    private static Func<byte[], byte[]> Flip(int at) => b =>
    {
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x20;
        return copy;
    };

    /// <summary>
    /// Most cases damage this level, and their expected lines depend on its contents: a 3 x 3 board
    /// with the rows ".G.", "GGG" and ".N.", shape 0 on (0;1),(1;1),(1;2),(2;1) and shape 1 on
    /// (1;0). Changing the file means checking the cases, down to the line and column in the JSON
    /// syntax one.
    /// </summary>
    private const string L = "levels/level_003.json";
    private const string C = "challenges/castle.json";

    /// <summary>
    /// Expected lines are matched from their start only, so they may stop before the end of the
    /// message. Shapes are stored twice, as block text and as a structured list, and a case that
    /// should not also report a mismatch changes both: "two shapes on a cell" moves shape 1 from
    /// (1;0) to (1;1) in each, where shape 0 already lies. "shape on an inactive cell" changes the
    /// board instead: ".GG" switches off (1;0), under shape 1. In "a file over 1 MiB" the 1,100,000
    /// added spaces exceed 1,048,576 bytes, and the reported size starts with 11.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Faults that made a run unplayable.
        ["time 0"] = new(L, Text("\"time\": 25", "\"time\": 0"), "time: a Normal level needs a countdown above 0 (time 0)", "time: a Normal level needs a countdown above 0"),
        ["time below 0"] = new(L, Text("\"time\": 25", "\"time\": -4"), "time: a Normal level needs a countdown above 0 (time -4)", "time: a Normal level needs a countdown above 0"),
        ["no shapes"] = new(L, Text("\"(0;1),(1;1),(1;2),(2;1)\",\n    \"(1;0)\"", "").Then(Text("{ \"blockPositions\": [[0, 1], [1, 1], [1, 2], [2, 1]] },\n    { \"blockPositions\": [[1, 0]] }", "")),
            "blockDatas: the level has no shapes", "blockDatas: the level has no shapes"),
        ["shape on an inactive cell"] = new(L, Text("\"GGG\"", "\".GG\""), "blockDatas[1]: point (1;0) lies on an inactive cell", "blockDatas[1]: point (1;0) lies on an inactive cell"),
        ["point outside the board"] = new(L, Text("[[1, 0]]", "[[1, 7]]"), "blockDatas[1]: point (1;7) lies outside the 3 x 3 board", "blockDatas[1]: point (1;7) lies outside the 3 x 3 board"),
        ["100000 rows"] = new(L, Text("\"row\": 3", "\"row\": 100000"), "row: 100000 rows; a board has at most 64", "row: 100000 rows; a board has at most 64"),
        ["100000 columns"] = new(L, Text("\"col\": 3", "\"col\": 100000"), "col: 100000 columns; a board has at most 64", "col: 100000 columns; a board has at most 64"),
        ["a file over 1 MiB"] = new(L, Text("\"board\": [", "\"board\": [" + new string(' ', 1_100_000)), "$: the file has 11", "$: the file has 11"),
        // Nulls, wrong types, unknown fields, syntax.
        ["palette null"] = new(L, Text("\"palette\": {\n    \"G\": \"#43A047\",\n    \"N\": \"#8D6E63\"\n  }", "\"palette\": null"),
            "palette: expected an object of one-character colour names, got null", "palette: expected an object of one-character colour names, got null"),
        ["board null"] = new(L, Text("\"board\": [\n    \".G.\",\n    \"GGG\",\n    \".N.\"\n  ]", "\"board\": null"), "board: expected a list of board rows, got null", "board: expected a list of board rows, got null"),
        ["block text null"] = new(L, Text("\"blockRawDatas\": [\n    \"(0;1),(1;1),(1;2),(2;1)\",\n    \"(1;0)\"\n  ]", "\"blockRawDatas\": null"),
            "blockRawDatas: expected a list of shape texts, got null", "blockRawDatas: expected a list of shape texts, got null"),
        ["block text misspelt"] = new(L, Text("\"blockRawDatas\"", "\"blockRawData\""), "blockRawData: unknown field (did you mean \"blockRawDatas\"?)", "blockRawData: unknown field (did you mean \"blockRawDatas\"?)"),
        ["block text mis-cased"] = new(L, Text("\"blockRawDatas\"", "\"BlockRawDatas\""), "BlockRawDatas: unknown field (did you mean \"blockRawDatas\"?)", "blockRawDatas: missing (the block text, one string per shape)"),
        ["time as text"] = new(L, Text("\"time\": 25", "\"time\": \"25\""), "time: expected a number of seconds, got the string \"25\"", "time: expected a number of seconds, got the string \"25\""),
        ["a point as text"] = new(L, Text("[[1, 0]]", "[\"1;0\"]"), "blockDatas[1].blockPositions[0]: expected a point [row, column], got the string \"1;0\"", "blockDatas[1].blockPositions[0]: expected a point [row, column]"),
        ["unknown level type"] = new(L, Text("\"Normal\"", "\"Bonus\""), "levelType: \"Bonus\" is not Normal, Special or Challenge", "levelType: \"Bonus\" is not Normal, Special or Challenge"),
        ["a field twice"] = new(L, Text("\"time\": 25,", "\"time\": 25, \"time\": 30,"), "time: given twice", "time: given twice"),
        ["JSON syntax"] = new(L, Text("\"col\": 3,", "\"col\": 3"), "line 8, column 3: '\"' is invalid after a value. Expected either ',', '}', or ']'", "line 8, column 3: '\"' is invalid after a value"),
        ["chapters null"] = new(C, Text("\"chapters\": [\"castle_1\", \"castle_2\", \"castle_3\"]", "\"chapters\": null"), "chapters: expected a list of level names, got null", "chapters: expected a list of level names, got null"),
        ["challenge time 0"] = new(C, Text("\"time\": 30", "\"time\": 0"), "time: needs a countdown above 0", "time: needs a countdown above 0"),
        ["challenge field misspelt"] = new(C, Text("\"chapters\"", "\"chapter\""), "chapter: unknown field (did you mean \"chapters\"?)", "chapter: unknown field (did you mean \"chapters\"?)"),
        ["challenge not an object"] = new(C, _ => "[]"u8.ToArray(), "$: expected a challenge (a JSON object), got a list", "$: expected a challenge (a JSON object), got a list"),
        ["model part null"] = new(C, Text("\"parts\": [", "\"parts\": [null, "), "challengePreviewTemplate.parts[0]: expected a part", "challengePreviewTemplate.parts[0]: expected a part"),
        // Files handed to the window library's decoders.
        ["truncated font"] = new("fonts/kestrix-ui.otf", Cut(5000), "truncated font: table", "$: truncated font: table"),
        ["font header only"] = new("fonts/kestrix-ui.otf", Cut(40), "truncated font: its table directory", "$: truncated font: its table directory"),
        ["truncated sound"] = new("sounds/win.wav", Cut(200), "win: …: truncated WAV: the data chunk", "win: …: truncated WAV: the data chunk", Named: "collections/SoundCollection.json"),
        ["not a sound"] = new("sounds/placed.wav", _ => "ID3 not a wave"u8.ToArray(), "placed: …: not a WAV or Ogg Vorbis file", "placed: …: not a WAV", Named: "collections/SoundCollection.json"),
        ["truncated sprite"] = new("sprites/level_003.png", Cut(60), "levelSprite: sprites/level_003.png: truncated PNG", "levelSprite: sprites/level_003.png: truncated PNG", Named: L),
        ["damaged sprite"] = new("sprites/level_003.png", Flip(40), "levelSprite: sprites/level_003.png: damaged PNG", "levelSprite: sprites/level_003.png: damaged PNG", Named: L),
        // Names that would lead outside the content folder: the game and the tool take only plain names.
        ["sprite name leaves the folder"] = new(L, Text("\"levelSprite\": \"level_003\"", "\"levelSprite\": \"../../evil\""),
            "levelSprite: \"../../evil\" is not a plain asset name", "levelSprite: \"../../evil\" is not a plain asset name"),
        ["sprite name a rooted path"] = new(L, Text("\"levelSprite\": \"level_003\"", "\"levelSprite\": \"/tmp/evil\""),
            "levelSprite: \"/tmp/evil\" is not a plain asset name", "levelSprite: \"/tmp/evil\" is not a plain asset name"),
        ["chapter name leaves the folder"] = new(C, Text("\"castle_2\"", "\"../levels/castle_2\""),
            "chapters: \"../levels/castle_2\" is not a plain asset name", "chapters: \"../levels/castle_2\" is not a plain asset name"),
        ["level name leaves the folder"] = new("collections/LevelCollection.json", Text("\"level_003\"", "\"../levels/level_003\""),
            "levels: \"../levels/level_003\" is not a plain asset name", "levels: \"../levels/level_003\" is not a plain asset name"),
        ["sound path leaves the folder"] = new("collections/SoundCollection.json", Text("\"sounds/win.wav\"", "\"sounds/../../win.wav\""),
            "win: \"sounds/../../win.wav\" is not a path inside the content folder", "win: \"sounds/../../win.wav\" is not a path inside the content folder"),
        // Faults the tool knew before; the game plays such a level.
        ["two shapes on a cell"] = new(L, Text("[[1, 0]]", "[[1, 1]]").Then(Text("\"(1;0)\"", "\"(1;1)\"")), null, "blockDatas[1]: cell (1;1) is also covered by shape 0"),
        ["stale structured data"] = new(L, Text("[[1, 0]]", "[[1, 2]]"), null, "blockDatas[1]: differs from blockRawDatas[1] \"(1;0)\" (run convert)"),
    };

    /// <summary>
    /// Cases where only the structured list was damaged and the block text is still good, so
    /// convert would rewrite the file and the final comparison would fail. The entries must equal
    /// keys of Cases; a name that matches none excludes nothing.
    /// </summary>
    private static readonly string[] ConvertMends = ["point outside the board", "a point as text", "stale structured data"];

    /// <summary>
    /// Only the name is handed to the test, since Case is private and holds a function; the name
    /// also labels the case in the test results.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ABrokenFileGivesOneLineInTheGameAndTheToolAndNothingChangesOnDisk(string name)
    {
        var c = Cases[name];
        string target = Path.Combine(_content, c.File);
        File.WriteAllBytes(target, c.Damage(File.ReadAllBytes(target)));
        // Taken after the damage, so the comparison at the end is with the damaged copy and not
        // with the repository's files.
        var before = Snapshot(_content);

        // The game: one line naming the file (and the field), or a start when the level is still playable.
        string named = c.Named ?? c.File;
        string? line = GameBoot.CheckContent(_content);
        if (c.Game == null) Assert.Null(line);
        else
        {
            Assert.NotNull(line);
            // The game names the file by its full path, while the tool below names it relative to
            // the content folder. An expected "win: …: truncated WAV" becomes a pattern with ".*"
            // in place of the "…", and all other text is matched literally.
            Assert.Matches(Expected(Path.Combine(_content, named) + ": " + c.Game), line);
            // The pattern is tied only to the start of the line, so a second line after it has to
            // be ruled out separately.
            Assert.DoesNotContain('\n', line);
        }

        // The tool: every fault on stderr as "file: field: message", the summary last on stdout, exit 1.
        Assert.Equal(1, Program.Main(["validate", _content]));
        // Read before the later commands add their own output. One damage can lead to several
        // faults, so it is enough that one of the lines matches.
        var faults = _err.ToString().TrimEnd().Split('\n');
        Assert.Contains(faults, f => System.Text.RegularExpressions.Regex.IsMatch(f, Expected(named + ": " + c.Tool)));
        // The "$" makes the summary the last thing printed, and "[1-9]" demands at least one
        // error.
        Assert.Matches(@"\d+ main levels, \d+ special levels, \d+ challenges, [1-9]\d* errors$", _out.ToString().TrimEnd());

        // Commands that read the file on their own refuse it or work around it, but write nothing to the content.
        if (c.File.EndsWith(".json", StringComparison.Ordinal))
        {
            // The damaged file given by itself must be refused as well, not only when the whole
            // folder is validated.
            Assert.Equal(1, Program.Main(["validate", target]));
            // The exit code is not checked, because some faults may still leave a picture to draw.
            // The picture is written beside the content folder, so it cannot upset the comparison
            // below.
            Program.Main(["thumbnail", target, "--out", Path.Combine(_dir, "thumb.png")]);
            // Convert mends a structured list that differs from the block text; that is its job, not damage.
            if (c.File.StartsWith("levels/", StringComparison.Ordinal) && !ConvertMends.Contains(name))
            {
                // Convert is given no output path, so the level itself is what it would write to;
                // the comparison below shows that it left the bytes alone.
                Program.Main(["convert", target]);
                Program.Main(["generate", "--picture", target, "--seed", "1", "--out", Path.Combine(_dir, "cut.json")]);
            }
        }
        // Covers all the commands run above, including those whose exit codes were ignored.
        string all = _out.ToString() + _err.ToString();
        // This is how the frames of a .NET stack trace begin.
        Assert.DoesNotContain("   at ", all);
        Assert.DoesNotContain("internal error", all);
        // Compares paths and hashes, so an added, removed or altered file fails the case.
        Assert.Equal(before, Snapshot(_content));
    }

    /// <summary>The expected start of a line as a pattern, "…" standing for anything.</summary>
    private static string Expected(string start) =>
        "^" + string.Join(".*", start.Split('…').Select(System.Text.RegularExpressions.Regex.Escape));

    /// <summary>Every file under <paramref name="dir"/> with a hash of its bytes.</summary>
    internal static SortedDictionary<string, string> Snapshot(string dir)
    {
        // Keys are paths relative to the folder, in ordinal order, so two snapshots of the same
        // tree compare equal. Only file contents count: a file rewritten with the same bytes looks
        // unchanged, and empty folders are not seen.
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            map[Path.GetRelativePath(dir, f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return map;
    }

    /// <summary>
    /// Copies the files with their folder structure; folders without files are not recreated. The
    /// target must not already hold any of the files, because File.Copy without its overwrite flag
    /// throws when the destination exists.
    /// </summary>
    internal static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            // Needed for each file because File.Copy does not create folders; for a folder that
            // already exists this does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
    }
}

/// <summary>
/// Chains two damages into one, for cases that need more than one change to the same file.
/// </summary>
internal static class DamageExtensions
{
    /// <summary>
    /// The second damage gets the output of the first, so its search text must still occur after
    /// the first replacement. In "no shapes" the first empties the block text and the second the
    /// structured list; nothing runs until the test calls the combined function.
    /// </summary>
    public static Func<byte[], byte[]> Then(this Func<byte[], byte[]> first, Func<byte[], byte[]> second) => b => second(first(b));
}
