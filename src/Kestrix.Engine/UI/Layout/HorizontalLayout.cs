namespace Kestrix.Engine.UI;

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    protected override bool Vertical => false;
}
