using System.Numerics;
using System.Text.Json.Serialization;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.UI;

/// <summary>
/// Icons baked into one image as signed distances (see <see cref="Sprite.IsDistanceField"/>): square cells of
/// <see cref="cell"/> pixels, <see cref="columns"/> to a row, in the order of <see cref="icons"/>. The JSON
/// file names them; the PNG of the same name beside it holds them.
/// </summary>
public sealed class IconAtlas : ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => EngineJsonContext.Default;

    public int cell { get; set; } = 128;
    public int columns { get; set; } = 4;
    /// <summary>Pixels of distance from the edge to full transparency (or opacity).</summary>
    public int spread { get; set; } = 16;
    public List<string> icons { get; set; } = new();

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    [JsonIgnore] public Texture2D? Texture { get; private set; }

    public void OnLoaded(string path)
    {
        if (cell <= 0 || columns <= 0) throw new ResourceException($"{Resources.FullPath(path + ".json")}: cell, columns: must be above 0");
        string png = Resources.FullPath(path + ".png");
        int rows = (icons.Count + columns - 1) / columns;
        Texture = Texture2D.FromFile(png, columns * cell, rows * cell);
        Texture.Name = path;
        for (int i = 0; i < icons.Count; i++)
        {
            var rect = new Vector4(i % columns * cell, i / columns * cell, cell, cell);
            _sprites[icons[i]] = new Sprite(Texture, rect, icons[i]) { IsDistanceField = true };
        }
    }

    /// <summary>The icon's sprite, or null with one error line per unknown name (the element then draws nothing).</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_reported.Add(name)) Log.Error($"icons: no icon \"{name}\" (known: {string.Join(", ", icons)})");
        return null;
    }
}
