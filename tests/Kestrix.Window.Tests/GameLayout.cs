using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The UI elements a run of the game wrote with <c>--dump-layout</c>: tests find a button by its text or name and
/// press the middle of its rectangle with the real mouse, instead of probing fixed pixels.
/// </summary>
public sealed class GameLayout
{
    public sealed record Element(string Name, string Path, string Kind, string Text, double X, double Y, double Width, double Height,
        bool Visible, bool Interactable, bool Reachable)
    {
        /// <summary>The middle of the rectangle, in window pixels from the top left.</summary>
        public (int X, int Y) Centre => At(0.5, 0.5);

        /// <summary>The pixel at these fractions of the rectangle's width and height from its top left.</summary>
        public (int X, int Y) At(double across, double down) => ((int)Math.Round(X + Width * across), (int)Math.Round(Y + Height * down));

        public double Right => X + Width;
        public double Bottom => Y + Height;

        public string Arg => $"{Centre.X.ToString(CultureInfo.InvariantCulture)} {Centre.Y.ToString(CultureInfo.InvariantCulture)}";
    }

    public int Frame { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<Element> Elements { get; }

    private GameLayout(int frame, int width, int height, IReadOnlyList<Element> elements)
    {
        Frame = frame;
        Width = width;
        Height = height;
        Elements = elements;
    }

    public static GameLayout Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var list = new List<Element>();
        foreach (var e in root.GetProperty("elements").EnumerateArray())
        {
            var r = e.GetProperty("rect");
            list.Add(new Element(e.GetProperty("name").GetString()!, e.GetProperty("path").GetString()!, e.GetProperty("kind").GetString()!,
                e.GetProperty("text").GetString()!, r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble(),
                e.GetProperty("visible").GetBoolean(), e.GetProperty("interactable").GetBoolean(), e.GetProperty("reachable").GetBoolean()));
        }
        return new GameLayout(root.GetProperty("frame").GetInt32(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), list);
    }

    /// <summary>The shown button (or toggle) with this label; else the shown element with this text.</summary>
    public Element ByText(string text) => Find(e => e.Text == text, $"text \"{text}\"");

    /// <summary>The shown button (or toggle) of this object name; else the shown element of that name.</summary>
    public Element ByName(string name) => Find(e => e.Name == name, $"name \"{name}\"");

    /// <summary>Every shown element of this object name, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Element> AllByName(string name)
    {
        var all = Elements.Where(e => e.Visible && e.Name == name).OrderBy(e => e.Y).ThenBy(e => e.X).ToList();
        return all.Count > 0 ? all : throw new InvalidOperationException($"frame {Frame}: no shown element named \"{name}\"");
    }

    /// <summary>The shown element whose scene path ends with <paramref name="path"/> (a parent and its child, say).</summary>
    public Element ByPath(string path) => Find(e => e.Path == path || e.Path.EndsWith("/" + path, StringComparison.Ordinal), $"path \"{path}\"");

    /// <summary>The listed element of this scene path, shown or hidden: where it is laid out.</summary>
    public Element Rect(string path) =>
        Elements.FirstOrDefault(e => e.Path == path) ?? throw new InvalidOperationException($"frame {Frame}: no element at \"{path}\"");

    private Element Find(Func<Element, bool> match, string what)
    {
        var shown = Elements.Where(e => e.Visible && match(e)).ToList();
        var hit = shown.FirstOrDefault(e => e.Kind is "button" or "toggle") ?? shown.FirstOrDefault();
        if (hit != null) return hit;
        var buttons = Elements.Where(e => e.Visible && e.Kind is "button" or "toggle").Select(e => $"{e.Name} \"{e.Text}\"");
        throw new InvalidOperationException($"frame {Frame}: no shown element with {what}; shown buttons: {string.Join(", ", buttons)}");
    }

    /// <summary>
    /// Runs the game in a 540 x 960 window under Xvfb on a fresh data folder holding <paramref name="prefs"/>, to
    /// frame <paramref name="frames"/>, and returns the layout of that frame.
    /// </summary>
    public static GameLayout Probe(string prefs, IEnumerable<string> args, int frames, ITestOutputHelper? output = null)
    {
        using var dir = new TempFolder("kestrix-layout");
        File.WriteAllText(dir.Combine("prefs.json"), prefs);
        string file = dir.Combine("layout.json");
        var run = Executable.Run(args.Concat(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "540x960",
            "--data-dir", dir.Path, "--dump-layout", file]), underXvfb: true);
        output?.WriteLine(run.StdOut);
        if (run.ExitCode != 0) throw new InvalidOperationException($"the layout run ended with exit {run.ExitCode}: {run.StdErr}");
        return Read(file);
    }
}
