using System.Numerics;

namespace Kestrix.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward (+z), left-handed: +x right on screen, +y up. Orthographic size is half
/// the view height in world units. Cameras render in <see cref="Depth"/> order, into the window or a render texture.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> All = new();
    private static readonly List<Camera> Sorted = new();
    private static bool _dirty;

    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f, 1);

    /// <summary>When set, a solid clear fades from <see cref="BackgroundColor"/> at the top to this at the bottom.</summary>
    public Color? BackgroundColorBottom { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Normalised rectangle of the target (x, y from the lower-left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    private float _depth;
    public float Depth { get => _depth; set { _depth = value; _dirty = true; } }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in All)
                if (c.GameObject.Tag == "MainCamera" && c.TargetTexture == null) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in depth order.</summary>
    public static IReadOnlyList<Camera> Active
    {
        get
        {
            if (_dirty)
            {
                Sorted.Clear();
                Sorted.AddRange(All);
                Sorted.Sort(static (a, b) => a._depth.CompareTo(b._depth));
                _dirty = false;
            }
            return Sorted;
        }
    }

    protected override void OnEnable() { All.Add(this); _dirty = true; }
    // The sorted copy is rebuilt only when read: drop this one now, or a destroyed scene stays alive through it.
    protected override void OnDisable() { All.Remove(this); Sorted.Remove(this); _dirty = true; }
    static Camera() => StaticReset.Register(Reset);

    private static void Reset() { All.Clear(); Sorted.Clear(); _dirty = false; }

    /// <summary>Pixel size of what this camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>Pixel rectangle (x, y from the lower-left, width, height).</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = TargetSize;
            return new Vector4(Viewport.X * s.X, Viewport.Y * s.Y, Viewport.Z * s.X, Viewport.W * s.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.W <= 0 ? 1 : r.Z / r.W;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Left-handed projection, clip depth 0..1.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    /// <summary>(0..1, 0..1, distance along forward) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        float depth = Vector3.Transform(world, ViewMatrix).Z;
        return new Vector3((ndc.X + 1) / 2, (ndc.Y + 1) / 2, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z);
    }

    /// <summary>World point at viewport (x, y) and distance z along the view direction.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        if (Orthographic) return ray.Origin + ray.Direction * (viewport.Z - NearClip);
        // Perspective: z is the depth along forward, not along the ray.
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (viewport.Z / (cos == 0 ? 1 : cos));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var ndc = new Vector2(viewport.X * 2 - 1, viewport.Y * 2 - 1);
        var near = Vector4.Transform(new Vector4(ndc, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(ndc, 1, 1), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(n, Vector3.Normalize(f - n));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }
}
