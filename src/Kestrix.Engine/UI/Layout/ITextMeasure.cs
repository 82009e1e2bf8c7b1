using System.Text;

namespace Kestrix.Engine.UI.Layout;

/// <summary>Widths of characters in the UI font. The window backend installs the real font's; headless runs estimate.</summary>
public interface ITextMeasure
{
    /// <summary>Line height (ascent plus descent) of one em.</summary>
    float LineHeightPerEm { get; }

    /// <summary>Horizontal advance of a character at a line height of 1.</summary>
    float Advance(int codepoint, bool bold);
}
