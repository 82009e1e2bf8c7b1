using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>A text drawn with the shipped font, wrapped to the rectangle's width.</summary>
public sealed class UiText : Graphic
{
    private string _text = "";
    private float _fontSize = 48f, _lineSpacing = 1.15f;
    private bool _wordWrap = true, _bold;

    public UiText() => RaycastTarget = false;

    // Each of these changes the size the text needs, so a layout around it runs again.
    public string Text { get => _text; set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; UiLayout.MarkDirty(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; UiLayout.MarkDirty(); } } }
    public bool WordWrap { get => _wordWrap; set { if (_wordWrap != value) { _wordWrap = value; UiLayout.MarkDirty(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; UiLayout.MarkDirty(); } } }
    /// <summary>The bold weight of the UI font (titles).</summary>
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; UiLayout.MarkDirty(); } } }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Outline width in reference units (0: none), drawn in <see cref="OutlineColor"/>.</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}
