using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>
/// Dims the whole screen except a rectangle: the canvas rectangle of a UI element, or the screen rectangle
/// that encloses a 3D object's world bounds as a camera sees it, grown by the margins. A frame sprite can
/// outline the hole, a caption sits in the largest dimmed margin, and it fades in and out on unscaled time.
/// The dim takes every touch; the centre frame does too unless told not to, so a tap inside the hole can
/// reach what lies under it. The hole follows its target while shown.
/// </summary>
public sealed class UiHighlight : Component, IPointerClickHandler
{
    private enum Target { None, Rect, World }

    private Canvas _canvas = null!;
    private CanvasGroup _group = null!;
    private readonly UiImage[] _dims = new UiImage[4]; // left, right, bottom, top
    private UiImage _frame = null!;
    private UiText _caption = null!;
    private HighlightOptions _options = new();
    private Target _target;
    private RectTransform? _rectTarget;
    private Vector3 _worldMin, _worldMax;
    private Camera? _camera;
    private float _alpha, _fadeTo;
    private bool _dismissing;
    private bool _centerCatchesTouches = true;

    /// <summary>The hole on the canvas (centre origin, y up): lower-left corner and size, margins included.</summary>
    public (Vector2 Min, Vector2 Size) Hole { get; private set; }

    /// <summary>True from a show until the fade-out of a dismissal has ended.</summary>
    public bool IsShown => GameObject.ActiveSelf;
    public bool IsDismissing => _dismissing;
    public float Alpha => _alpha;
    public string Caption => _caption.Text;
    public RectTransform CaptionRect => _caption.RectTransform!;
    public UiImage Frame => _frame;
    public bool HasFrame => _frame.GameObject.ActiveSelf;
    public IReadOnlyList<UiImage> Dims => _dims;

    /// <summary>Whether a touch inside the hole stops at the centre frame (true) or reaches what is under it.</summary>
    public bool CenterCatchesTouches
    {
        get => _centerCatchesTouches;
        set
        {
            _centerCatchesTouches = value;
            _frame.RaycastTarget = value;
        }
    }

    /// <summary>A hidden overlay on its own canvas at the scene root.</summary>
    public static UiHighlight Create(string name = "highlight")
    {
        var canvas = Canvas.Create(name, 100);
        var go = canvas.GameObject;
        var h = go.AddComponent<UiHighlight>();
        h._canvas = canvas;
        h._group = go.AddComponent<CanvasGroup>();
        string[] names = { "dim left", "dim right", "dim bottom", "dim top" };
        for (int i = 0; i < 4; i++) h._dims[i] = Part(names[i], go.Transform).AddComponent<UiImage>();
        h._frame = Part("frame", go.Transform).AddComponent<UiImage>();
        var caption = Part("caption", go.Transform);
        h._caption = caption.AddComponent<UiText>();
        h._caption.Alignment = TextAnchor.MiddleCenter;
        h._caption.Bold = true;
        go.SetActive(false);
        return h;
    }

