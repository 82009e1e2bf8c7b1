using System.Text.Json;

namespace Kestrix.Engine.Storage;

/// <summary>
/// Loads assets by resource path from the content folder: content/&lt;path&gt;.json, read once per process
/// and cached. Asset names are file names without the extension.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(Type, string), object> Cache = new();
    private static readonly Dictionary<string, string> ByName = new(StringComparer.Ordinal);

    /// <summary>Assets loaded and kept so far (leak checks: a new one may bring new GPU textures).</summary>
    public static int CachedCount => Cache.Count;

    private static readonly AssetTypeResolver AssetTypes = new();

    /// <summary>
    /// The reader's settings for every asset: public fields are members. Types come only from the assets' generated
    /// type information (<see cref="IJsonAsset"/>), never from reflection; it also reads enums by name.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        TypeInfoResolver = AssetTypes,
    };

    private static readonly string DefaultContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public static string ContentRoot { get; private set; } = DefaultContentRoot;

    static Resources() => StaticReset.Register(static () =>
    {
        ContentRoot = DefaultContentRoot;
        ClearCache();
    });

    /// <summary>Sets the content folder and clears the cache.</summary>
    public static void SetContentRoot(string dir)
    {
        ContentRoot = Path.GetFullPath(dir);
        Cache.Clear();
        ByName.Clear();
    }

    public static void ClearCache()
    {
        Cache.Clear();
        ByName.Clear();
    }

    /// <summary>Full path of a content file given by its path relative to the content folder.</summary>
    public static string FullPath(string relative) => Path.Combine(ContentRoot, relative);

    /// <summary>Finds an asset's resource path by its bare name (asset names are unique), or null.</summary>
    public static string? FindByName(string assetName)
    {
        if (ByName.Count == 0 && System.IO.Directory.Exists(ContentRoot))
        {
            foreach (var f in System.IO.Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(ContentRoot, f).Replace('\\', '/');
                ByName.TryAdd(Path.GetFileNameWithoutExtension(f), rel[..^5]);
            }
        }
        return ByName.TryGetValue(assetName, out var p) ? p : null;
    }

    /// <summary>Loads and caches a JSON asset. Throws <see cref="ResourceException"/> naming the file when it is missing or malformed.</summary>
    public static T Load<T>(string path) where T : class, IJsonAsset
    {
        if (Cache.TryGetValue((typeof(T), path), out var hit)) return (T)hit;
        string file = FullPath(path + ".json");
        var info = new FileInfo(file);
        if (!info.Exists) throw new ResourceException($"{file}: missing asset \"{path}\"");
        // Opening a named pipe would wait for a writer for ever.
        if (FileKind.NotAFile(file) is { } what) throw new ResourceException($"{file}: $: {what}");
        if (info.Length > MaxAssetBytes) throw new ResourceException($"{file}: $: {TooLarge(info.Length)}");
        T? value;
        try
        {
            AssetTypes.Add(T.JsonTypes);
            byte[] bytes = File.ReadAllBytes(file);
            value = JsonSerializer.Deserialize(bytes.AsSpan(JsonText.BomLength(bytes)), JsonOptions.Info<T>());
        }
        catch (JsonException e)
        {
            throw new ResourceException($"{file}: {DescribeJsonError(e)}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            throw new ResourceException($"{file}: {e.Message}", e);
        }
        if (value == null) throw new ResourceException($"{file}: the asset is empty (null)");
        if (value is INamedAsset named) named.name = Path.GetFileName(path);
        Cache[(typeof(T), path)] = value;
        if (value is ILoadedAsset loaded)
        {
            // A half-linked asset must not stay cached: the next load reports the same fault again.
            try { loaded.OnLoaded(path); }
            catch
            {
                Cache.Remove((typeof(T), path));
                throw;
            }
        }
        return value;
    }

    /// <summary>The largest JSON asset read; authored assets are a few KiB, and a runaway one must not eat the memory.</summary>
    public const long MaxAssetBytes = 1 << 20;

    public static string TooLarge(long bytes) => $"the file has {bytes} bytes, more than the {MaxAssetBytes} (1 MiB) an asset may have";

    /// <summary>
    /// A reader fault as "field: message": the JSON path when there is one, else the line and column, and the
    /// reader's whole message without its own position suffix.
    /// </summary>
    public static string DescribeJsonError(JsonException e)
    {
        string msg = e.Message;
        foreach (var marker in new[] { " Path: ", " LineNumber: " })
        {
            int at = msg.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) msg = msg[..at];
        }
        msg = msg.TrimEnd().TrimEnd('.');
        string where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
        if (e.Path is { Length: > 1 } path) return $"{path.TrimStart('$', '.')}: {msg}{(where.Length > 0 ? $" (at {where})" : "")}";
        return where.Length > 0 ? $"{where}: {msg}" : $"$: {msg}";
    }

    /// <summary>Like <see cref="Load{T}"/> but returns null and logs the error line instead of throwing.</summary>
    public static T? TryLoad<T>(string path) where T : class, IJsonAsset
    {
        try { return Load<T>(path); }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads the bytes of a non-JSON content file (sounds, fonts), given with its extension.</summary>
    public static byte[] LoadBytes(string relativeWithExtension)
    {
        string file = FullPath(relativeWithExtension);
        if (!File.Exists(file)) throw new ResourceException($"{file}: missing asset");
        if (FileKind.NotAFile(file) is { } what) throw new ResourceException($"{file}: {what}");
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException($"{file}: {e.Message}", e);
        }
    }
}
