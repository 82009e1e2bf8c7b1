/*
 * Draws the application icon at each size in AppIcon.Sizes and saves it in an icon theme's folder
 * layout. One pass checks the target paths and a second draws and writes, so a refused path ends
 * the command before any file or folder is made.
 */
using System.CommandLine;
using static Kestrix.LevelTool.OutputTarget;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>app-icon [hicolor-dir]: the game's icon for application menus at every size.</summary>
internal sealed class AppIconCommand : ToolCommand
{
    public AppIconCommand() : base("app-icon", "the game's icon for application menus at 48 to 512 px, as NxN/apps/kestrix.png") =>
        Words("hicolor-dir", ArgumentArity.ZeroOrOne, "the icon theme folder (default packaging/linux/share/icons/hicolor)");

    public override int Run(ToolArgs a)
    {
        // The default is relative, so it resolves against the current directory.
        string dir = a.Positional.FirstOrDefault() ?? Path.Combine("packaging", "linux", "share", "icons", "hicolor");
        foreach (int size in AppIcon.Sizes)
        {
            // For size 48 this gives 48x48/apps/kestrix.png below the folder; the writing loop
            // must build the same path that was checked here.
            string path = Path.Combine(dir, $"{size}x{size}", "apps", "kestrix.png");
            if (PngTargetFault(path) is { } bad) return Fail($"app-icon: {bad}", 1);
        }
        foreach (int size in AppIcon.Sizes)
        {
            string path = Path.Combine(dir, $"{size}x{size}", "apps", "kestrix.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Png.Save(AppIcon.Draw(size), path);
        }
        Console.WriteLine($"{dir}: kestrix.png at {string.Join(", ", AppIcon.Sizes)} px");
        return 0;
    }
}
