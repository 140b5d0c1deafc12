using System.Numerics;

namespace Korvane.Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed only after something up the chain changed.</summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();

    bool _dirty = true;
    Matrix4x4 _localToWorld;
    Vector3 _worldPosition;
    Quaternion _worldRotation;
    Vector3 _lossyScale;

    /// <summary>Bumped on every change here or above, so observers (physics, renderer) can tell.</summary>
    public uint Version { get; private set; }

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>Physics world holding a static collider here; told when this moves, so it need not poll every step.</summary>
    internal Physics.PhysicsWorld? StaticWatch;

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; LocalChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); LocalChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; LocalChanged(); } }

    /// <summary>Local rotation as Euler degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles { get => Engine.Rotation.ToEuler(_localRotation); set => LocalRotation = Engine.Rotation.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Engine.Rotation.ToEuler(Rotation); set => Rotation = Engine.Rotation.Euler(value); }

    /// <summary>World scale, ignoring any skew a rotated parent with non-uniform scale would add.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Engine.Rotation.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot be parented under its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        // The counts of drawn parts above follow the subtree to its new place.
        int drawn = Owner.DrawnBelow;
        if (drawn != 0) _parent?.Owner.AddDrawn(-drawn);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (drawn != 0) parent?.Owner.AddDrawn(drawn);
        if (keepWorld)
        {
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            _localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        LocalChanged();
        Owner.OnParentChanged();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null) { _localPosition = position; _localRotation = Quaternion.Normalize(rotation); LocalChanged(); return; }
        _localPosition = _parent.InverseTransformPoint(position);
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        LocalChanged();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - _worldPosition, Quaternion.Conjugate(_worldRotation));
        return new Vector3(SafeDiv(local.X, _lossyScale.X), SafeDiv(local.Y, _lossyScale.Y), SafeDiv(local.Z, _lossyScale.Z));
    }

    /// <summary>Direction to world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(Rotation));

    /// <summary>Vector to world space: rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (space == Space.Self) LocalRotation = _localRotation * Engine.Rotation.AngleAxis(degrees, axis);
        else Rotation = Engine.Rotation.AngleAxis(degrees, axis) * Rotation;
    }

    /// <summary>Turns about a world-space axis through a world point; position and rotation both change.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.Owner.Name == name) return c;
        // A path such as "Body/Lights" walks down the hierarchy.
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var first = Find(name[..slash]);
            return first?.Find(name[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>Depth-first search of every descendant by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Owner.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? -1;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    // A dirty transform never has a clean descendant (refreshing a child refreshes its parents first),
    // so the walk stops at the first node that is already dirty.
    void MarkDirty()
    {
        Version++;
        if (StaticWatch != null) StaticWatch.StaticsMoved = true;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    // The local matrix is kept until the local pose changes: the parts of a car are refreshed every step the car
    // moves, and their own place on it never changes.
    Matrix4x4 _localMatrix;
    bool _localMatrixValid;

    void LocalChanged()
    {
        _localMatrixValid = false;
        MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (!_localMatrixValid)
        {
            _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                           Matrix4x4.CreateTranslation(_localPosition);
            _localMatrixValid = true;
        }
        var local = _localMatrix;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var pm = _parent.LocalToWorld;
            _localToWorld = local * pm;
            _worldPosition = Vector3.Transform(_localPosition, pm);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}
