namespace Kestrix.Engine.UI.Layout;

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    protected override bool Vertical => false;
}
