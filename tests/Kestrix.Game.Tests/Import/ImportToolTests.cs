/*
 * Calls the level tool's Main in process with import command lines and checks the exit code, the
 * captured console text and the files written. Exit code 0 stands for a level written, 1 for a
 * picture refused, and 2 for a bad option or an output file already there. Pictures go into the
 * temp folder and levels into its levels subfolder, with the thumbnail beside the level as a .png;
 * written levels are read back through LevelFile and ContentValidator. Console and Prefs are
 * shared by the process, and the xunit collection keeps its tests from running side by side.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;
using Kestrix.LevelTool;
using SkiaSharp;

namespace Kestrix.Game.Tests.Import;

/// <summary>The level tool's import: every picture format to a level that validates, and every hostile file refused.</summary>
[Collection(GameCollection.Name)]
public sealed class ImportToolTests : IDisposable
{
    private readonly TempFolder _dir = new("kestrix-import", create: false);
    private readonly ConsoleCapture _console = new();
    private readonly StringWriter _out;
    private readonly StringWriter _err;

    public ImportToolTests()
    {
        (_out, _err) = (_console.Out, _console.Err);
        Prefs.OpenInMemory();
        // Makes the missing parent as well, which matters because the temp folder was asked for
        // with create: false.
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
    }

    public void Dispose()
    {
        _console.Dispose();
        _dir.Dispose();
    }

    private string Out(string name) => Path.Combine(_dir, "levels", name + ".json");

    private static LevelTemplate Template(string path) => LevelFile.Parse(File.ReadAllText(path)).ToTemplate([]);

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    [InlineData("webp")]
    [InlineData("gif")]
    [InlineData("bmp")]
    public void EveryFormatBecomesALevelThatValidatesWithItsThumbnail(string format)
    {
        string picture = Pictures.Write(_dir, "landscape", Pictures.Landscape(240, 160), format);
        string output = Out("landscape_" + format);
        Assert.Equal(0, Program.Main(["import", picture, "--out", output, "--size", "12"]));
        Assert.Equal("", _err.ToString());
        Assert.Empty(ContentValidator.ValidateLevelFile(output, _dir));
        var t = Template(output);
        // 240 x 160 at 12 cells along the long side gives 12 * 160 / 240 = 8 rows.
        Assert.Equal((8, 12), (t.row, t.col));
        var file = LevelFile.Parse(File.ReadAllText(output));
        Assert.InRange(file.palette.Count, 2, 6);
        Assert.True(file.time >= 20);
        // The sky is at the top: blue there, whatever the format (the GIF's black second frame is not read).
        var sky = t.itemSlots[0, 0].color;
        Assert.True(sky.b > sky.r && sky.b > 0.4f, $"{format}: the top left cell is {sky.ToHex()}");
        string thumb = Path.ChangeExtension(output, ".png");
        Assert.Null(MediaCheck.Png(thumb));
        Assert.Contains($"{t.row} x {t.col} board", _out.ToString());
    }

    [Fact]
    public void TransparentPixelsAreInactiveCellsAndTheBackgroundCanBeDropped()
    {
        string disc = Pictures.Write(_dir, "disc", Pictures.Disc(100), "png");
        Assert.Equal(0, Program.Main(["import", disc, "--out", Out("disc"), "--size", "10"]));
        var t = Template(Out("disc"));
        // At size 10 a cell covers 10 x 10 pixels: the corner cell lies outside the disc, and cell
        // 5, 5 starts at its middle.
        Assert.False(t.itemSlots[0, 0].isActive);
        Assert.True(t.itemSlots[5, 5].isActive);
        Assert.Empty(ContentValidator.ValidateLevelFile(Out("disc"), _dir));

        // The same disc on an opaque white ground: the ground goes only when asked.
        using var ground = Pictures.Solid(100, 100, SKColors.White);
        using (var canvas = new SKCanvas(ground)) canvas.DrawBitmap(Pictures.Disc(100), 0, 0);
        string onWhite = Pictures.Write(_dir, "on_white", ground, "png");
        Assert.Equal(0, Program.Main(["import", onWhite, "--out", Out("kept"), "--size", "10"]));
        // White is a colour like others until --background is given, so the corner stays a cell.
        Assert.True(Template(Out("kept")).itemSlots[0, 0].isActive);
        Assert.Equal(0, Program.Main(["import", onWhite, "--out", Out("dropped"), "--size", "10", "--background"]));
        var dropped = Template(Out("dropped"));
        Assert.False(dropped.itemSlots[0, 0].isActive);
        // The white bar inside the disc does not touch the border, so it stays.
        Assert.True(dropped.itemSlots[5, 5].isActive);
        Assert.Empty(ContentValidator.ValidateLevelFile(Out("dropped"), _dir));
    }

    [Fact]
    public void PixelArtKeepsAPixelPerCellAndAPhotoChoosesItsOwnSize()
    {
        using var art = Pictures.Solid(16, 10, new SKColor(0x10, 0x20, 0xC0));
        // Draws one full line at y = 4, which must come back as row 4 of the board: one colour
        // from end to end, and different from row 3.
        for (int x = 0; x < 16; x++) art.SetPixel(x, 4, new SKColor(0xF0, 0xD0, 0x20));
        string path = Pictures.Write(_dir, "art", art, "png");
        Assert.Equal(0, Program.Main(["import", path, "--out", Out("art")]));
        var t = Template(Out("art"));
        // Without --size the 16 x 10 drawing keeps one cell per pixel, so 10 rows and 16 columns.
        Assert.Equal((10, 16), (t.row, t.col));
        Assert.Equal(t.itemSlots[4, 0].color, t.itemSlots[4, 15].color);
        Assert.NotEqual(t.itemSlots[3, 0].color, t.itemSlots[4, 0].color);

        string photo = Pictures.Write(_dir, "photo", Pictures.Landscape(800, 600), "jpg");
        Assert.Equal(0, Program.Main(["import", photo, "--out", Out("photo"), "--colours", "8", "--shapes", "hard"]));
        var p = Template(Out("photo"));
        Assert.InRange(Math.Max(p.row, p.col), 6, 24);
        // The number given to --colours is an upper limit; a picture may end up with fewer.
        Assert.InRange(LevelFile.Parse(File.ReadAllText(Out("photo"))).palette.Count, 2, 8);
        Assert.All(p.blockDatas, b => Assert.InRange(b.Count, 1, 5));
    }

    [Fact]
    public void TheSameChoicesMakeTheSameLevelAndAnotherSeedAnotherCut()
    {
        string photo = Pictures.Write(_dir, "photo", Pictures.Landscape(300, 200), "png");
        Assert.Equal(0, Program.Main(["import", photo, "--out", Out("a"), "--size", "14", "--seed", "4"]));
        Assert.Equal(0, Program.Main(["import", photo, "--out", Out("b"), "--size", "14", "--seed", "4"]));
        Assert.Equal(0, Program.Main(["import", photo, "--out", Out("c"), "--size", "14", "--seed", "5"]));
        Assert.Equal(File.ReadAllText(Out("a")), File.ReadAllText(Out("b")));
        // Only the cut into blocks is compared, as another seed need not change colours or size.
        Assert.NotEqual(LevelFile.Parse(File.ReadAllText(Out("a"))).blockRawDatas, LevelFile.Parse(File.ReadAllText(Out("c"))).blockRawDatas);
    }

    [Fact]
    public void AnExistingFileIsReplacedOnlyWithForce()
    {
        string photo = Pictures.Write(_dir, "photo", Pictures.Landscape(120, 90), "png");
        File.WriteAllText(Out("mine"), "my own notes");
        Assert.Equal(2, Program.Main(["import", photo, "--out", Out("mine")]));
        Assert.Contains("exists; give --force", _err.ToString());
        Assert.Equal("my own notes", File.ReadAllText(Out("mine")));
        // The refusal must come before either output is written, so there is no thumbnail next to
        // the kept file.
        Assert.False(File.Exists(Path.ChangeExtension(Out("mine"), ".png")));
        Assert.Equal(0, Program.Main(["import", photo, "--out", Out("mine"), "--force"]));
        Assert.Empty(ContentValidator.ValidateLevelFile(Out("mine"), _dir));
    }

    /// <summary>
    /// The numbers lie just past the limits, 1 and 11 for 2..10 and 65 for 2..64, so a limit moved
    /// by one shows up.
    /// </summary>
    [Theory]
    [InlineData("--colours", "1", "outside 2..10")]
    [InlineData("--colours", "11", "outside 2..10")]
    [InlineData("--size", "65", "outside 2..64")]
    [InlineData("--shapes", "brutal", "not easy, normal or hard")]
    public void BadChoicesAreACommandLineFault(string option, string value, string says)
    {
        string photo = Pictures.Write(_dir, "photo", Pictures.Landscape(60, 40), "png");
        Assert.Equal(2, Program.Main(["import", photo, "--out", Out("x"), option, value]));
        Assert.Contains(says, _err.ToString());
        Assert.False(File.Exists(Out("x")));
    }

    public static TheoryData<string> Hostile() => new(HostilePictures.Kinds);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileFileGivesOneLineExitOneAndWritesNothing(string kind)
    {
        // The hostile file is made beside the levels folder, not in it, so the last check can
        // demand that levels is empty. The returned path is used throughout, as Make may answer
        // with another file than the one it wrote.
        var (path, says) = HostilePictures.Make(_dir, kind);
        Assert.Equal(1, Program.Main(["import", path, "--out", Out("x")]));
        // TrimEnd takes off the closing line break, which would otherwise add an empty second
        // entry to the split.
        var lines = _err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.True(lines[0].Contains(says, StringComparison.Ordinal), lines[0]);
        Assert.StartsWith(path + ":", lines[0]);
        Assert.EndsWith("nothing written", lines[0]);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(_dir, "levels")));
    }
}
