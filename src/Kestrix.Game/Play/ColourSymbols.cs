using Kestrix.Engine;
using Kestrix.Game.Data;

namespace Kestrix.Game.Play;

/// <summary>
/// A glyph for every colour of a level, so that a player who cannot tell two colours apart can still match
/// cubes to cells. Colours whose cells touch (sides or corners) always get different glyphs; while there are
/// fewer colours than glyphs every colour gets its own. The same template always gives the same answer.
/// </summary>
public sealed class ColourSymbols
{
    private readonly Dictionary<Color, SymbolGlyph> _glyphs;

    static ColourSymbols() => StaticReset.Register(static () => Changed = null);

    /// <summary>The colours of the active cells, in the order they first appear row by row.</summary>
    public IReadOnlyList<Color> Colours { get; }

    /// <summary>Pairs of colours with touching cells, each pair once (earlier colour first).</summary>
    public IReadOnlyList<(Color A, Color B)> Neighbours { get; }

    private ColourSymbols(List<Color> colours, List<(Color, Color)> neighbours, Dictionary<Color, SymbolGlyph> glyphs)
    {
        Colours = colours;
        Neighbours = neighbours;
        _glyphs = glyphs;
    }

    /// <summary>The glyph of a colour of the level; a colour the board does not use gets the first glyph.</summary>
    public SymbolGlyph GlyphOf(Color colour) => _glyphs.TryGetValue(colour, out var g) ? g : default;

    /// <summary>Dark ink on light colours, white ink on dark ones.</summary>
    public static Color InkFor(Color colour) =>
        0.2126f * colour.r + 0.7152f * colour.g + 0.0722f * colour.b > 0.5f ? DarkInk : LightInk;

    public static readonly Color DarkInk = Color.FromHex("#1B1F24");
    public static readonly Color LightInk = Color.FromHex("#FFFFFF");

    public static ColourSymbols For(LevelTemplate t)
    {
        var colours = new List<Color>();
        var cells = new List<int>();
        var index = new Dictionary<Color, int>();
        int rows = Math.Min(t.row, t.itemSlots?.GetLength(0) ?? 0), cols = Math.Min(t.col, t.itemSlots?.GetLength(1) ?? 0);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var slot = t.itemSlots![r, c];
                if (!slot.isActive) continue;
                if (index.TryAdd(slot.color, colours.Count))
                {
                    colours.Add(slot.color);
                    cells.Add(0);
                }
                cells[index[slot.color]]++;
            }
        int n = colours.Count;
        var adjacent = new bool[n, n];
        var pairs = new List<(Color, Color)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var a = t.itemSlots![r, c];
                if (!a.isActive) continue;
                // Right, down-left, down, down-right: every touching pair of cells is seen once.
                foreach (var (dr, dc) in Around)
                {
                    int r2 = r + dr, c2 = c + dc;
                    if (r2 >= rows || c2 < 0 || c2 >= cols) continue;
                    var b = t.itemSlots[r2, c2];
                    if (!b.isActive || b.color == a.color) continue;
                    int i = index[a.color], j = index[b.color];
                    if (adjacent[i, j]) continue;
                    adjacent[i, j] = adjacent[j, i] = true;
                    pairs.Add(i < j ? (colours[i], colours[j]) : (colours[j], colours[i]));
                }
            }
        var glyphs = Colour(colours, cells, adjacent);
        return new ColourSymbols(colours, pairs, glyphs);
    }

    private static readonly (int, int)[] Around = { (0, 1), (1, -1), (1, 0), (1, 1) };

    /// <summary>
    /// Saturation-first greedy colouring: the colour with the most differently marked neighbours goes next,
    /// and takes the least used glyph none of its neighbours has.
    /// </summary>
    private static Dictionary<Color, SymbolGlyph> Colour(List<Color> colours, List<int> cells, bool[,] adjacent)
    {
        int n = colours.Count, k = SymbolGlyphs.Count;
        var glyph = new int[n];
        Array.Fill(glyph, -1);
        var uses = new int[k];
        var taken = new bool[k];
        for (int step = 0; step < n; step++)
        {
            int next = -1, bestSaturation = -1, bestDegree = -1;
            for (int i = 0; i < n; i++)
            {
                if (glyph[i] >= 0) continue;
                Array.Clear(taken);
                int saturation = 0, degree = 0;
                for (int j = 0; j < n; j++)
                {
                    if (!adjacent[i, j]) continue;
                    degree++;
                    if (glyph[j] >= 0 && !taken[glyph[j]])
                    {
                        taken[glyph[j]] = true;
                        saturation++;
                    }
                }
                if (saturation > bestSaturation || (saturation == bestSaturation && degree > bestDegree))
                {
                    next = i;
                    bestSaturation = saturation;
                    bestDegree = degree;
                }
            }
            var clash = new int[k];
            for (int j = 0; j < n; j++)
                if (adjacent[next, j] && glyph[j] >= 0) clash[glyph[j]]++;
            int pick = 0;
            for (int g = 1; g < k; g++)
            {
                // Fewest clashing neighbours first (none, when any glyph is free of them), then fewest uses.
                if (clash[g] < clash[pick] || (clash[g] == clash[pick] && uses[g] < uses[pick])) pick = g;
            }
            glyph[next] = pick;
            uses[pick]++;
        }
        var cheapest = Cheapest(glyph, cells, k);
        var map = new Dictionary<Color, SymbolGlyph>(n);
        for (int i = 0; i < n; i++) map[colours[i]] = cheapest[glyph[i]];
        return map;
    }

    /// <summary>
    /// Every glyph is drawn once per cell and on the cubes of its colour, so the glyphs handed out are swapped
    /// round: the group of colours with the most cells takes the glyph of the fewest triangles. Swapping whole
    /// groups keeps touching colours apart.
    /// </summary>
    private static SymbolGlyph[] Cheapest(int[] glyph, List<int> cells, int k)
    {
        var load = new int[k];
        var first = new int[k];
        Array.Fill(first, int.MaxValue);
        for (int i = 0; i < glyph.Length; i++)
        {
            load[glyph[i]] += cells[i];
            first[glyph[i]] = Math.Min(first[glyph[i]], i);
        }
        var groups = Enumerable.Range(0, k).Where(g => first[g] != int.MaxValue)
            .OrderByDescending(g => load[g]).ThenBy(g => first[g]).ToList();
        var byCost = Enum.GetValues<SymbolGlyph>().OrderBy(SymbolGlyphs.TriangleCount).ThenBy(g => (int)g).ToList();
        var swapped = new SymbolGlyph[k];
        for (int i = 0; i < groups.Count; i++) swapped[groups[i]] = byCost[i];
        return swapped;
    }

    // The switch ----------------------------------------------------------------

    /// <summary>Whether the board and the shapes show their glyphs (stored, off until the player turns it on).</summary>
    public static bool IsOn => StoredKeys.SymbolsOn.IsSet;

    /// <summary>Raised with the new value whenever the switch is set; what is on screen rebuilds its look.</summary>
    public static event Action<bool>? Changed;

    public static void Set(bool on)
    {
        StoredKeys.SymbolsOn.Write(on);
        Changed?.Invoke(on);
    }

    public static void Toggle() => Set(!IsOn);
}
