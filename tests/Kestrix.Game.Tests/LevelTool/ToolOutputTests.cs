/*
 * Checks what the level tool produces: shapes cut from a board, encoded PNGs, synthesised sounds
 * and thumbnails. Some tests call ShapeCutter, Png, Synth or Thumbnails directly, while others run
 * Program.Main and inspect the files it writes to the temporary folder. Expected values come from
 * the board itself, from a second run with the same input, or from an independent decoder. Setup
 * and Dispose handle the static preferences, console and content root, so the tests do not affect
 * one another.
 */
using System.Text;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Tests.Support;
using Kestrix.LevelTool;

namespace Kestrix.Game.Tests.LevelTool;

/// <summary>What the authoring tool makes: shapes cut from a board, PNGs, sounds and thumbnails.</summary>
[Collection(GameCollection.Name)]
public sealed class ToolOutputTests : IDisposable
{
    private readonly TempFolder _dir = new("kestrix-tool-output");
    private readonly ConsoleCapture _console = new();

    public ToolOutputTests() => Prefs.OpenInMemory();

    public void Dispose()
    {
        _console.Dispose();
        Resources.SetContentRoot(RepoPaths.Content);
        _dir.Dispose();
    }

    /// <summary>
    /// Board, smallest size, largest size and seed. The third board is the tight one: its 11 cells
    /// in shapes of 2 or 3 need four or five pieces, and the single-width teeth leave few ways to
    /// cut them.
    /// </summary>
    public static TheoryData<string[], int, int, int> Pictures => new()
    {
        { ["RRRR", "RRRR", "RRRR"], 2, 4, 1 },
        { ["RRRRRRRR", "RR....RR", "RR....RR", "RRRRRRRR"], 3, 5, 7 },
        { ["R.R.R", "R.R.R", "RRRRR"], 2, 3, 11 },
        { ["RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR", "RRRRRRRRRR"], 5, 8, 42 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheCutterCoversEveryCellOnceWithConnectedShapesInRange(string[] board, int min, int max, int seed)
    {
        var file = new LevelFile { row = board.Length, col = board[0].Length, time = 1, palette = { ["R"] = "#FF0000" }, board = board.ToList() };
        var t = file.ToTemplate([]);
        var shapes = ShapeCutter.Cut(t, min, max, seed);
        var cells = shapes.SelectMany(s => s.blockPositions).ToList();
        // The next three checks together prove an exact cover: as many cells as the board has,
        // none twice, and each one active.
        Assert.Equal(board.Sum(r => r.Count(c => c == 'R')), cells.Count);
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.All(cells, p => Assert.True(t.itemSlots[(int)p.X, (int)p.Y].isActive));
        Assert.All(shapes, s => Assert.True(ContentValidator.Connected(s.blockPositions)));
        Assert.All(shapes, s => Assert.InRange(s.Count, min, max));
        // The same seed cuts the same way.
        Assert.Equal(shapes.Select(BlockDataText.Format), ShapeCutter.Cut(t, min, max, seed).Select(BlockDataText.Format));
    }

    [Fact]
    public void TheCutterHitsAWantedShapeCount()
    {
        var file = new LevelFile { row = 6, col = 6, time = 1, palette = { ["R"] = "#FF0000" }, board = Enumerable.Repeat("RRRRRR", 6).ToList() };
        // Nine shapes on 36 cells average four each, inside the range of 3 to 5. That range allows
        // 8 to 12 shapes, so the wanted count can be reached.
        Assert.Equal(9, ShapeCutter.Cut(file.ToTemplate([]), 3, 5, seed: 5, shapes: 9).Count);
    }

    /// <summary>
    /// Empty input gives 0 because the all-ones start value of CRC-32 is cancelled by the inversion
    /// at the end.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32MatchesTheStandardCheckValues(string text, uint crc) =>
        Assert.Equal(crc, MediaCheck.Crc32(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void APngCarriesItsSizeAndPixels()
    {
        var img = new Image(3, 2);
        img.Set(0, 0, 0xFF0000FF);
        // A half-transparent pixel, to show that the colour is stored at full strength beside its
        // alpha.
        img.Set(2, 1, 0x00FF0080);
        byte[] png = Png.Encode(img);
        string path = Path.Combine(_dir, "p.png");
        File.WriteAllBytes(path, png);
        // Width and height differ, so swapping them would show.
        Assert.Equal((3, 2), SpriteAssets.ReadPngSize(path));
        // The game's own check reads it as the backend will, and the pixels come back exactly.
        Assert.Null(MediaCheck.Png(path));
        using var back = SkiaSharp.SKBitmap.Decode(path);
        Assert.Equal(new SkiaSharp.SKColor(0xFF, 0, 0, 0xFF), back.GetPixel(0, 0));
        Assert.Equal(new SkiaSharp.SKColor(0, 0xFF, 0, 0x80), back.GetPixel(2, 1));
        // This pixel was never set, so a new image starts fully transparent.
        Assert.Equal(new SkiaSharp.SKColor(0, 0, 0, 0), back.GetPixel(1, 0));
    }

    [Fact]
    public void SoundsAreSmallDeterministicWavs()
    {
        Assert.Equal(0, Program.Main(["sounds", "--out", _dir]));
        foreach (var name in Synth.EffectNames)
        {
            byte[] wav = File.ReadAllBytes(Path.Combine(_dir, name + ".wav"));
            Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
            // In a plain WAV header the sample rate is the four-byte number at offset 24, and the
            // samples begin at offset 44.
            Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
            // Synthesising the effect again must give the same bytes as the file, so no randomness
            // or clock may enter the sound.
            Assert.Equal(Synth.Wav(Synth.Effect(name)), wav);
            Assert.True(wav.Skip(44).Any(b => b != 0), name + " is silent");
        }
        var music = new FileInfo(Path.Combine(_dir, Synth.MusicName + ".wav"));
        // Each sample takes two bytes. At 22050 samples a second, 60 seconds come to 2,646,000
        // bytes, which stays below the size limit checked next.
        double seconds = (music.Length - 44) / 2.0 / Synth.Rate;
        Assert.InRange(seconds, 30, 60);
        Assert.True(music.Length < 3_000_000);
    }

    [Fact]
    public void ThumbnailsDrawTheBoardAndTheModel()
    {
        string level = Path.Combine(RepoPaths.Content, "levels", "level_002.json");
        string png = Path.Combine(_dir, "l.png");
        Assert.Equal(0, Program.Main(["thumbnail", level, "--out", png, "--size", "90"]));
        var t = LevelFile.Parse(File.ReadAllText(level)).ToTemplate([]);
        Assert.Equal((t.col * (90 / t.col), t.row * (90 / t.row)), SpriteAssets.ReadPngSize(png));
        var img = Thumbnails.Level(t, 90);
        // The division drops the remainder, so cells have a whole number of pixels: 7 cells at
        // size 90 give 12 pixels each, and a picture 84 pixels across.
        int cell = 90 / Math.Max(t.row, t.col);
        for (int r = 0; r < t.row; r++)
            for (int c = 0; c < t.col; c++)
            {
                // The column gives x and the row gives y. The middle of the cell is read to stay
                // clear of its edges.
                uint centre = img.Get(c * cell + cell / 2, r * cell + cell / 2);
                Assert.Equal(t.itemSlots[r, c].isActive ? Thumbnails.Pack(t.itemSlots[r, c].color) : 0u, centre);
            }
        string challenge = Path.Combine(RepoPaths.Content, "challenges", "castle.json");
        // Without --size the picture is 256 pixels on each side.
        Assert.Equal(0, Program.Main(["thumbnail", challenge, "--out", png]));
        Assert.Equal((256, 256), SpriteAssets.ReadPngSize(png));
    }

    [Fact]
    public void ASymbolsThumbnailMarksEveryCellWithItsColoursGlyph()
    {
        string level = Path.Combine(RepoPaths.Content, "levels", "level_040.json");
        string png = Path.Combine(_dir, "s.png");
        Assert.Equal(0, Program.Main(["thumbnail", level, "--out", png, "--size", "280", "--symbols"]));
        var t = LevelFile.Parse(File.ReadAllText(level)).ToTemplate([]);
        var img = Thumbnails.Level(t, 280, symbols: true);
        int cell = 280 / Math.Max(t.row, t.col);
        // Turns a cell into a string of ones where the pixel has exactly the ink colour. This
        // leaves the tile colour out, so glyphs on different colours can be compared by shape.
        string Mask(int r, int c)
        {
            uint ink = Thumbnails.Pack(Kestrix.Game.Play.ColourSymbols.InkFor(t.itemSlots[r, c].color));
            var bits = new System.Text.StringBuilder();
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++) bits.Append(img.Get(c * cell + x, r * cell + y) == ink ? '1' : '0');
            return bits.ToString();
        }
        var byColour = new Dictionary<Kestrix.Engine.Color, string>();
        for (int r = 0; r < t.row; r++)
            for (int c = 0; c < t.col; c++)
            {
                if (!t.itemSlots[r, c].isActive) continue;
                string mask = Mask(r, c);
                // At least a fortieth of the cell must be ink: for a cell of 28 pixels, more than
                // 19 of its 784.
                Assert.True(mask.Count(b => b == '1') > cell * cell / 40, $"cell ({r};{c}) carries no glyph");
                // The first cell of a colour is compared with itself, as the fallback is its own
                // mask; later cells are compared with the one before.
                Assert.Equal(byColour.GetValueOrDefault(t.itemSlots[r, c].color, mask), mask);
                byColour[t.itemSlots[r, c].color] = mask;
            }
        // No two colours of this level may share a mask, so the glyph alone tells them apart.
        Assert.Equal(byColour.Count, byColour.Values.Distinct().Count());
    }
}
