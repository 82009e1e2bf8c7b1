using System.Numerics;
using Kestrix.Engine.UI;

namespace Kestrix.Engine;

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (0..1 of the parent), pivot (0..1 of
/// itself), anchored position of the pivot from the anchor reference point, and size delta. UI space is
/// the canvas in reference units, origin at the canvas centre, +y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector3 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    internal RectTransform(GameObject owner) : base(owner) { }

    // Anchors, pivot and size change what a layout computes; a position alone does not.
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) UiLayout.MarkDirty(); _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) UiLayout.MarkDirty(); _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) UiLayout.MarkDirty(); _pivot = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) UiLayout.MarkDirty(); _sizeDelta = value; MarkDirty(); } }

    public Vector2 AnchoredPosition
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y);
        set { _anchoredPosition = new Vector3(value, _anchoredPosition.Z); MarkDirty(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; MarkDirty(); }
    }

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        UiLayout.MarkDirty();
        MarkDirty();
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector3((left - right) / 2, (bottom - top) / 2, 0);
        UiLayout.MarkDirty();
        MarkDirty();
    }

    /// <summary>The parent's size in reference units (the canvas size at the root).</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Size : Canvas.ReferenceSize;

    /// <summary>Width and height of this rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { } && Parent is not RectTransform) return Canvas.ReferenceSize;
            Vector2 ps = ParentSize;
            return (_anchorMax - _anchorMin) * ps + _sizeDelta;
        }
    }

    /// <summary>Local rectangle relative to the pivot: (x, y) is the lower-left corner.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var s = Size;
            return (-_pivot * s, s);
        }
    }

    /// <summary>Position of the pivot relative to the parent's pivot, in the parent's units.</summary>
    internal Vector3 PivotInParent
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { } && Parent is not RectTransform) return Vector3.Zero;
            Vector2 ps = ParentSize;
            Vector2 parentPivot = Parent is RectTransform p ? p._pivot : new Vector2(0.5f, 0.5f);
            Vector2 anchorMinPt = (_anchorMin - parentPivot) * ps;
            Vector2 anchorMaxPt = (_anchorMax - parentPivot) * ps;
            Vector2 reference = anchorMinPt + (anchorMaxPt - anchorMinPt) * _pivot;
            return new Vector3(reference + AnchoredPosition, _anchoredPosition.Z);
        }
    }

    public override Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(PivotInParent);

    /// <summary>Maps a point of this rectangle's local space (pivot at 0) to canvas space.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, To2D(LocalToWorldMatrix));

    /// <summary>True when a canvas-space point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), inv);
        var (min, size) = Rect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var (min, size) = Rect;
        var m = To2D(LocalToWorldMatrix);
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        corners[2] = Vector2.Transform(min + size, m);
        corners[3] = Vector2.Transform(new Vector2(min.X + size.X, min.Y), m);
    }

    private static Matrix3x2 To2D(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
