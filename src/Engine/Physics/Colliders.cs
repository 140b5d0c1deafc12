using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One, _center;

    /// <summary>Full extents, local, m.</summary>
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
    /// <summary>Centre of the box, local, m.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        output.Add(Place(new BoxShape(size.ToJ()), position + Vector3.Transform(_center * scale, rotation), rotation));
    }
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    Vector3 _center;

    /// <summary>m, local (scaled by the largest axis of the object's scale).</summary>
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    /// <summary>Centre, local, m.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        var s = Vector3.Abs(scale);
        float r = MathF.Max(1e-3f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        output.Add(Place(new SphereShape(r), position + Vector3.Transform(_center * scale, rotation), rotation));
    }
}

/// <summary>A capsule collider: a cylinder with half-sphere caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;
    Vector3 _center;

    /// <summary>m.</summary>
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    /// <summary>Total length including the caps, m.</summary>
    public float Height { get => _height; set { _height = value; Changed(); } }
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value; Changed();
        }
    }
    /// <summary>Centre, local, m.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        var s = Vector3.Abs(scale);
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(1e-3f, _radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        // Jitter's capsule runs along Y; turn it onto the chosen axis.
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        output.Add(Place(new CapsuleShape(r, length), position + Vector3.Transform(_center * scale, rotation), rotation * axis));
    }
}

/// <summary>
/// A convex hull around a set of local points (a few dozen at most: every contact walks them all). Works on moving bodies.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>Local points the hull wraps, m.</summary>
    public Vector3[] Points { get => _points; set { _points = value ?? throw new ArgumentNullException(nameof(value)); Changed(); } }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        if (_points.Length < 4) return;
        var pts = new Jitter2.LinearMath.JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (position + Vector3.Transform(_points[i] * scale, rotation)).ToJ();
        output.Add(new PointCloudShape(pts));
    }
}
