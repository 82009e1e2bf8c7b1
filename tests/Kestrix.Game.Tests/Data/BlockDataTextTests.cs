/*
 * Pins down how BlockDataText reads a shape string, how it reports a fault and how LevelTemplate
 * loads a list of such strings. Commas separate pieces and semicolons separate coordinates; an
 * unreadable piece raises BlockDataFormatException with the zero-based index of shape and piece.
 * Show flattens the points to text so that results compare as strings.
 */
using System.Numerics;
using Kestrix.Game.Data;

namespace Kestrix.Game.Tests.Data;

public class BlockDataTextTests
{
    /// <summary>
    /// Parentheses may be missing, doubled or reversed, and a third number is dropped: (2;3;9)
    /// gives 2,3.
    /// </summary>
    [Theory]
    [InlineData("(2;3)", "2,3")]
    [InlineData("2;3", "2,3")]
    [InlineData("((2;3))", "2,3")]
    [InlineData("(2;3;9)", "2,3")]
    [InlineData("(-1;0)", "-1,0")]
    [InlineData("(+4; 7 )", "4,7")]
    [InlineData("( 4;7)", "4,7")]
    [InlineData("(0;0),(0;1),(1;1)", "0,0 0,1 1,1")]
    [InlineData("0;0,0;1,1;1", "0,0 0,1 1,1")]
    [InlineData("(2;3),(4;5)", "2,3 4,5")]
    [InlineData(")(1;2)(", "1,2")]
    public void ReadsPoints(string text, string expected)
    {
        var data = BlockDataText.ParseShape(text);
        Assert.Equal(expected, Show(data));
    }

    /// <summary>
    /// Blanks are accepted beside a number but not before an opening parenthesis, so "(2;3), (4;5)"
    /// fails at piece 1. A trailing comma leaves an empty piece, which fails too, and 99999999999
    /// does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("(2;3), (4;5)", 1)]
    [InlineData("", 0)]
    [InlineData("(2;3),", 1)]
    [InlineData(",(2;3)", 0)]
    [InlineData("(23)", 0)]
    [InlineData("(a;3)", 0)]
    [InlineData("(2;b)", 0)]
    [InlineData("(2;3.5)", 0)]
    [InlineData("(1;1),(2;99999999999)", 1)]
    [InlineData("[1;2]", 0)]
    public void FailsOnTheFirstUnreadablePiece(string text, int piece)
    {
        var e = Assert.Throws<BlockDataFormatException>(() => BlockDataText.ParseShape(text, shapeIndex: 4));
        Assert.Equal(4, e.ShapeIndex);
        Assert.Equal(piece, e.PieceIndex);
        Assert.StartsWith("blockRawDatas[4]: piece " + piece, e.Message);
    }

    [Fact]
    public void LoadBlockDatasKeepsTheShapesReadBeforeTheFaultyString()
    {
        var t = new LevelTemplate { blockRawDatas = ["(0;0),(0;1)", "(1;0)", "(1;1) ,(2;2)", "(3;3)"] };
        // This old shape must be missing from the result, which shows that loading clears the list
        // before it reads; "(3;3)" is never reached.
        t.blockDatas.Add(new BlockData([new Vector2(9, 9)]));
        var e = Assert.Throws<BlockDataFormatException>(t.LoadBlockDatas);
        Assert.Equal(2, e.ShapeIndex);
        Assert.Equal(["0,0 0,1", "1,0"], t.blockDatas.Select(Show));
    }

    [Fact]
    public void EmptyRawDataGivesALevelWithoutShapes()
    {
        var t = new LevelTemplate { blockRawDatas = [] };
        t.blockDatas.Add(new BlockData([new Vector2(1, 1)]));
        t.LoadBlockDatas();
        Assert.Empty(t.blockDatas);
    }

    [Fact]
    public void FormatReadsBack()
    {
        var data = BlockDataText.ParseShape("(0;0),(-2;11),(7;3)");
        Assert.Equal("(0;0),(-2;11),(7;3)", BlockDataText.Format(data));
    }

    /// <summary>Random strings over the grammar's alphabet: each one parses or fails in the one documented way.</summary>
    [Fact]
    public void RandomTextEitherParsesOrReportsAnUnreadablePiece()
    {
        const string alphabet = "0123456789;;;,,,(()) -+\t.ax\u00a0٣";
        // The fixed seed makes a failing string come up again on the next run.
        var rng = new Random(20240601);
        int parsed = 0, failed = 0;
        for (int n = 0; n < 50_000; n++)
        {
            int len = rng.Next(0, 24);
            var chars = new char[len];
            // Mostly the grammar's own characters, sometimes anything at all.
            bool wild = n % 5 == 0;
            // The wild range ends at 0xD7FF, just below the surrogates, so no string holds half a
            // character.
            for (int i = 0; i < len; i++) chars[i] = wild ? (char)rng.Next(0, 0xD800) : alphabet[rng.Next(alphabet.Length)];
            string text = new(chars);
            try
            {
                var data = BlockDataText.ParseShape(text);
                Assert.Equal(text.Split(',').Length, data.Count);
                foreach (var p in data.blockPositions) Assert.True(p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y));
                parsed++;
            }
            catch (BlockDataFormatException e)
            {
                // Only this exception type is caught, so any other one escaping the parser fails
                // the test.
                Assert.InRange(e.PieceIndex, 0, text.Split(',').Length - 1);
                failed++;
            }
        }
        // Both outcomes must occur, or the generator is not exercising the parser.
        Assert.True(parsed > 100 && failed > 100, $"parsed {parsed}, failed {failed}");
    }

    private static string Show(BlockData d) => string.Join(" ", d.blockPositions.Select(p => $"{p.X},{p.Y}"));
}
