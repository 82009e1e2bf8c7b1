/*
 * Runs the level tool's commands through Program.Main inside the test process and checks three
 * things: the exit code, the captured console text and the files on disk. Exit code 0 means the
 * command did its work, 1 that a file's content is at fault, and 2 that the command line itself
 * was refused. xUnit makes a new instance for each test, so each starts with its own temporary
 * folder, console capture and in-memory preferences, and Dispose puts the shared state back. Tests
 * that change shipped content work on a copy in that folder. The refusal tests compare bytes or a
 * snapshot taken before and after, to show that a refused command wrote nothing.
 */
using System.IO.Compression;
using System.Text;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Tests.Support;
using Kestrix.LevelTool;

namespace Kestrix.Game.Tests.LevelTool;

/// <summary>The authoring tool's commands, run in-process on temporary files.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelToolTests : IDisposable
{
    private readonly TempFolder _dir = new("kestrix-tool");
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture already exists when the
    /// constructor takes its two writers.
    /// </summary>
    private readonly ConsoleCapture _console = new();
    private readonly StringWriter _out;
    private readonly StringWriter _err;

    public LevelToolTests()
    {
        (_out, _err) = (_console.Out, _console.Err);
        // Prefs is static state shared by the whole process; keeping it in memory gives each test
        // an empty store that leaves no file behind.
        Prefs.OpenInMemory();
    }

    public void Dispose()
    {
        _console.Dispose();
        // The content root is static too. It goes back to the repository's content before the
        // temporary folder is deleted, so a later test in the same process does not look for files
        // in a folder that is gone.
        Resources.SetContentRoot(RepoPaths.Content);
        _dir.Dispose();
    }

    [Fact]
    public void TheShippedAppIconIsWhatTheToolDrawsAtEverySize()
    {
        Assert.Equal(0, Program.Main(["app-icon", _dir]));
        string shipped = Path.Combine(RepoPaths.Root, "packaging", "linux", "share", "icons", "hicolor");
        foreach (int size in AppIcon.Sizes)
        {
            string rel = Path.Combine($"{size}x{size}", "apps", "kestrix.png");
            // The comparison is byte for byte, so a change to the drawing or to the PNG encoding
            // fails here until the shipped icons are written again with the tool.
            Assert.True(File.ReadAllBytes(Path.Combine(shipped, rel)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_dir, rel))),
                $"{rel} differs from what the tool draws: run leveltool app-icon");
            // A tile with transparent corners, opaque inside.
            var img = AppIcon.Draw(size);
            // A pixel is packed as red, green, blue, alpha from the high byte down, so the mask
            // 0xFF picks out the alpha.
            Assert.Equal(0u, img.Get(0, 0) & 0xFF);
            Assert.Equal(0xFFu, img.Get(size / 2, size / 2) & 0xFF);
        }
    }

    [Fact]
    public void ValidatePassesOnTheShippedContentAndPrintsTheSummary()
    {
        Assert.Equal(0, Program.Main(["validate", RepoPaths.Content]));
        // The summary must be the last line; other output may come before it, and TrimEnd drops
        // the final newline that would otherwise leave an empty last entry.
        string last = _out.ToString().TrimEnd().Split('\n')[^1];
        // The counts are left open so that adding levels does not break the test, while the number
        // of errors is fixed at 0.
        Assert.Matches(@"^\d+ main levels, \d+ special levels, \d+ challenges, 0 errors$", last);
    }

    [Fact]
    public void ValidateFailsWithTheFileFieldMessageLine()
    {
        BrokenFilesTests.CopyTree(RepoPaths.Content, _dir);
        string level = Path.Combine(_dir, "levels", "level_002.json");
        var file = LevelFile.Parse(File.ReadAllText(level));
        // Only the first character of the first row changes, which is why the message must name
        // row 0 and column 0.
        file.board[0] = "?" + file.board[0][1..];
        File.WriteAllText(level, file.ToJson());
        Assert.Equal(1, Program.Main(["validate", _dir]));
        // The whole error output is compared, so one bad cell must give one line, with the path
        // relative to the content folder and no follow-on errors.
        Assert.Equal(["levels/level_002.json: board: row 0 column 0: \"?\" is not in the palette"], _err.ToString().TrimEnd().Split('\n'));
        Assert.EndsWith("1 errors", _out.ToString().TrimEnd());
    }

    [Fact]
    public void CreateThenGenerateThenConvertMakesAValidLevel()
    {
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        Assert.Equal(0, Program.Main(["create", "drawn", "--rows", "4", "--cols", "5", "--content", content]));
        string path = Path.Combine(content, "levels", "drawn.json");
        var blank = LevelFile.Parse(File.ReadAllText(path));
        // Distinct folds equal rows into one, so this shows that the rows are five cells wide and
        // start out inactive.
        Assert.Equal(["....."], blank.board.Distinct());

        blank.palette["G"] = "#43A047";
        blank.palette["Y"] = "#FDD835";
        // The board has 5 + 5 + 5 + 4 = 19 active cells. Shapes of 3 to 5 cells can cover that
        // with four, five or six pieces, so the size range given to generate can be met.
        blank.board = ["GGGGG", "GYYYG", "GYYYG", "GG.GG"];
        File.WriteAllText(path, blank.ToJson());
        // No --out is given, so generate writes its shapes back into the picture file, which is
        // the file read again below.
        Assert.Equal(0, Program.Main(["generate", "--picture", path, "--seed", "3", "--min", "3", "--max", "5"]));
        Assert.Empty(ContentValidator.ValidateLevelFile(path, content));
        var cut = LevelFile.Parse(File.ReadAllText(path));
        Assert.All(cut.blockDatas, b => Assert.InRange(b.blockPositions.Count, 3, 5));
        Assert.True(cut.time >= 20);

        // Hand edits to the text form reach the structured form through convert.
        cut.blockRawDatas.Reverse();
        // At least four shapes exist, so reversing the text list puts it out of step with
        // blockDatas. Validation must notice the mismatch, and convert must rebuild the structured
        // list from the text.
        File.WriteAllText(path, cut.ToJson());
        Assert.NotEmpty(ContentValidator.ValidateLevelFile(path, content));
        Assert.Equal(0, Program.Main(["convert", path]));
        Assert.Empty(ContentValidator.ValidateLevelFile(path, content));
    }

    [Fact]
    public void ConvertReportsTheFaultyPieceAndExitsNonZero()
    {
        string path = Path.Combine(_dir, "bad.json");
        // The first shape is readable and the second is not. Indexes in the message count from 0,
        // so the fault is in blockRawDatas[1], piece 0.
        File.WriteAllText(path, new LevelFile { row = 1, col = 2, time = 9, blockRawDatas = ["(0;0)", "(0;x)"] }.ToJson());
        byte[] before = File.ReadAllBytes(path);
        Assert.Equal(1, Program.Main(["convert", path]));
        Assert.Contains("bad.json: blockRawDatas[1]: piece 0 \"(0;x)\"", _err.ToString());
        // The stored shapes are not replaced by the ones read before the fault.
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// An unknown command, a value that is not a number and a missing --picture are all faults of
    /// the command line, hence 2 and not 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "frobnicate" }, 2)]
    [InlineData(new[] { "create", "x", "--rows", "two", "--cols", "3" }, 2)]
    [InlineData(new[] { "generate", "--seed", "1" }, 2)]
    public void BadCommandLinesExitNonZero(string[] args, int code)
    {
        Assert.Equal(code, Program.Main(args));
        Assert.StartsWith("leveltool: ", _err.ToString());
        // The error must be a single line, with no usage text printed after it.
        Assert.Single(_err.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void EachCommandsHelpNamesItsOptionsAndRunsNothing()
    {
        var options = new Dictionary<string, string[]>
        {
            ["validate"] = ["<PATH>"],
            ["convert"] = ["<FILE>"],
            ["create"] = ["<NAME>", "--rows <R>", "--cols <C>", "--content <DIR>", "--type <Normal|Special|Challenge>"],
            ["thumbnail"] = ["<FILE>", "--out <PNG>", "--size <PX>", "--symbols"],
            ["sprites"] = ["<content-dir>"],
            ["generate"] = ["--picture <FILE>", "--seed <N>", "--min <A>", "--max <B>", "--shapes <K>", "--out <FILE>", "--time <SECONDS>"],
            ["import"] = ["<PICTURE>", "--out <FILE.json>", "--size <N>", "--colours <K>", "--shapes <easy|normal|hard>", "--seed <S>", "--background", "--force"],
            ["sounds"] = ["--out <DIR>"],
            ["icons"] = ["<content-dir>"],
            ["app-icon"] = ["<hicolor-dir>"],
        };
        foreach (var (command, names) in options)
        {
            // The buffer is emptied before each command, so an option name found below must come
            // from that command's own help and not from an earlier one.
            _out.GetStringBuilder().Clear();
            // --out is passed even to commands that do not list it, so --help has to win over the
            // other arguments. It also points into the temporary folder, where a command that
            // really ran could leave something for the emptiness check at the end.
            Assert.Equal(0, Program.Main([command, "--out", Path.Combine(_dir, "x"), "--help"]));
            foreach (var name in names) Assert.Contains(name, _out.ToString());
        }
        Assert.Equal(0, Program.Main(["--help"]));
        foreach (var command in options.Keys) Assert.Contains(command, _out.ToString());
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
        Assert.Empty(_err.ToString());
    }

    [Fact]
    public void ConvertChangesOnlyTheStructuredShapesAndKeepsTheAuthorsNotes()
    {
        string path = Path.Combine(_dir, "noted.json");
        // Hand-written: notes, a comment, its own field order and layout.
        string text = """
            {
              "_author": "ana",
              // the tree on the hill
              "time": 30, "row": 2, "col": 2,
              "palette": { "G": "#43A047" },
              "board": ["GG", "G."],
              "blockDatas": [],
              "blockRawDatas": ["(0;0),(1;0)", "(0;1)"],
              "levelType": "Normal"
            }
            """;
        File.WriteAllText(path, text);
        Assert.Equal(0, Program.Main(["convert", path]));
        string after = File.ReadAllText(path);
        // The layout convert is expected to write: one shape per line, indented four spaces, with
        // the closing bracket at the two spaces of the file's own fields.
        const string shapes = "[\n    { \"blockPositions\": [[0, 0], [1, 0]] },\n    { \"blockPositions\": [[0, 1]] }\n  ]";
        // The expected text is the input with one replacement, so the note, the comment, the field
        // order and the spacing must all come through unchanged.
        Assert.Equal(text.Replace("\"blockDatas\": []", "\"blockDatas\": " + shapes, StringComparison.Ordinal), after);
        // Neither a .tmp file nor a dot file may remain beside the level once convert has
        // finished.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(_dir, ".*")));

        // Converted again it is up to date and not written.
        var stamp = File.GetLastWriteTimeUtc(path);
        Assert.Equal(0, Program.Main(["convert", path]));
        Assert.Equal(after, File.ReadAllText(path));
        // Equal text alone would not reveal a rewrite with the same content; the unchanged write
        // time does.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Contains("already up to date", _out.ToString());
    }

    [Fact]
    public void ConvertOnTheShippedLevelsChangesNothing()
    {
        string levels = Path.Combine(_dir, "levels");
        BrokenFilesTests.CopyTree(Path.Combine(RepoPaths.Content, "levels"), levels);
        // The file list is sorted once and used for both readings, so the byte arrays are compared
        // pairwise, file by file.
        var files = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).ToArray();
        var before = files.Select(File.ReadAllBytes).ToList();
        Assert.Equal(0, Program.Main(["convert", .. files]));
        // Unchanged bytes mean that the text form and the structured form of each shipped level
        // already agree.
        Assert.Equal(before, files.Select(File.ReadAllBytes).ToList());
        Assert.EndsWith($"{files.Length} files: 0 converted, {files.Length} already up to date, 0 left as they were because of faults", _out.ToString().TrimEnd());
    }

    [Fact]
    public void AMultiFileConvertReportsEachFileAndStopsOnNone()
    {
        string good = Path.Combine(_dir, "good.json"), missing = Path.Combine(_dir, "missing.json"), bad = Path.Combine(_dir, "bad.json");
        File.WriteAllText(good, new LevelFile { row = 1, col = 1, time = 9, palette = { ["R"] = "#FF0000" }, board = ["R"], blockRawDatas = ["(0;0)"] }.ToJson());
        // The parser accepts the comma before the first closing brace. The second brace is the
        // fault: it is the 14th character of the line, and columns count from 1.
        File.WriteAllText(bad, "{ \"row\": 1, }}");
        // The good file comes last, so it is converted only if the two faults before it do not end
        // the run. The exit code is still 1.
        Assert.Equal(1, Program.Main(["convert", missing, bad, good]));
        string err = _err.ToString();
        Assert.Contains($"{missing}: $: file not found", err);
        Assert.Contains($"{bad}: line 1, column 14: ", err);
        Assert.Contains($"{good}: 1 shapes", _out.ToString());
        Assert.Single(LevelFile.Parse(File.ReadAllText(good)).blockDatas);
        Assert.EndsWith("3 files: 1 converted, 0 already up to date, 2 left as they were because of faults", _out.ToString().TrimEnd());
    }

    /// <summary>
    /// Each row holds a command line and a part of its error message. LEVEL, NOTPNG, CHALLENGE and
    /// CONTENT are placeholders that the test replaces with real paths on both sides. The sounds
    /// row leaves its message empty because the test builds it. The type values "7" and
    /// "Normal,Special" are there because Enum.Parse would accept a number or a comma list.
    /// </summary>
    public static TheoryData<string[], string> RefusedArguments => new()
    {
        { ["create", "", "--rows", "3", "--cols", "3"], "create: the level name is empty" },
        { ["create", "../../x", "--rows", "3", "--cols", "3"], "create: \"../../x\" is not a plain file name" },
        { ["create", "a/b", "--rows", "3", "--cols", "3"], "create: \"a/b\" is not a plain file name" },
        { ["create", ".hidden", "--rows", "3", "--cols", "3"], "create: \".hidden\" is not a plain file name" },
        { ["create", "x.json", "--rows", "3", "--cols", "3"], "create: give the name without \".json\" (\"x\")" },
        { ["create", "x", "--rows", "3", "--cols", "3", "--type", "7"], "--type: \"7\" is not Normal, Special or Challenge" },
        { ["create", "x", "--rows", "3", "--cols", "3", "--type", "Normal,Special"], "--type: \"Normal,Special\" is not Normal, Special or Challenge" },
        { ["create", "x", "--rows", "0", "--cols", "3"], "--rows: 0 is outside 1..64" },
        { ["create", "x", "--rows", "3", "--cols", "65"], "--cols: 65 is outside 1..64" },
        { ["create", "x", "--rows", "3", "--cols", "3", "--rows", "4"], "--rows is given twice" },
        { ["create", "level_001", "--rows", "3", "--cols", "3"], "levels/level_001.json exists already" },
        { ["create", "castle", "--rows", "3", "--cols", "3"], "create: the name \"castle\" is already used by" },
        { ["thumbnail", "LEVEL", "--out", "LEVEL"], "--out: LEVEL: a picture file must end in .png" },
        { ["thumbnail", "LEVEL", "--out", "NOTPNG"], "--out: NOTPNG exists and is not a PNG; refusing to overwrite it" },
        { ["thumbnail", "LEVEL", "--out", "x.png", "--size", "0"], "--size: 0 is outside 16..4096" },
        { ["generate", "--picture", "LEVEL", "--seed", "1", "--min", "4", "--max", "2"], "--min 4 --max 2: not a size range" },
        { ["generate", "--picture", "LEVEL", "--seed", "1", "--time", "0"], "--time: \"0\" is not a number of seconds above 0" },
        { ["generate", "--picture", "LEVEL", "--seed", "1", "--out", "CHALLENGE"], "--out: CHALLENGE exists and is not a level file; refusing to overwrite it" },
        { ["sounds", "--out", "CONTENT/fonts"], "" },
        { ["create", "x", "--rows", "3", "--cols"], "--cols needs a value" },
        { ["create", "x", "--rows", "3", "--colour", "red", "--cols", "3"], "unknown option --colour" },
        { ["create", "x", "--", "--rows", "3", "--cols", "3"], "unknown option --" },
        { ["generate", "--picture", "LEVEL", "--seed", "1", "extra"], "generate: unexpected argument \"extra\"" },
        { ["sprites", "CONTENT", "extra"], "sprites: unexpected argument \"extra\"" },
    };

    [Theory]
    [MemberData(nameof(RefusedArguments))]
    public void ABadArgumentIsRefusedBeforeAnythingIsWritten(string[] args, string expected)
    {
        string content = Path.Combine(_dir, "content");
        BrokenFilesTests.CopyTree(RepoPaths.Content, content);
        string notPng = Path.Combine(content, "fonts", "OFL.png");
        // A text file under a .png name: the refusal must rest on what the file holds, since its
        // name would pass.
        File.Copy(Path.Combine(content, "fonts", "OFL.txt"), notPng);
        var paths = new Dictionary<string, string>
        {
            ["LEVEL"] = Path.Combine(content, "levels", "level_003.json"),
            ["NOTPNG"] = notPng,
            ["CHALLENGE"] = Path.Combine(content, "challenges", "castle.json"),
            ["CONTENT"] = content,
        };
        // The replacement works inside an argument as well, so CONTENT/fonts becomes the fonts
        // folder of the copied content.
        string[] resolved = args.Select(a => paths.Aggregate(a, (s, kv) => s.Replace(kv.Key, kv.Value, StringComparison.Ordinal))).ToArray();
        // create looks for used names in the copied content. In the row that ends with --cols the
        // next argument is then --content, which must not be taken as the value of --cols.
        if (resolved[0] == "create") resolved = [.. resolved, "--content", content];
        if (resolved[0] == "sounds")
        {
            // A folder holding other files: a sound name that is taken by something else is not overwritten.
            File.Copy(Path.Combine(content, "fonts", "OFL.txt"), Path.Combine(content, "fonts", "win.wav"));
            expected = $"--out: {Path.Combine(content, "fonts", "win.wav")} exists and is not a WAV file; refusing to overwrite it";
        }
        // Taken after the extra files are in place, so any later difference comes from the command
        // itself.
        var before = BrokenFilesTests.Snapshot(content);
        Assert.Equal(2, Program.Main(resolved));
        string line = _err.ToString().TrimEnd();
        Assert.StartsWith("leveltool: ", line);
        Assert.Contains(paths.Aggregate(expected, (s, kv) => s.Replace(kv.Key, kv.Value, StringComparison.Ordinal)), line);
        Assert.Single(line.Split('\n'));
        // For sounds this also means that no other sound was written before the taken name was
        // found.
        Assert.Equal(before, BrokenFilesTests.Snapshot(content));
    }

    [Fact]
    public void GenerateRefusesABoardWithoutActiveCellsAndLeavesItAsItWas()
    {
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        Assert.Equal(0, Program.Main(["create", "empty", "--rows", "3", "--cols", "4", "--content", content]));
        string path = Path.Combine(content, "levels", "empty.json");
        byte[] before = File.ReadAllBytes(path);
        // The command line is sound but the board has nothing to cut, so the exit code is 1.
        Assert.Equal(1, Program.Main(["generate", "--picture", path, "--seed", "1"]));
        Assert.Contains($"{path}: board: no active cell to cut into shapes", _err.ToString());
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Points are row and column from 0, so a 2 x 2 board ends at (1;1). The first two rows break
    /// that in the column alone and in both. In the third, the first shape fits and a second one,
    /// added by the test, lies on the inactive cell.
    /// </summary>
    public static TheoryData<string, string> UnplaceableShapes => new()
    {
        { "(0;0),(0;1),(1;0),(1;1),(1;2)", "blockDatas[0]: point (1;2) lies outside the 2 x 2 board" },
        { "(0;0),(0;1),(1;0),(2;5)", "blockDatas[0]: point (2;5) lies outside the 2 x 2 board" },
        { "(0;0),(0;1),(1;0)", "blockDatas[1]: point (1;1) lies on an inactive cell" },
    };

    // Convert writes the shapes the game places; one it could not place is refused as validate refuses it.
    [Theory]
    [MemberData(nameof(UnplaceableShapes))]
    public void ConvertRefusesShapesOffTheBoardOrOnAnInactiveCellAndLeavesTheFile(string firstShape, string fault)
    {
        string path = Path.Combine(_dir, "off.json");
        // The expected message decides the setup: the inactive case swaps the last cell for "."
        // and adds the shape (1;1), so its fault is reported for blockDatas[1].
        bool inactive = fault.Contains("inactive", StringComparison.Ordinal);
        var file = new LevelFile
        {
            row = 2, col = 2, time = 9, palette = { ["R"] = "#FF0000" }, board = ["RR", inactive ? "R." : "RR"],
            blockRawDatas = inactive ? [firstShape, "(1;1)"] : [firstShape],
        };
        File.WriteAllText(path, file.ToJson());
        byte[] before = File.ReadAllBytes(path);
        Assert.Equal(1, Program.Main(["convert", path]));
        Assert.Contains($"{path}: {fault}", _err.ToString());
        Assert.Contains($"{path}: not converted; the file is left as it was", _err.ToString());
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(1, Program.Main(["validate", path]));
    }

    // Editors on Windows often begin a file with a byte-order mark: the tool reads it, and writes it back as it was.
    [Fact]
    public void ALevelWithAByteOrderMarkIsReadAndConvertKeepsTheMark()
    {
        string content = Path.Combine(_dir, "content");
        BrokenFilesTests.CopyTree(RepoPaths.Content, content);
        string path = Path.Combine(content, "levels", "level_003.json");
        // Moving one structured point puts it out of step with the text form, so convert has
        // something to write. Otherwise the file would count as up to date and the mark would
        // survive without being tested.
        string text = File.ReadAllText(path).Replace("[[1, 0]]", "[[1, 2]]", StringComparison.Ordinal);
        // Encoding.UTF8.GetBytes adds no mark, so the three bytes are put in front by hand.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        Assert.Equal(0, Program.Main(["convert", path]));
        byte[] after = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, after[..3]);
        Assert.Contains("[[1, 0]]", Encoding.UTF8.GetString(after), StringComparison.Ordinal);
        Assert.Equal(0, Program.Main(["validate", path]));
        Assert.Equal(0, Program.Main(["validate", content]));
        // The game's own start-up check must also accept the marked file; null means that it found
        // nothing to report.
        Assert.Null(GameBoot.CheckContent(content));
    }

    [Fact]
    public void ConvertRefusesAFileWithoutBlockText()
    {
        string path = Path.Combine(_dir, "blank.json");
        // The shapes exist only in structured form here. Converting from an empty text list would
        // replace them with nothing, so convert must refuse.
        var file = new LevelFile { row = 1, col = 1, time = 9, palette = { ["R"] = "#FF0000" }, board = ["R"], blockDatas = [new() { blockPositions = [[0, 0]] }] };
        File.WriteAllText(path, file.ToJson());
        byte[] before = File.ReadAllBytes(path);
        Assert.Equal(1, Program.Main(["convert", path]));
        Assert.Contains($"{path}: blockRawDatas: the list is empty; there is no block text to convert", _err.ToString());
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    private static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
