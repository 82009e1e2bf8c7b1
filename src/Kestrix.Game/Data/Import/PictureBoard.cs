using System.Globalization;
using System.Text;
using Kestrix.Engine;

namespace Kestrix.Game.Data.Import;

/// <summary>
/// A decoded picture made into a drawn board: each cell is the average of the pixels it covers (in linear
/// light, so a fine pattern averages as the eye sees it), cells that are mostly transparent are inactive,
/// and the cell colours are quantised to a few in OKLab.
/// </summary>
public static class PictureBoard
{
    /// <summary>Pixels decoded per cell side: enough to average a cell, cheap to decode.</summary>
    public const int PixelsPerCell = 8;

    /// <summary>The long side the picture chooses: pixel art (up to 24 pixels) keeps a pixel per cell, a photo gets 8 to 14 cells by its detail.</summary>
    public static int DefaultSize(DecodedPicture p, ImportOptions o)
    {
        int sourceLong = Math.Max(p.SourceWidth, p.SourceHeight);
        if (sourceLong <= ImportOptions.MaxDefaultSize) return Math.Max(ImportOptions.MinDefaultSize, sourceLong);
        // Detail: the share of neighbouring cells that differ once quantised on the largest default board.
        var (rows, cols) = Dimensions(p, ImportOptions.MaxDefaultSize);
        var cells = Cells(p, rows, cols);
        var (labels, _) = Quantise(cells, o.Colours, o.Seed);
        int pairs = 0, differ = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (labels[i] < 0) continue;
                if (c + 1 < cols && labels[i + 1] >= 0) { pairs++; if (labels[i + 1] != labels[i]) differ++; }
                if (r + 1 < rows && labels[i + cols] >= 0) { pairs++; if (labels[i + cols] != labels[i]) differ++; }
            }
        float detail = pairs == 0 ? 0 : differ / (float)pairs;
        // Broad areas read on a small board; a busy picture needs more cells to stay recognisable. Past 14
        // cells the tray holds more shapes than a shipped level has: larger boards are a choice, not the default.
        int n = 8 + (int)MathF.Round(6 * Math.Min(1f, detail / 0.35f));
        return Math.Clamp(n, ImportOptions.MinDefaultSize, ImportOptions.MaxDefaultSize);
    }

    /// <summary>Rows and columns for a long side of <paramref name="n"/> cells, keeping the picture's proportions.</summary>
    public static (int Rows, int Cols) Dimensions(DecodedPicture p, int n)
    {
        if (p.Width >= p.Height) return (Math.Clamp((int)MathF.Round(n * p.Height / (float)p.Width), 1, n), n);
        return (n, Math.Clamp((int)MathF.Round(n * p.Width / (float)p.Height), 1, n));
    }

    /// <summary>Per cell: linear red, green, blue (alpha-weighted averages) and the mean alpha.</summary>
    public static float[] Cells(DecodedPicture p, int rows, int cols)
    {
        var sums = new double[rows * cols * 5];
        var colOf = new int[p.Width];
        for (int x = 0; x < p.Width; x++) colOf[x] = Math.Min(cols - 1, x * cols / p.Width);
        var rgba = p.Rgba;
        for (int y = 0; y < p.Height; y++)
        {
            int rowBase = Math.Min(rows - 1, y * rows / p.Height) * cols;
            int i = y * p.Width * 4;
            for (int x = 0; x < p.Width; x++, i += 4)
            {
                int k = (rowBase + colOf[x]) * 5;
                float a = rgba[i + 3] / 255f;
                sums[k] += OkLab.ToLinear(rgba[i]) * a;
                sums[k + 1] += OkLab.ToLinear(rgba[i + 1]) * a;
                sums[k + 2] += OkLab.ToLinear(rgba[i + 2]) * a;
                sums[k + 3] += a;
                sums[k + 4] += 1;
            }
        }
        var cells = new float[rows * cols * 4];
        for (int c = 0; c < rows * cols; c++)
        {
            double a = sums[c * 5 + 3], n = Math.Max(1, sums[c * 5 + 4]);
            for (int j = 0; j < 3; j++) cells[c * 4 + j] = a > 0 ? (float)(sums[c * 5 + j] / a) : 0;
            cells[c * 4 + 3] = (float)(a / n);
        }
        return cells;
    }

    /// <summary>Each cell's colour index (-1: inactive, mostly transparent) and the colours in OKLab.</summary>
    public static (int[] Labels, float[] Centres) Quantise(float[] cells, int colours, int seed)
    {
        int count = cells.Length / 4;
        var labels = new int[count];
        var lab = new List<float>(count * 3);
        for (int i = 0; i < count; i++)
        {
            if (cells[i * 4 + 3] < 0.5f) { labels[i] = -1; continue; }
            var (L, A, B) = OkLab.FromLinearRgb(cells[i * 4], cells[i * 4 + 1], cells[i * 4 + 2]);
            lab.Add(L);
            lab.Add(A);
            lab.Add(B);
        }
        var (centres, chosen) = ColourQuantiser.Quantise(lab.ToArray(), colours, seed);
        for (int i = 0, j = 0; i < count; i++)
            if (labels[i] >= 0) labels[i] = chosen[j++];
        return (labels, centres);
    }

    /// <summary>Makes inactive the cells of the colour that fills most of the border, where they reach the border.</summary>
    public static void DropBackground(int[] labels, int rows, int cols)
    {
        var counts = new Dictionary<int, int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if ((r == 0 || c == 0 || r == rows - 1 || c == cols - 1) && labels[r * cols + c] >= 0)
                    counts[labels[r * cols + c]] = counts.GetValueOrDefault(labels[r * cols + c]) + 1;
        if (counts.Count == 0) return;
        int back = counts.MaxBy(kv => (kv.Value, -kv.Key)).Key;
        var stack = new Stack<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if ((r == 0 || c == 0 || r == rows - 1 || c == cols - 1) && labels[r * cols + c] == back) stack.Push(r * cols + c);
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            if (labels[i] != back) continue;
            labels[i] = -1;
            int r = i / cols, c = i % cols;
            if (r > 0) stack.Push(i - cols);
            if (r + 1 < rows) stack.Push(i + cols);
            if (c > 0) stack.Push(i - 1);
            if (c + 1 < cols) stack.Push(i + 1);
        }
    }

    /// <summary>The drawn board: palette letters in order of first use, one string a row.</summary>
    public static LevelFile ToFile(int[] labels, float[] centres, int rows, int cols)
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        var letterOf = new Dictionary<int, char>();
        var byHex = new Dictionary<string, char>(StringComparer.Ordinal);
        var file = new LevelFile { row = rows, col = cols };
        for (int r = 0; r < rows; r++)
        {
            var sb = new StringBuilder(cols);
            for (int c = 0; c < cols; c++)
            {
                int l = labels[r * cols + c];
                if (l < 0) { sb.Append(LevelFile.Inactive); continue; }
                if (!letterOf.TryGetValue(l, out char ch))
                {
                    string hex = Hex(centres, l);
                    // Two centres can round to one colour; they are one colour on the board too.
                    if (!byHex.TryGetValue(hex, out ch))
                    {
                        ch = letters[byHex.Count];
                        byHex[hex] = ch;
                        file.palette[ch.ToString()] = hex;
                    }
                    letterOf[l] = ch;
                }
                sb.Append(ch);
            }
            file.board.Add(sb.ToString());
        }
        return file;
    }

    private static string Hex(float[] centres, int l)
    {
        var (r, g, b) = OkLab.ToLinearRgb(centres[l * 3], centres[l * 3 + 1], centres[l * 3 + 2]);
        return string.Create(CultureInfo.InvariantCulture, $"#{OkLab.FromLinear(r):X2}{OkLab.FromLinear(g):X2}{OkLab.FromLinear(b):X2}");
    }

    public static Color ColourOf(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Clear;
}
