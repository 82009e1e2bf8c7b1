namespace Kestrix.Engine.UI.Layout;

/// <summary>Space kept free inside a group's rectangle, in reference units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static readonly Padding None = default;

    public Padding(float all) : this(all, all, all, all) { }
    public Padding(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
