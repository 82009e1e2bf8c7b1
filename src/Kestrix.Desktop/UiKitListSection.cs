using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;

namespace Kestrix.Desktop;

/// <summary>
/// A scrolling list of 1,000 recycled cells, each showing its number on one of four colours (index mod 4),
/// under a row with a button whose clicks are counted on screen. Tapping a cell picks it. Cells are
/// <see cref="CellSize"/> tall with <see cref="Spacing"/> between them, so a wheel notch (120 units)
/// moves the list by exactly one cell.
/// </summary>
internal static class UiKitListSection
{
    public const int CellCount = 1000;
    public const float CellSize = 110;
    public const float Spacing = 10;
    /// <summary>Height of the button row above the list, gap included.</summary>
    public const float HeaderHeight = 170;

    public static readonly Color[] Palette =
    {
        new(0.93f, 0.42f, 0.38f), new(0.16f, 0.66f, 0.62f), new(0.95f, 0.74f, 0.18f), new(0.52f, 0.42f, 0.9f),
    };

    /// <summary>What the section is made of, and what the player did with it.</summary>
    public sealed class Parts
    {
        public required UiListView List { get; init; }
        public required UiButton Button { get; init; }
        public required UiText ClickLabel { get; init; }
        public int Clicks { get; internal set; }
        /// <summary>The number of the cell tapped last, or -1.</summary>
        public int PickedCell { get; internal set; } = -1;
        /// <summary>The number shown by the cell at the top of the view, or -1 when none is.</summary>
        public int TopCellNumber
        {
            get
            {
                var (first, last) = List.VisibleRange;
                if (first > last) return -1;
                var cell = List.GetActiveCell(first)?.GetComponentInChildren<UiText>();
                return cell != null && int.TryParse(cell.Text, out int n) ? n : -1;
            }
        }
    }

    /// <summary>Numbered cell: remembers which data index it shows now.</summary>
    private sealed class NumberedCell : Component
    {
        public int Index;
        public UiImage? Back;
        public UiText? Label;
    }

    private sealed class Source : IUiListDataSource
    {
        private readonly string[] _labels = new string[CellCount];
        private readonly Template<NumberedCell> _template;

        public Source(Parts parts)
        {
            for (int i = 0; i < CellCount; i++) _labels[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _template = new Template<NumberedCell>("Numbered Cell", parent => MakeCell(parent, parts));
        }

        public int GetNumberOfCells(UiListView list) => CellCount;
        public float GetCellViewSize(UiListView list, int dataIndex) => CellSize;

        public Component GetCellView(UiListView list, int dataIndex)
        {
            var cell = list.GetCellView(_template);
            cell.Index = dataIndex;
            cell.Back!.Color = Palette[dataIndex % Palette.Length];
            cell.Label!.Text = _labels[dataIndex];
            return cell;
        }
    }

    public static Parts Build(RectTransform area)
    {
        var button = Rect("Count Button", area, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(420, 130));
        var face = button.GameObject.AddComponent<UiImage>();
        face.Color = new Color(0.2f, 0.45f, 0.85f);
        face.CornerRadius = 30;
        var uiButton = button.GameObject.AddComponent<UiButton>();
        Label(button, "Tap me", 56, Color.White, TextAnchor.MiddleCenter);

        var counter = Rect("Click Count", area, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(460, 0), new Vector2(-460, 130));
        var clickLabel = Label(counter, "clicks: 0", 56, Color.White, TextAnchor.MiddleLeft);

        var view = Rect("List", area, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        view.Stretch(top: HeaderHeight);
        var back = view.GameObject.AddComponent<UiImage>();
        back.Color = new Color(0.1f, 0.1f, 0.14f);
        view.GameObject.AddComponent<UiMask>();
        var list = view.GameObject.AddComponent<UiListView>();
        list.Spacing = Spacing;

        var parts = new Parts { List = list, Button = uiButton, ClickLabel = clickLabel };
        uiButton.OnClick += () =>
        {
            parts.Clicks++;
            clickLabel.Text = "clicks: " + parts.Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        };
        list.DataSource = new Source(parts);
        list.ReloadData();
        return parts;
    }

    private static NumberedCell MakeCell(Transform? parent, Parts parts)
    {
        var go = GameObject.CreateUi("Cell", parent);
        var cell = go.AddComponent<NumberedCell>();
        cell.Back = go.AddComponent<UiImage>();
        cell.Back.CornerRadius = 16;
        go.AddComponent<UiButton>().OnClick += () => parts.PickedCell = cell.Index;
        var rt = go.RectTransform!;
        cell.Label = Label(rt, "", 60, new Color(0.08f, 0.08f, 0.1f), TextAnchor.MiddleLeft);
        cell.Label.RectTransform!.Stretch(left: 40, right: 40);
        return cell;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = GameObject.CreateUi(name, parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static UiText Label(RectTransform parent, string text, float size, Color color, TextAnchor alignment)
    {
        var rt = GameObject.CreateUi("Label", parent).RectTransform!;
        rt.Stretch();
        var t = rt.GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }
}
