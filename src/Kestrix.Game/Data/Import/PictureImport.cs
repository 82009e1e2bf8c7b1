using System.Diagnostics.CodeAnalysis;

namespace Kestrix.Game.Data.Import;

/// <summary>
/// A picture file to a playable level: decode, scale to the board, quantise the colours, cut the board into
/// shapes and suggest a time, as the level tool's generate does for a drawn board.
/// </summary>
public static class PictureImport
{
    /// <summary>Decodes once; <see cref="Make"/> then tries other choices on the same picture.</summary>
    public static DecodedPicture Decode(string path, ImportOptions options)
    {
        int longSide = Math.Max(options.Size ?? ImportOptions.MaxDefaultSize, ImportOptions.MaxDefaultSize);
        return PictureDecoder.Decode(path, longSide * PictureBoard.PixelsPerCell);
    }

    /// <summary>The level from a decoded picture; throws <see cref="PictureFault"/> when it yields nothing to play.</summary>
    public static ImportedLevel Make(DecodedPicture picture, ImportOptions options, string name)
    {
        string src = picture.Source;
        if (options.Fault() is { } bad) throw new PictureFault($"{src}: {bad}");
        int n = options.Size ?? PictureBoard.DefaultSize(picture, options);
        var (rows, cols) = PictureBoard.Dimensions(picture, n);
        var cells = PictureBoard.Cells(picture, rows, cols);
        var (labels, centres) = PictureBoard.Quantise(cells, options.Colours, options.Seed);
        if (!Array.Exists(labels, l => l >= 0)) throw new PictureFault($"{src}: the picture is transparent throughout; no cell to play");
        if (options.Background)
        {
            PictureBoard.DropBackground(labels, rows, cols);
            if (!Array.Exists(labels, l => l >= 0)) throw new PictureFault($"{src}: nothing is left once the background is dropped");
        }
        var file = PictureBoard.ToFile(labels, centres, rows, cols);
        if (file.palette.Count < 2) throw new PictureFault($"{src}: the picture is a single colour; a board needs two or more to show a picture");

        var errors = new List<string>();
        var template = file.ToTemplate(errors);
        if (errors.Count > 0) throw new PictureFault($"{src}: {errors[0]}");
        var (min, max) = options.Shapes.CubeRange();
        var shapes = ShapeCutter.Cut(template, min, max, options.Seed);
        file.blockRawDatas = shapes.Select(BlockDataText.Format).ToList();
        file.blockDatas = shapes.Select(LevelFile.ToFile).ToList();
        file.time = ShapeCutter.SuggestedTime(shapes);
        template = file.ToTemplate(errors);
        template.name = name;
        return new ImportedLevel(file, template, picture, n);
    }

    public static ImportedLevel Import(string path, ImportOptions options, string name) => Make(Decode(path, options), options, name);

    /// <summary>As <see cref="Import"/>, with the one line of a fault instead of a throw.</summary>
    public static bool TryImport(string path, ImportOptions options, string name, [NotNullWhen(true)] out ImportedLevel? level, [NotNullWhen(false)] out string? fault)
    {
        try
        {
            level = Import(path, options, name);
            fault = null;
            return true;
        }
        catch (PictureFault e)
        {
            level = null;
            fault = e.Message;
            return false;
        }
    }

    /// <summary>A level name from a file name: letters, digits, "_" and "-", at most 40 characters.</summary>
    public static string NameFrom(string path)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in Path.GetFileNameWithoutExtension(path))
        {
            if (sb.Length >= 40) break;
            if (char.IsAsciiLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
            else if (sb.Length > 0 && sb[^1] != '_') sb.Append('_');
        }
        string s = sb.ToString().Trim('_');
        return s.Length == 0 ? "picture" : s;
    }
}
