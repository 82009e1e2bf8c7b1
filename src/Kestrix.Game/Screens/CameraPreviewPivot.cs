using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>Pitch and yaw in degrees, turned by a dragging finger; the pivot takes them every frame.</summary>
public sealed class PitchYawControl
{
    public float Pitch;
    public float Yaw;
    /// <summary>Degrees per canvas unit of finger travel.</summary>
    public float Sensitivity = 0.3f;
    public float PitchLimit = 80f;

    /// <summary>A finger moved by <paramref name="canvasDelta"/>: right turns the model's front to the right, up tips it back.</summary>
    public void Drag(Vector2 canvasDelta)
    {
        Yaw += canvasDelta.X * Sensitivity;
        Pitch = Math.Clamp(Pitch - canvasDelta.Y * Sensitivity, -PitchLimit, PitchLimit);
    }
}

/// <summary>
/// Turns the preview camera around the model while a finger drags the picture, and springs it back to the
/// front view once the finger is up: each frame removes a quarter of the angle that is left.
/// </summary>
public sealed class CameraPreviewPivot : Node
{
    public PitchYawControl PitchYaw = new();
    public bool isDown;
    public Vector3 localEuler;
    /// <summary>The orientation that eases back to the front.</summary>
    public Transform debugTransform = null!;

    /// <summary>Share of the remaining angle removed each frame after release.</summary>
    public const float SpringFactor = 0.25f;

    protected override void Awake()
    {
        if (debugTransform == null) debugTransform = new GameObject("spring", Transform).Transform;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PitchYaw.Pitch = 0;
        PitchYaw.Yaw = 0;
        isDown = false;
        if (debugTransform != null) debugTransform.LocalRotation = Quaternion.Identity;
        Apply();
    }

    public void OnFingerDown()
    {
        if (!GameObject.ActiveInHierarchy) return;
        isDown = true;
    }

    public void OnFingerUp()
    {
        if (!GameObject.ActiveInHierarchy) return;
        debugTransform.LocalRotation = Transform.LocalRotation;
        isDown = false;
    }

    protected override void Update()
    {
        if (!isDown) SpringBack();
        Apply();
    }

    /// <summary>One frame of the way back to the front view.</summary>
    public void SpringBack()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, debugTransform.LocalRotation);
        var toward = Slerp(forward, Vector3.UnitZ, SpringFactor);
        // Looking along a direction with the world's up: pitch tips the forward down, yaw turns it right.
        float pitch = MathF.Asin(Math.Clamp(-toward.Y, -1f, 1f)) * 180f / MathF.PI;
        float yaw = MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI;
        debugTransform.LocalRotation = Transform.FromEuler(new Vector3(pitch, yaw, 0));
        var e = Transform.ToEuler(debugTransform.LocalRotation);
        localEuler = new Vector3(e.X > 180 ? e.X - 360 : e.X, e.Y > 180 ? e.Y - 360 : e.Y, 0);
        PitchYaw.Pitch = localEuler.X;
        PitchYaw.Yaw = localEuler.Y;
    }

    private void Apply() => Transform.LocalRotation = Transform.FromEuler(new Vector3(PitchYaw.Pitch, PitchYaw.Yaw, 0));

    /// <summary>Turns unit vector <paramref name="from"/> by share <paramref name="t"/> of the angle to <paramref name="to"/>.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-5f) return to;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitY; // opposite: any turn axis across
        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t)));
    }
}

/// <summary>The preview picture's touch surface: a press, a drag and a release turn the pivot.</summary>
public sealed class PreviewDragArea : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CameraPreviewPivot? pivot;

    public void OnPointerDown(PointerEventData e) => pivot?.OnFingerDown();
    // A drag releases the press at its start; the finger stays down until the drag ends.
    public void OnPointerUp(PointerEventData e)
    {
        if (!e.Dragging) pivot?.OnFingerUp();
    }

    public void OnBeginDrag(PointerEventData e) => pivot?.OnFingerDown();
    public void OnDrag(PointerEventData e)
    {
        if (pivot != null && pivot.isDown) pivot.PitchYaw.Drag(e.CanvasDelta);
    }

    public void OnEndDrag(PointerEventData e) => pivot?.OnFingerUp();
}
