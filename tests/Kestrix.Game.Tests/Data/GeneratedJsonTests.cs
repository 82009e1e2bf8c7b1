/*
 * Checks that assets read through generated JSON type information match what a reflection-based
 * reader makes of the same files. Both theories go through AssertSameAsReflection, which turns a
 * type name into a call of Same<T>; that reads one file by Resources.Load and once more by load
 * steps spelled out in the test, then compares the two strings. A load fault counts as a result,
 * with its message in place of the JSON. A separate fact scans the assemblies for asset classes
 * their own resolver does not know. The content root is static state, so statics are reset around
 * each case.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;
using Kestrix.Game.RemoteConfig;

namespace Kestrix.Game.Tests.Data;

/// <summary>
/// Assets are read through generated type information (the player's build has no reflection). The reflection
/// reader they replaced is the reference: the same files give the same values, written back the same, and the
/// same broken files the same one-line fault.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class GeneratedJsonTests : IDisposable
{
    /// <summary>
    /// Not created up front: the shipped cases read from the repository, and
    /// SmallFilesReadAndFailAsWithReflection makes its own directory.
    /// </summary>
    private readonly TempFolder _dir = new("kestrix-genjson", create: false);

    /// <summary>The reader before: the same settings, members and enums found by reflection.</summary>
    private static readonly JsonSerializerOptions Reflection = new(Resources.JsonOptions)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// xUnit builds a new instance for each theory row, so this reset comes before each case and
    /// not once for the class.
    /// </summary>
    public GeneratedJsonTests() => StaticReset.ResetAll();

    public void Dispose()
    {
        StaticReset.ResetAll();
        _dir.Dispose();
    }

    [Fact]
    public void EveryAssetTypeIsInItsOwnGeneratedReader()
    {
        // Asset classes live in two assemblies, each reached through one type known to be in it.
        // IsClass drops the interface IJsonAsset, which is assignable to itself.
        var assets = new[] { typeof(LevelTemplate).Assembly, typeof(Resources).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && typeof(IJsonAsset).IsAssignableFrom(t))
            .ToList();
        // These two known types guard the scan: had it found nothing, the loop below would pass
        // without checking anything.
        Assert.Contains(typeof(IconAtlas), assets);
        Assert.Contains(typeof(SoundCollection), assets);
        foreach (var t in assets)
        {
            // The type is known only at run time, so the static property is fetched by name. Only
            // a public one declared on the class itself is found; for an inherited or explicitly
            // implemented one GetProperty gives null and the test ends in a
            // NullReferenceException.
            var resolver = (IJsonTypeInfoResolver)t.GetProperty(nameof(IJsonAsset.JsonTypes), BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            // A generated resolver returns null for a type it holds no metadata for, which is the
            // case this looks for.
            Assert.True(resolver.GetTypeInfo(t, new JsonSerializerOptions()) != null, $"{t.Name} is not in {resolver.GetType().Name}");
        }
    }

    /// <summary>
    /// Paths are relative to the content root and carry no extension, as Same adds ".json" for its
    /// own read. Each type name needs a case in AssertSameAsReflection.
    /// </summary>
    public static TheoryData<string, string> ShippedAssets => new()
    {
        { nameof(AdSettings), Kestrix.Game.Ads.Advertisements.SettingsPath },
        { nameof(AnalyticSettings), AnalyticsManager.SettingsPath },
        { nameof(RemoteConfigSettings), RemoteConfigManager.SettingsPath },
        { nameof(OverlayOptions), ContentPaths.DefaultOptions },
        { nameof(MaterialCollection), ContentPaths.MaterialCollection },
        { nameof(SoundCollection), ContentPaths.SoundCollection },
        { nameof(LevelCollection), ContentPaths.MainLevelCollection },
        { nameof(LevelCollection), ContentPaths.SpecialLevelCollection },
        { nameof(ChallengeCollection), ContentPaths.ChallengeCollection },
        { nameof(LevelTemplate), "levels/castle_1" },
        { nameof(IconAtlas), "ui/icons" },
    };

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void TheShippedContentReadsAndWritesAsWithReflection(string type, string path) =>
        AssertSameAsReflection(type, RepoPaths.Content, path);

    /// <summary>
    /// The rows give no expected outcome: whatever the reflection reader makes of the text, a value
    /// or a fault, is the expectation.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        // Comments and trailing commas are allowed; names are matched exactly (FillRate is not fillRate).
        { nameof(AdSettings), "{ \"fillRate\": 0.5, /* half */ \"networkSeed\": 3, \"FillRate\": 0.2, }" },
        { nameof(AdSettings), "{ \"fillRate\": \"half\" }" },
        { nameof(AnalyticSettings), "{ \"enableAttribution\": true" },
        { nameof(RemoteConfigSettings), "{ \"configDatas\": [ { \"key\": \"a\", \"value\": 1 }, { \"key\": \"b\", \"value\": 1.5 } ] }" },
        // Enums by name in any case, or by number; an unknown name is a fault.
        { nameof(OverlayOptions), "{ \"frameImageType\": \"simple\", \"textSize\": 40 }" },
        { nameof(OverlayOptions), "{ \"frameImageType\": 0 }" },
        { nameof(OverlayOptions), "{ \"frameImageType\": \"Tiled\" }" },
        { nameof(OverlayOptions), "{ \"color\": \"#12\" }" },
        { nameof(MaterialCollection), "{ \"shapeMaterial\": { \"name\": \"m\", \"colors\": { \"_Color\": \"#zz\" } } }" },
        { nameof(MaterialCollection), "{ \"staticMaterials\": [ { \"name\": \"a\", \"lit\": false, \"colors\": { \"_Color\": \"#102030\" } } ] }" },
        { nameof(LevelCollection), "{ \"levels\": [] }" },
        { nameof(LevelCollection), "[]" },
        { nameof(IconAtlas), "{ \"cell\": 0 }" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void SmallFilesReadAndFailAsWithReflection(string type, string json)
    {
        // The asset sits one directory down, so its path "a/asset" differs from the name "asset"
        // that a named asset is given.
        Directory.CreateDirectory(Path.Combine(_dir, "a"));
        File.WriteAllText(Path.Combine(_dir, "a", "asset.json"), json);
        AssertSameAsReflection(type, _dir, "a/asset");
    }

    private static void AssertSameAsReflection(string type, string root, string path)
    {
        // The type argument of Same must be fixed at compile time, hence one case per type. A row
        // with a type not listed here fails with the ArgumentException instead of being skipped.
        switch (type)
        {
            case nameof(AdSettings): Same<AdSettings>(root, path); break;
            case nameof(AnalyticSettings): Same<AnalyticSettings>(root, path); break;
            case nameof(RemoteConfigSettings): Same<RemoteConfigSettings>(root, path); break;
            case nameof(OverlayOptions): Same<OverlayOptions>(root, path); break;
            case nameof(MaterialCollection): Same<MaterialCollection>(root, path); break;
            case nameof(SoundCollection): Same<SoundCollection>(root, path); break;
            case nameof(LevelCollection): Same<LevelCollection>(root, path); break;
            case nameof(ChallengeCollection): Same<ChallengeCollection>(root, path); break;
            case nameof(LevelTemplate): Same<LevelTemplate>(root, path); break;
            case nameof(IconAtlas): Same<IconAtlas>(root, path); break;
            default: throw new ArgumentException(type);
        }
    }

    /// <summary>The asset as loaded, written back as JSON, or the load's one-line fault; by each reader.</summary>
    private static void Same<T>(string root, string path) where T : class, IJsonAsset
    {
        Resources.SetContentRoot(root);
        string generated;
        // Only a ResourceException becomes a comparable string; an exception of another type
        // escapes and fails the test.
        try { generated = JsonSerializer.Serialize(Resources.Load<T>(path), Resources.JsonOptions.Info<T>()); }
        catch (ResourceException e) { generated = e.Message; }

        Resources.SetContentRoot(root);
        string file = Resources.FullPath(path + ".json");
        string reflected;
        try
        {
            // What the loader did before, with the reflection reader.
            T value;
            // A parse error is given the file's full path and the shared description, so that it
            // can equal the loader's message word for word.
            try { value = JsonSerializer.Deserialize<T>(File.ReadAllBytes(file), Reflection)!; }
            catch (JsonException e) { throw new ResourceException($"{file}: {Resources.DescribeJsonError(e)}", e); }
            // The name is set before OnLoaded runs: for "levels/castle_1" it is "castle_1". A
            // ResourceException thrown by OnLoaded lands in the outer catch and is compared like a
            // parse fault.
            if (value is INamedAsset named) named.name = Path.GetFileName(path);
            if (value is ILoadedAsset loaded) loaded.OnLoaded(path);
            // Writing back with the reflection options makes the comparison cover both directions,
            // reading and writing.
            reflected = JsonSerializer.Serialize(value, Reflection);
        }
        catch (ResourceException e) { reflected = e.Message; }

        Assert.Equal(reflected, generated);
    }
}
