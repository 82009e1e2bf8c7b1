using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Kestrix.Engine.UI;

/// <summary>
/// Every UI element of the frame as JSON, for tests that look for a button by its text or name instead of at
/// fixed pixels: name, hierarchy path, kind (button, toggle, text, image, list, overlay), text (a button's
/// label, a text's string), rectangle in window pixels from the top left, visible, interactable, and whether a
/// press at its centre would reach it (nothing on top). Inactive elements are listed too, as not visible.
/// </summary>
public static class LayoutDump
{
    public sealed record Element(string Name, string Path, string Kind, string Text, Vector4 Rect, bool Visible, bool Interactable, bool Reachable);

    /// <summary>The elements of every canvas, drawn ones first in drawing order (back to front), then hidden ones.</summary>
    public static List<Element> Collect()
    {
        var list = new List<Element>();
        var seen = new HashSet<GameObject>();
        foreach (var canvas in Canvas.Active)
            if (seen.Add(canvas.GameObject)) Walk(canvas.Transform, canvas.GameObject.Name, list);
        foreach (var root in Lifecycle.RootObjects)
        {
            if (seen.Contains(root)) continue;
            var canvas = root.GetComponentInChildren<Canvas>(includeInactive: true);
            if (canvas == null || !seen.Add(canvas.GameObject)) continue;
            Walk(canvas.Transform, canvas.GameObject.Name, list);
        }
        return list;
    }

    /// <summary>Writes the frame's elements to <paramref name="path"/> (through a temporary file, so a reader never sees half).</summary>
    public static void Write(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson(Collect()), new UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
    }

    public static string ToJson(IReadOnlyList<Element> elements)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteNumber("width", Screen.Width);
            w.WriteNumber("height", Screen.Height);
            w.WriteStartArray("elements");
            foreach (var e in elements)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("path", e.Path);
                w.WriteString("kind", e.Kind);
                w.WriteString("text", e.Text);
                w.WriteStartArray("rect");
                w.WriteNumberValue(Round(e.Rect.X));
                w.WriteNumberValue(Round(e.Rect.Y));
                w.WriteNumberValue(Round(e.Rect.Z));
                w.WriteNumberValue(Round(e.Rect.W));
                w.WriteEndArray();
                w.WriteBoolean("visible", e.Visible);
                w.WriteBoolean("interactable", e.Interactable);
                w.WriteBoolean("reachable", e.Reachable);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static double Round(float v) => Math.Round(v, 1);

    private static void Walk(Transform t, string path, List<Element> into)
    {
        if (t is RectTransform rt && KindOf(t.GameObject) is { } kind) into.Add(Describe(rt, kind, path));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, path + "/" + child.GameObject.Name, into);
        }
    }

    /// <summary>What the element is, by the strongest role among its components.</summary>
    private static string? KindOf(GameObject go)
    {
        int best = 0;
        foreach (var c in go.ComponentList)
        {
            int rank = c switch
            {
                UiToggle => 6,
                UiHighlight => 5,
                UiButton or IPointerClickHandler => 4,
                UiListView or UiScrollView => 3,
                UiText => 2,
                UiImage or RawImage => 1,
                _ => 0,
            };
            best = Math.Max(best, rank);
        }
        return best switch
        {
            6 => "toggle",
            5 => "overlay",
            4 => "button",
            3 => "list",
            2 => "text",
            1 => "image",
            _ => null,
        };
    }

    private static Element Describe(RectTransform rt, string kind, string path)
    {
        var go = rt.GameObject;
        Vector4 rect = WindowRect(rt);
        bool visible = go.ActiveInHierarchy && rect.Z > 0.5f && rect.W > 0.5f && Shows(rt, kind) && OnWindow(rect) && !MaskedOut(rt);
        string text = kind switch
        {
            "text" => go.GetComponent<UiText>()?.Text ?? "",
            "button" or "toggle" => Label(go),
            _ => "",
        };
        bool interactable = visible && kind is "button" or "toggle" or "list" or "overlay" && Interactable(go);
        bool reachable = interactable && Reaches(go, rect);
        return new Element(go.Name, path, kind, text, rect, visible, interactable, reachable);
    }

    /// <summary>The axis-aligned box around the element's corners, in window pixels from the top left.</summary>
    private static Vector4 WindowRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in c)
        {
            var s = Screen.CanvasToScreen(p);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return new Vector4(min.X, Screen.Height - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool OnWindow(Vector4 r) => r.X < Screen.Width && r.Y < Screen.Height && r.X + r.Z > 0 && r.Y + r.W > 0;

    /// <summary>
    /// Something of it is drawn: its own graphic is not see-through, or for what is more than a picture or a text
    /// (a button with a clear face, a list), something under it.
    /// </summary>
    private static bool Shows(RectTransform rt, string kind)
    {
        if (CanvasGroup.EffectiveAlpha(rt) < 0.01f) return false;
        var own = rt.GameObject.GetComponent<Graphic>();
        if (own != null && own.Enabled && own.Color.a > 0.01f) return true;
        if (kind is "text" or "image") return false;
        var graphics = rt.GameObject.GetComponentsInChildren<Graphic>();
        foreach (var g in graphics)
            if (g.Enabled && g.Color.a > 0.01f) return true;
        return false;
    }

    /// <summary>Wholly outside an enclosing mask (a list cell scrolled away).</summary>
    private static bool MaskedOut(RectTransform rt)
    {
        var r = WindowRect(rt);
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            if (t is not RectTransform m || t.GameObject.GetComponent<UiMask>() == null) continue;
            var mr = WindowRect(m);
            if (r.X >= mr.X + mr.Z || r.X + r.Z <= mr.X || r.Y >= mr.Y + mr.W || r.Y + r.W <= mr.Y) return true;
        }
        return false;
    }

    private static bool Interactable(GameObject go)
    {
        if (!CanvasGroup.EffectiveInteractable(go.Transform) || !CanvasGroup.EffectiveBlocksRaycasts(go.Transform)) return false;
        foreach (var c in go.ComponentList)
        {
            if (!c.Enabled) continue;
            if (c is UiButton b && !b.Interactable) return false;
            if (c is UiToggle t && !t.Interactable) return false;
            if (c is IInteractableElement e && !e.IsInteractable) return false;
        }
        return true;
    }

    /// <summary>A press at the centre lands on this element (or something inside it), not on what lies over it.</summary>
    private static bool Reaches(GameObject go, Vector4 r)
    {
        var centre = new Vector2(r.X + r.Z / 2, Screen.Height - (r.Y + r.W / 2));
        for (var t = UiPointer.HitTest(centre)?.Transform; t != null; t = t.Parent)
            if (t.GameObject == go) return true;
        return false;
    }

    /// <summary>A button's label: the first text under it that is shown, else the first at all.</summary>
    private static string Label(GameObject go)
    {
        var texts = go.GetComponentsInChildren<UiText>(includeInactive: true);
        foreach (var t in texts)
            if (t.GameObject.ActiveInHierarchy && t.Text.Length > 0) return t.Text;
        return texts.Count > 0 ? texts[0].Text : "";
    }
}
