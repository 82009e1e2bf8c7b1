using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Foundation;

/// <summary>
/// Short, uniform calls for position, scale, rotation, fade and progress. Positions are local to the parent;
/// for a UI element (an object with a rectangle transform) they are its anchored position.
/// Numeric arguments are doubles, used as floats.
/// </summary>
public class Base : Behaviour
{
    protected bool IsUi => GameObject.IsUi;

    /// <summary>Acts on the first of: canvas group, UI image, 3D mesh, UI text (in that order).</summary>
    public virtual void SetFade(double fade)
    {
        float f = (float)fade;
        var group = GetComponent<CanvasGroup>();
        if (group != null) { group.Alpha = f; return; }
        var image = GetComponent<UiImage>();
        if (image != null) { image.Color = image.Color.WithAlpha(f); return; }
        var raw = GetComponent<RawImage>();
        if (raw != null) { raw.Color = raw.Color.WithAlpha(f); return; }
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null)
        {
            // What a fade does to a mesh is open; keep the colour opaque as the material copy rule has it.
            if (mesh.Material != null)
            {
                var c = mesh.Material.GetColor("_BaseColor");
                mesh.Material.SetColor("_Tint", new Color(c.r, c.g, c.b, 1f));
            }
            return;
        }
        var text = GetComponent<UiText>();
        if (text != null) text.Color = text.Color.WithAlpha(f);
    }

    public virtual Vector3 GetPosition()
    {
        if (RectTransform is { } rt) return new Vector3(rt.AnchoredPosition, 0);
        return Transform.LocalPosition;
    }

    public virtual float GetPositionZ() =>
        RectTransform is { } rt ? rt.AnchoredPosition3D.Z : Transform.LocalPosition.Z;

    public virtual void SetPosition(Vector3 position)
    {
        if (RectTransform is { } rt) rt.AnchoredPosition3D = position;
        else Transform.LocalPosition = position;
    }

    public virtual void SetPosition(double x, double y) => SetPosition(new Vector3((float)x, (float)y, GetPositionZ()));

    public virtual void SetPosition(Vector2 position) => SetPosition(position.X, position.Y);

    public virtual void SetPositionX(double x)
    {
        var p = Current3D();
        SetPosition(new Vector3((float)x, p.Y, p.Z));
    }

    public virtual void SetPositionY(double y)
    {
        var p = Current3D();
        SetPosition(new Vector3(p.X, (float)y, p.Z));
    }

    public virtual void SetPositionZ(double z)
    {
        var p = Current3D();
        SetPosition(new Vector3(p.X, p.Y, (float)z));
    }

    private Vector3 Current3D() => RectTransform is { } rt ? rt.AnchoredPosition3D : Transform.LocalPosition;

    /// <summary>Fill amount of the UI image on the object; nothing without one.</summary>
    public virtual void SetProgress(double value)
    {
        var image = GetComponent<UiImage>();
        if (image != null) image.FillAmount = (float)value;
    }

    public virtual void SetRotation(Vector3 euler, bool isWorld)
    {
        if (isWorld) Transform.EulerAngles = euler;
        else Transform.LocalEulerAngles = euler;
    }

    public virtual float GetScaleX() => Transform.LocalScale.X;

    public virtual void SetScale(double s)
    {
        float f = (float)s;
        Transform.LocalScale = new Vector3(f, f, f);
    }

    public virtual void SetScaleX(double x)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3((float)x, s.Y, s.Z);
    }

    public virtual void SetScaleY(double y)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, (float)y, s.Z);
    }
}
