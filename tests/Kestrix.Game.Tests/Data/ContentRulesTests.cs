/*
 * Holds the shipped content to design rules that go beyond a valid format. Load gathers main
 * levels, special levels, challenges and the listed play order into one Shipped record, and
 * TheShippedContentKeepsTheRule runs one named rule on it per test case. A rule returns a list of
 * fault lines, and an empty list means that it is kept. Time limits and look-alike shapes are
 * judged by PaceModel, and colours by the OKLab distance worked out here; further tests check
 * these two measures on small examples with known answers. The constructor resets the static state
 * and then sets the content root, which Load depends on.
 */
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;
using Kestrix.LevelTool;

namespace Kestrix.Game.Tests.Data;

/// <summary>
/// What makes the shipped sequence good beyond the level format: every board its own, special levels where a
/// home strip shows them, challenges spaced through the sequence, colours a player tells apart without their
/// symbols, look-alike shapes only once the player has met them, and countdowns that follow the pace model.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ContentRulesTests : IDisposable
{
    /// <summary>Smallest OKLab distance between two colours of one board.</summary>
    public const double MinColourDistance = 0.085;
    /// <summary>The largest board side that reads at 540 x 960.</summary>
    public const int MaxSide = 14;
    /// <summary>The first main level (1-based) with look-alike shapes; it has few shapes so they are met at ease.</summary>
    public const int FirstTwinsLevel = 42;

    /// <summary>
    /// Main holds the main levels alone, while Listed is the sequence in which special levels stand
    /// among them. ListedAfter looks up templates from one list in another with IndexOf, so the
    /// same level reached through two collections must compare equal.
    /// </summary>
    private sealed record Shipped(List<LevelTemplate> Main, List<LevelTemplate> Specials, List<ChallengeData> Challenges, List<LevelTemplate> Listed)
    {
        /// <summary>
        /// Listed is left out because it holds levels of the other lists a second time, and
        /// DistinctBoards would report them as copies.
        /// </summary>
        public IEnumerable<LevelTemplate> All => Main.Concat(Specials).Concat(Challenges.SelectMany(c => c.chapters));
    }

    public ContentRulesTests()
    {
        // The reset has to come before the root is set, or it could undo the setting.
        StaticReset.ResetAll();
        Resources.SetContentRoot(RepoPaths.Content);
    }

    public void Dispose() => StaticReset.ResetAll();

    /// <summary>
    /// The arguments follow the order of the record: main, specials, challenges, listed. Three of
    /// them have the same type, so the compiler would not notice a swap.
    /// </summary>
    private static Shipped Load() => new(
        Resources.Load<LevelCollection>("collections/LevelCollection").levelTemplates,
        LevelStorage.GetSpecialLevelCollection().levelTemplates,
        LevelStorage.GetChallengeCollection().challengeDatas,
        LevelStorage.GetMainCollection().levelTemplates);

    /// <summary>
    /// The names are the keys of the switch in the test below. A new rule needs an entry in both
    /// places: a name without an arm throws ArgumentException, and an arm without a name is not
    /// run.
    /// </summary>
    public static TheoryData<string> Rules => new()
    {
        "enough content", "distinct boards", "board sides", "special levels on a strip", "special levels listed after their level",
        "challenge spacing", "palette distances", "look-alikes only once met", "times within the curve", "challenge times",
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheShippedContentKeepsTheRule(string rule)
    {
        var c = Load();
        // In the strip rule, levelToUnlock is a 0-based index of a main level. Index 3 is
        // accepted, while 4 and 9 are refused as last in their block of five. Negative values need
        // their own test, since -1 % 5 is -1 in C# and not 4.
        var faults = rule switch
        {
            "enough content" => Enough(c),
            "distinct boards" => DistinctBoards(c),
            "board sides" => c.All.Where(t => Math.Max(t.row, t.col) > MaxSide).Select(t => $"{t.name}: {t.row} x {t.col}").ToList(),
            "special levels on a strip" => c.Specials.Where(s => s.levelToUnlock % 5 == 4 || s.levelToUnlock < 0)
                .Select(s => $"{s.name}: levelToUnlock {s.levelToUnlock} is the last of its block of five, shown on no strip").ToList(),
            "special levels listed after their level" => ListedAfter(c),
            "challenge spacing" => Spacing(c),
            "palette distances" => c.All.Select(t => (t, d: ClosestColours(t))).Where(x => x.d < MinColourDistance)
                .Select(x => $"{x.t.name}: two colours {x.d:0.000} apart").ToList(),
            "look-alikes only once met" => LookAlikes(c),
            "times within the curve" => Times(c),
            "challenge times" => ChallengeTimes(c),
            _ => throw new ArgumentException(rule),
        };
        // The faults are joined into the message, so one run shows all the levels that break the
        // rule.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Sets lower limits for the amount of content and requires 3 to 5 chapters, both ends
    /// included, in a challenge.
    /// </summary>
    private static List<string> Enough(Shipped c)
    {
        var f = new List<string>();
        if (c.Main.Count < 150) f.Add($"{c.Main.Count} main levels");
        if (c.Specials.Count < 15) f.Add($"{c.Specials.Count} special levels");
        if (c.Challenges.Count < 8) f.Add($"{c.Challenges.Count} challenges");
        f.AddRange(c.Challenges.Where(ch => ch.chapters.Count is < 3 or > 5).Select(ch => $"{ch.name}: {ch.chapters.Count} chapters"));
        return f;
    }

    /// <summary>
    /// Turns a board into a text key: its size, then each cell row by row as its colour, or "-"
    /// when inactive. The size keeps a 1 x 4 board apart from a 2 x 2 one of the same cells. Shapes
    /// are not part of the key, so one picture cut up in two ways counts as the same board.
    /// </summary>
    private static string Board(LevelTemplate t)
    {
        var sb = new System.Text.StringBuilder($"{t.row}x{t.col}:");
        for (int r = 0; r < t.row; r++)
            for (int col = 0; col < t.col; col++)
                sb.Append(t.itemSlots[r, col].isActive ? t.itemSlots[r, col].color.ToString() : "-").Append('|');
        return sb.ToString();
    }

    /// <summary>
    /// Gives one fault line per group of equal boards, naming all the levels in it.
    /// </summary>
    private static List<string> DistinctBoards(Shipped c) =>
        c.All.GroupBy(Board).Where(g => g.Count() > 1).Select(g => "the same board: " + string.Join(", ", g.Select(t => t.name))).ToList();

    /// <summary>
    /// A special level must stand directly after the main level that opens it: with levelToUnlock
    /// 3, the entry before it has to be c.Main[3], the fourth main level.
    /// </summary>
    private static List<string> ListedAfter(Shipped c)
    {
        var f = new List<string>();
        foreach (var s in c.Specials)
        {
            int at = c.Listed.IndexOf(s);
            // The result is -1 when the special level is not listed, stands first, or follows
            // something that is not a main level, such as another special level. That differs from
            // any valid levelToUnlock and so becomes a fault; negative values are caught by the
            // strip rule.
            int opener = at > 0 ? c.Main.IndexOf(c.Listed[at - 1]) : -1;
            if (opener != s.levelToUnlock) f.Add($"{s.name}: listed after main level {opener}, opened by {s.levelToUnlock}");
        }
        return f;
    }

    private static List<string> Spacing(Shipped c)
    {
        var f = new List<string>();
        var at = c.Challenges.Select(ch => ch.levelToUnlock).ToList();
        // Equal neighbours pass this test, but they give a gap of 0 and are reported below.
        if (!at.SequenceEqual(at.Order())) f.Add("challenges are not listed in the order they open: " + string.Join(", ", at));
        // Challenges open at multiples of five, so 20 passes and 22 does not.
        f.AddRange(c.Challenges.Where(ch => ch.levelToUnlock % 5 != 0).Select(ch => $"{ch.name}: opens at {ch.levelToUnlock}, which closes no strip"));
        // Starting from 0 holds the first challenge to the same 15 to 25 levels as the later gaps.
        int before = 0;
        // Sorted again so that a list in the wrong order is reported once above and does not also
        // give negative gaps here.
        foreach (var ch in c.Challenges.OrderBy(ch => ch.levelToUnlock))
        {
            int gap = ch.levelToUnlock - before;
            if (gap is < 15 or > 25) f.Add($"{ch.name}: opens {gap} levels after the one before");
            before = ch.levelToUnlock;
        }
        // The stretch after the last challenge has an upper limit only. With 150 main levels the
        // last one may open at 125, but not at 120.
        if (c.Main.Count - before > 25) f.Add($"the last challenge opens {c.Main.Count - before} levels before the end");
        return f;
    }

    /// <summary>
    /// Returns the smallest OKLab distance between any two different colours on the active cells of
    /// a board.
    /// </summary>
    private static double ClosestColours(LevelTemplate t)
    {
        // A set, because a colour used in many cells would otherwise be compared with itself and
        // give a distance of 0.
        var colours = new HashSet<Color>();
        foreach (var s in t.itemSlots)
            if (s.isActive) colours.Add(s.color);
        var lab = colours.Select(OkLab).ToList();
        // A board of one colour has no pair to compare and keeps this value, so it passes the
        // rule.
        double best = double.MaxValue;
        for (int i = 0; i < lab.Count; i++)
            for (int j = i + 1; j < lab.Count; j++)
            {
                double dl = lab[i].l - lab[j].l, da = lab[i].a - lab[j].a, db = lab[i].b - lab[j].b;
                best = Math.Min(best, Math.Sqrt(dl * dl + da * da + db * db));
            }
        return best;
    }

    /// <summary>
    /// Converts an sRGB colour to OKLab, where plain Euclidean distance roughly follows how
    /// different two colours look. Alpha plays no part.
    /// </summary>
    public static (double l, double a, double b) OkLab(Color c)
    {
        // Undoes the sRGB gamma curve. The constants expect channels from 0 to 1, and the mixing
        // below is valid for linear light only.
        static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double r = Lin(c.r), g = Lin(c.g), b = Lin(c.b);
        // Mixes linear light into three cone-like responses and takes the cube root of each; the
        // next matrix turns them into lightness l and the colour axes a and b.
        double l = Math.Cbrt(0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b);
        double m = Math.Cbrt(0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b);
        double s = Math.Cbrt(0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b);
        return (0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
            1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
            0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s);
    }

    [Fact]
    public void OkLabDistanceSeparatesNearColoursFromFarOnes()
    {
        static double D(string x, string y)
        {
            var (l1, a1, b1) = OkLab(Color.FromHex(x));
            var (l2, a2, b2) = OkLab(Color.FromHex(y));
            return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
        }
        // Black and white differ by 1 in lightness and hardly at all in a and b, which checks the
        // scale of the matrices.
        Assert.InRange(D("#FFFFFF", "#000000"), 0.999, 1.001);
        // This pair and the next hold the threshold in place from both sides; changing
        // MinColourDistance has to keep them apart.
        Assert.True(D("#81D4FA", "#4FC3F7") < MinColourDistance, "two sky blues read as one");
        Assert.True(D("#E53935", "#FB8C00") > MinColourDistance, "red and orange read apart");
    }

    private static List<string> LookAlikes(Shipped c)
    {
        var f = new List<string>();
        // Covers indexes 0 to 40, which are levels 1 to 41. A main list shorter than
        // FirstTwinsLevel ends in an index exception here, not in a fault line.
        for (int i = 0; i < FirstTwinsLevel - 1; i++)
            if (PaceModel.LookAlikes(c.Main[i], c.Main[i].blockDatas) > 0) f.Add($"{c.Main[i].name}: look-alike shapes before level {FirstTwinsLevel}");
        // levelToUnlock is 0-based, so adding 1 gives the level number. A special level opened by
        // level 41 (index 40) is checked; one opened by level 42 (index 41) may have look-alikes.
        foreach (var s in c.Specials.Where(s => s.levelToUnlock + 1 < FirstTwinsLevel))
            if (PaceModel.LookAlikes(s, s.blockDatas) > 0) f.Add($"{s.name}: look-alike shapes before level {FirstTwinsLevel}");
        var first = c.Main[FirstTwinsLevel - 1];
        // The constant has to match the content exactly: if look-alikes first come later, this
        // fails too.
        if (PaceModel.LookAlikes(first, first.blockDatas) == 0) f.Add($"{first.name}: level {FirstTwinsLevel} should bring the first look-alikes");
        if (first.blockDatas.Count > 8) f.Add($"{first.name}: the first look-alikes come in a level of {first.blockDatas.Count} shapes");
        return f;
    }

    /// <summary>
    /// The look-alike count is worked out from the level itself, so the modelled seconds include
    /// the extra time for them.
    /// </summary>
    private static int Model(LevelTemplate t) => PaceModel.Seconds(t.row, t.col, t.blockDatas, PaceModel.LookAlikes(t, t.blockDatas));

    /// <summary>Normal and special levels: at least what the model gives, and not more than twice that.</summary>
    private static List<string> Times(Shipped c) =>
        c.Main.Concat(c.Specials).Select(t => (t, m: Model(t))).Where(x => x.t.time < x.m || x.t.time > 2 * x.m)
            .Select(x => $"{x.t.name}: {x.t.time} s, the model gives {x.m} s").ToList();

    /// <summary>
    /// A challenge has one countdown for all its chapters, so the chapter times are combined in
    /// playing order by ChallengeSeconds. A result of 80 s allows 80 to 160 s.
    /// </summary>
    private static List<string> ChallengeTimes(Shipped c) =>
        c.Challenges.Select(ch => (ch, m: PaceModel.ChallengeSeconds(ch.chapters.Select(Model).ToList()))).Where(x => x.ch.time < x.m || x.ch.time > 2 * x.m)
            .Select(x => $"{x.ch.name}: {x.ch.time} s, the model gives {x.m} s for its chapters").ToList();

    /// <summary>
    /// The expected number counts shapes that have a twin, not pairs: two equal dominoes give 2 and
    /// three give 3.
    /// </summary>
    [Theory]
    // Two red dominoes look alike; a red and a blue one, or a domino and a bar of three, do not; a shape of
    // two colours tells its place by them.
    [InlineData(new[] { "RR", "RR" }, 2)]
    [InlineData(new[] { "RR", "BB" }, 0)]
    [InlineData(new[] { "RRR", "RR." }, 0)]
    [InlineData(new[] { "RB", "RB" }, 0)]
    [InlineData(new[] { "RR", "RR", "RR" }, 3)]
    public void LookAlikesAreShapesOfOneColourAndOneForm(string[] rows, int expected)
    {
        var t = new LevelTemplate { row = rows.Length, col = rows[0].Length };
        // row and col must be set before this call, because the slots filled below are indexed by
        // them.
        t.CreateData();
        var shapes = new List<BlockData>();
        for (int r = 0; r < rows.Length; r++)
        {
            var cells = new List<System.Numerics.Vector2>();
            for (int c = 0; c < rows[r].Length; c++)
            {
                // A dot adds no cell, so "RR." becomes a domino on a board three columns wide.
                if (rows[r][c] == '.') continue;
                t.itemSlots[r, c] = new ItemSlot(true, rows[r][c] == 'R' ? Color.Red : Color.Blue);
                cells.Add(new(r, c));
            }
            // Each text row becomes one shape, whatever colours it holds.
            shapes.Add(new BlockData(cells));
        }
        // In the two-colour case each row is one shape of a red and a blue cube.
        Assert.Equal(expected, PaceModel.LookAlikes(t, shapes));
    }

    [Fact]
    public void TheModelGivesMoreTimeForMoreShapesAndForLookAlikes()
    {
        // Gives n dominoes, one per row, each covering columns 0 and 1. The board size stays 8 x 2
        // in both comparisons, so only the number of shapes or of look-alikes changes.
        static List<BlockData> Pairs(int n) => Enumerable.Range(0, n).Select(i => new BlockData([new(i, 0), new(i, 1)])).ToList();
        Assert.True(PaceModel.Seconds(8, 2, Pairs(8), 0) > PaceModel.Seconds(8, 2, Pairs(4), 0));
        Assert.True(PaceModel.Seconds(8, 2, Pairs(8), 2) > PaceModel.Seconds(8, 2, Pairs(8), 0));
        // The result is a multiple of 5 seconds.
        Assert.Equal(0, PaceModel.Seconds(2, 2, Pairs(2), 0) % 5);
        // Each later chapter gets what is left plus 60 s: short chapters need only the first's time.
        Assert.Equal(40, PaceModel.ChallengeSeconds([40, 50, 60]));
        // Starting with 80 s, the first chapter uses 40 and leaves 40; with 60 more that is just
        // the 100 s the second needs. The third then has 60 s, which is enough.
        Assert.Equal(80, PaceModel.ChallengeSeconds([40, 100, 60]));
    }
}
