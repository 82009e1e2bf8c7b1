using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>The window's last size and position, in window.json in the data folder (the game's prefs.json is its own).</summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    public int Width { get; set; }
    public int Height { get; set; }
    public int X { get; set; }
    public int Y { get; set; }

    /// <summary>The remembered placement, or null when there is none or it cannot be read (logged once).</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        var kind = FileKind.Of(path);
        if (kind == FileKind.Kind.Missing) return null;
        if (kind != FileKind.Kind.Regular)
        {
            Log.Info($"{path}: cannot read the window placement ({FileKind.Describe(kind)}); using the default");
            return null;
        }
        try
        {
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (p == null || p.Width < 64 || p.Height < 64 || p.Width > 16384 || p.Height > 16384)
            {
                Log.Info($"{path}: window size out of range; using the default");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"{path}: cannot read the window placement ({e.Message.Split('.')[0]}); using the default");
            return null;
        }
    }

    /// <summary>
    /// Computed from X and Y, which the file already holds, so it stays out of the JSON.
    /// </summary>
    [JsonIgnore]
    public Vector2 Position => new(X, Y);

    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // Whole or not at all, and no temporary file left behind when a folder stands in its place.
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"{path}: cannot save the window placement ({DataFolder.Reason(e)})");
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
