using System.Numerics;

namespace Kestrix.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, with ordered children. World matrices are
/// cached and invalidated on change. Matrices follow System.Numerics (row vectors): world = local * parentWorld.
/// Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public GameObject GameObject { get; }

    /// <summary>Grows on every change of this transform or an ancestor; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>Grows on every change of any transform; lets physics skip its sync when nothing moved.</summary>
    public static int ChangeStamp { get; private set; }

    /// <summary>Grows on every re-parenting of any transform; physics re-reads which body owns a collider.</summary>
    public static int HierarchyStamp { get; private set; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Lifecycle.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(System.Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by name, or a path "a/b/c" of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t!._children.Count; i++)
                if (t._children[i].GameObject.Name == part && !t._children[i].GameObject.IsDestroyed) { next = t._children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>First descendant with the name, depth first; null when absent.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Takes <paramref name="child"/> out of <paramref name="children"/>, looking from the end: the child that goes
    /// is most often a recent one (a shape collecting the cubes just made, a parent destroying its children from
    /// the last), and a board has thousands of siblings.
    /// </summary>
    internal static void RemoveChild(List<Transform> children, Transform child)
    {
        int i = children.LastIndexOf(child);
        if (i >= 0) children.RemoveAt(i);
    }

    /// <summary>Re-parents under <paramref name="parent"/> (null: scene root), keeping the world pose when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform under its own descendant");
        HierarchyStamp++;
        if (this is RectTransform) UI.Layout.UiLayout.MarkDirty();
        bool wasActive = GameObject.ActiveInHierarchy;
        Matrix4x4 world = LocalToWorldMatrix;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        if (_parent != null) RemoveChild(_parent._children, this);
        else Lifecycle.UnregisterRoot(GameObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Lifecycle.RegisterRoot(GameObject);
        if (worldPositionStays && this is not RectTransform)
        {
            Vector3 pos = world.Translation;
            if (parent != null)
            {
                Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(pos, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else
            {
                _localPosition = pos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
        }
        MarkDirty();
        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActivationChanged(GameObject, isActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    protected internal void MarkDirty()
    {
        ChangeStamp++;
        Version++;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Degrees applied Z, then X, then Y (yaw about Y outermost).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    /// <summary>Inverse of <see cref="FromEuler"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        const float r2d = 180f / MathF.PI;
        // Rotation matrix of YXZ order; pitch from the m32 element.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * r2d), Wrap360(y * r2d), Wrap360(z * r2d));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0;
        return a;
    }
}
