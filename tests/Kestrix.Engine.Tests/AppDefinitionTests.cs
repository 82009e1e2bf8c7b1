/*
 * Checks that an app definition can be applied again after a static reset with the same result,
 * and that a bad one throws without leaving anything behind. Both tests read the outcome from
 * engine statics, so the class belongs to the engine collection.
 */
using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class AppDefinitionTests
{
    [Fact]
    public void TheDefinitionOutlivesAResetAndApplyingItAgainChangesNothing()
    {
        TestApp.Definition.Apply();
        StaticReset.ResetAll();
        TestApp.Definition.Apply();
        Assert.Equal("test.engine", Application.Identifier);
        Assert.Equal(new Vector2(1080, 1920), Canvas.ReferenceSize);
        Assert.Equal([8, 9, 10], new[] { Layers.NameToLayer("Board"), Layers.NameToLayer("Block"), Layers.NameToLayer("Preview") });
        // The mask has one bit per layer index: Board 8 and Preview 10 give 256 + 1024 = 1280.
        Assert.Equal((1 << 8) | (1 << 10), Layers.GetMask("Board", "Preview"));
    }

    /// <summary>
    /// Each row spoils one value and names the word the error must contain. NaN has its own row
    /// because a check such as "&lt;= 0" is false for it.
    /// </summary>
    public static TheoryData<string, float, float, string> Bad => new()
    {
        { "", 1080, 1920, "identifier" },
        { "test.bad", 0, 1920, "canvas" },
        { "test.bad", 1080, float.NaN, "canvas" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void AnIncompleteDefinitionIsRefusedAndChangesNothing(string identifier, float width, float height, string what)
    {
        var bad = new AppDefinition { Identifier = identifier, CanvasSize = new Vector2(width, height), Layers = ["Unused"] };
        var e = Assert.Throws<InvalidOperationException>(bad.Apply);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
        Assert.Equal("test.engine", Application.Identifier);
        Assert.Equal(new Vector2(1080, 1920), Canvas.ReferenceSize);
        Assert.Equal(-1, Layers.NameToLayer("Unused"));
    }
}
