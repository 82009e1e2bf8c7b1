/*
 * Bakes the game's UI icons into one distance-field picture, ui/icons.png, and writes the matching
 * description, ui/icons.json. Run takes the names from the game's own icon list and the shapes
 * from IconShapes, and stops with code 1 before baking if a name has no shape.
 */
using System.CommandLine;
using System.Text.Json;
using Kestrix.Engine.Storage;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>icons [content-dir]: the UI icons as a distance-field atlas.</summary>
internal sealed class IconsCommand : ToolCommand
{
    public IconsCommand() : base("icons", "the UI icons as a distance-field atlas (ui/icons.png, ui/icons.json)") =>
        Words("content-dir", ArgumentArity.ZeroOrOne, "the content folder (default content)");

    public override int Run(ToolArgs a)
    {
        string dir = Path.Combine(a.Positional.FirstOrDefault() ?? "content", "ui");
        Directory.CreateDirectory(dir);
        var names = Kestrix.Game.Scene.Icons.All;
        var unknown = names.Where(n => !IconShapes.All.ContainsKey(n)).ToList();
        if (unknown.Count > 0) return Fail($"icons: no shape for {string.Join(", ", unknown)}", 1);
        // One atlas object feeds both the bake and the JSON, so cell size, columns, spread and
        // icon order agree between the two files; change the layout here only.
        var atlas = new Kestrix.Engine.UI.IconAtlas { cell = 128, columns = 4, spread = 16, icons = names.ToList() };
        Png.Save(IconShapes.Bake(atlas.icons, atlas.cell, atlas.columns, atlas.spread), Path.Combine(dir, "icons.png"));
        File.WriteAllText(Path.Combine(dir, "icons.json"), JsonSerializer.Serialize(atlas, EngineJsonContext.Default.IconAtlas) + "\n");
        Console.WriteLine($"{dir}: {names.Length} icons");
        return 0;
    }
}
