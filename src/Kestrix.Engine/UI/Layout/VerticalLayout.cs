namespace Kestrix.Engine.UI.Layout;

/// <summary>Children from top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override bool Vertical => true;
}
