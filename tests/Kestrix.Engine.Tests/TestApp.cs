using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrix.Engine.Hosting;

namespace Kestrix.Engine.Tests;

/// <summary>The app these tests run the engine as: a portrait canvas and three layers of their own.</summary>
internal static class TestApp
{
    public static readonly AppDefinition Definition = new()
    {
        Identifier = "test.engine",
        CanvasSize = new Vector2(1080, 1920),
        Layers = ["Board", "Block", "Preview"],
    };

    // Before any test class is touched: the tests' static fields look layers up by name.
    [ModuleInitializer]
    internal static void Apply() => Definition.Apply();
}