    private static GameObject Part(string name, Transform parent)
    {
        var go = GameObject.CreateUi(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        return go;
    }

    /// <summary>Highlights a UI element's rectangle.</summary>
    public void Show(RectTransform target, HighlightOptions options)
    {
        _target = Target.Rect;
        _rectTarget = target;
        Begin(options);
    }

    /// <summary>Highlights the screen rectangle enclosing a world-space box as <paramref name="camera"/> sees it.</summary>
    public void Show(Vector3 worldMin, Vector3 worldMax, Camera camera, HighlightOptions options)
    {
        _target = Target.World;
        _rectTarget = null;
        _worldMin = worldMin;
        _worldMax = worldMax;
        _camera = camera;
        Begin(options);
    }

    /// <summary>The text shown in the largest dimmed margin.</summary>
    public void SetCaption(string text) => _caption.Text = text;

    private void Begin(HighlightOptions options)
    {
        _options = options;
        _canvas.SortingOrder = options.SortingOrder;
        foreach (var d in _dims)
        {
            d.Color = options.Color;
            d.RaycastTarget = true;
        }
        _frame.GameObject.SetActive(options.FrameSprite != null);
        _frame.Sprite = options.FrameSprite;
        _frame.Type = options.FrameImageType == ImageType.Sliced ? ImageType.Sliced : ImageType.Simple;
        _frame.Color = Color.White;
        CenterCatchesTouches = true;
        _caption.Text = "";
        _caption.Color = options.TextColor;
        _caption.FontSize = options.TextSize;
        _dismissing = false;
        if (!GameObject.ActiveSelf)
        {
            _alpha = 0;
            GameObject.SetActive(true);
        }
        _fadeTo = 1;
        if (options.FadeDuration <= 0) _alpha = 1;
        _group.Alpha = _alpha;
        Layout();
    }

    /// <summary>Fades out, hides and then calls the options' dismiss action. Does nothing when hidden or already going.</summary>
    public void Dismiss()
    {
        if (!GameObject.ActiveSelf || _dismissing) return;
        _dismissing = true;
        _fadeTo = 0;
        foreach (var d in _dims) d.RaycastTarget = false;
        _frame.RaycastTarget = false;
        if (_options.FadeDuration <= 0) Finish();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_options.DismissOnClick) Dismiss();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_alpha != _fadeTo)
        {
            float step = _options.FadeDuration <= 0 ? 1 : dt / _options.FadeDuration;
            _alpha = _fadeTo > _alpha ? MathF.Min(_fadeTo, _alpha + step) : MathF.Max(_fadeTo, _alpha - step);
            _group.Alpha = _alpha;
        }
        if (_dismissing && _alpha <= 0) Finish();
    }

    protected override void LateUpdate()
    {
        if (!_dismissing) Layout();
    }

    private void Finish()
    {
        _dismissing = false;
        _alpha = 0;
        _group.Alpha = 0;
        GameObject.SetActive(false);
        _target = Target.None;
        _rectTarget = null;
        var action = _options.DismissAction;
        action?.Invoke();
    }

    /// <summary>The target's rectangle on the canvas, without margins.</summary>
    private (Vector2 Min, Vector2 Max) TargetRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (_target == Target.Rect && _rectTarget != null && !_rectTarget.GameObject.IsDestroyed)
        {
            _rectTarget.GetCanvasCorners(c);
            for (int i = 0; i < 4; i++)
            {
                min = Vector2.Min(min, c[i]);
                max = Vector2.Max(max, c[i]);
            }
            return (min, max);
        }
        if (_target == Target.World && _camera != null)
        {
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? _worldMin.X : _worldMax.X, (i & 2) == 0 ? _worldMin.Y : _worldMax.Y, (i & 4) == 0 ? _worldMin.Z : _worldMax.Z);
                var s = _camera.WorldToScreenPoint(corner);
                var p = Screen.ScreenToCanvas(new Vector2(s.X, s.Y));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return (min, max);
        }
        return (Vector2.Zero, Vector2.Zero);
    }

    private void Layout()
    {
        var (tMin, tMax) = TargetRect();
        var half = Canvas.ReferenceSize / 2;
        var min = Vector2.Clamp(tMin - new Vector2(_options.MarginLeft, _options.MarginBottom), -half, half);
        var max = Vector2.Clamp(tMax + new Vector2(_options.MarginRight, _options.MarginTop), -half, half);
        max = Vector2.Max(min, max);
        Hole = (min, max - min);
        // Left and right bands run the full height; bottom and top fill between them.
        Place(_dims[0].RectTransform!, new Vector2(-half.X, -half.Y), new Vector2(min.X, half.Y));
        Place(_dims[1].RectTransform!, new Vector2(max.X, -half.Y), new Vector2(half.X, half.Y));
        Place(_dims[2].RectTransform!, new Vector2(min.X, -half.Y), new Vector2(max.X, min.Y));
        Place(_dims[3].RectTransform!, new Vector2(min.X, max.Y), new Vector2(max.X, half.Y));
        Place(_frame.RectTransform!, min, max);
        var (cMin, cMax) = CaptionArea(min, max);
        Place(_caption.RectTransform!, cMin, cMax);
    }

    /// <summary>Canvas units next to the hole that a caption above or below it uses.</summary>
    public const float CaptionBand = 280;

    /// <summary>The largest of the four dimmed margins around the hole, inset a little, for the caption.</summary>
    internal static (Vector2 Min, Vector2 Max) CaptionArea(Vector2 min, Vector2 max)
    {
        var half = Canvas.ReferenceSize / 2;
        float holeH = max.Y - min.Y;
        float top = (half.Y - max.Y) * Canvas.ReferenceSize.X;
        float bottom = (min.Y + half.Y) * Canvas.ReferenceSize.X;
        float left = (min.X + half.X) * holeH;
        float right = (half.X - max.X) * holeH;
        const float inset = 40;
        (Vector2, Vector2) area;
        if (top >= bottom && top >= left && top >= right) area = (new Vector2(-half.X, max.Y), new Vector2(half.X, half.Y));
        else if (bottom >= left && bottom >= right) area = (new Vector2(-half.X, -half.Y), new Vector2(half.X, min.Y));
        else if (left >= right) area = (new Vector2(-half.X, min.Y), new Vector2(min.X, max.Y));
        else area = (new Vector2(max.X, min.Y), new Vector2(half.X, max.Y));
        var (a, b) = area;
        // Above or below the hole, the caption keeps close to it rather than floating in the middle of the band.
        if (a.Y == max.Y && b.Y == half.Y) b.Y = MathF.Min(b.Y, max.Y + CaptionBand);
        else if (b.Y == min.Y && a.Y == -half.Y) a.Y = MathF.Max(a.Y, min.Y - CaptionBand);
        var lo = a + new Vector2(inset);
        var hi = Vector2.Max(lo, b - new Vector2(inset));
        return (lo, hi);
    }

    private static void Place(RectTransform rt, Vector2 min, Vector2 max)
    {
        var size = Vector2.Max(Vector2.Zero, max - min);
        var centre = (min + max) / 2;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.AnchoredPosition != centre) rt.AnchoredPosition = centre;
    }
}
