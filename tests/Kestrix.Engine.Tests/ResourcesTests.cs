/*
 * Checks that Resources loads a JSON asset by its path under the content root, without the
 * extension, and hands out the same object on later loads. Each test writes files into a folder of
 * its own data directory, names that folder as the root, and only then loads. Failures must come
 * as a ResourceException that names the file and the reason.
 */
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class ResourcesTests : SceneTest
{
    public sealed class Sample : INamedAsset, IJsonAsset
    {
        /// <summary>
        /// Hands the loader the generated type information. Its options include fields, without
        /// which value and items would be skipped.
        /// </summary>
        public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => SampleJson.Default;

        public string name { get; set; } = "";
        public int value;
        public List<string> items = new();
    }

    [Fact]
    public void LoadsOnceAndNamesTheAssetAfterItsFile()
    {
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        File.WriteAllText(Path.Combine(root, "a", "thing.json"), "{ \"value\": 4, \"items\": [\"x\"] }");
        Resources.SetContentRoot(root);
        var s = Resources.Load<Sample>("a/thing");
        Assert.Equal(4, s.value);
        Assert.Equal("thing", s.name);
        // The file now says 5, but the second load must return the first object without reading it
        // again.
        File.WriteAllText(Path.Combine(root, "a", "thing.json"), "{ \"value\": 5 }");
        Assert.Same(s, Resources.Load<Sample>("a/thing"));
    }

    [Theory]
    [InlineData(null, "missing asset")]
    // The reader's whole message, not cut at the first dot of "System.Int32", and where it stopped.
    [InlineData("{ \"value\": \"four\" }", "thing.json: value: The JSON value could not be converted to System.Int32 (at line 1, column")]
    [InlineData("{ \"value\": 4", "thing.json: value: '4' is an invalid end of a number. Expected a delimiter (at line 1, column 13)")]
    [InlineData("{\n  \"value\": 4,\n  x\n}", "thing.json: line 3, column 3: 'x' is an invalid start of a property name")]
    [InlineData("null", "empty")]
    public void MissingOrMalformedAssetsNameTheFile(string? content, string expected)
    {
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(root);
        // With null content no file is written, which is the missing case. The text "null" is
        // valid JSON that yields no object, hence "empty".
        if (content != null) File.WriteAllText(Path.Combine(root, "thing.json"), content);
        Resources.SetContentRoot(root);
        var e = Assert.Throws<ResourceException>(() => Resources.Load<Sample>("thing"));
        Assert.Contains("thing", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The message stays on one line even when the faulty file has several.
        Assert.DoesNotContain("\n", e.Message, StringComparison.Ordinal);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ResourcesTests.Sample))]
internal sealed partial class SampleJson : System.Text.Json.Serialization.JsonSerializerContext;
