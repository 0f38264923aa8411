using System.Numerics;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached
/// and recomputed lazily after a change anywhere up the parent chain.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private int _version;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Grows every time this transform's world pose may have changed.</summary>
    public int Version
    {
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (pitch, yaw, roll), read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            Transform? p = Parent;
            if (p == null)
            {
                LocalPosition = value;
            }
            else
            {
                Vector3 rel = Vector3.Transform(value - p.Position, Quaternion.Conjugate(p.Rotation));
                LocalPosition = MathUtil.Divide(rel, p.LossyScale);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            Transform? p = Parent;
            LocalRotation = p == null ? value : Quaternion.Conjugate(p.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in row-vector form (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) *
                   Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return _worldPosition + Vector3.Transform(MathUtil.Multiply(local, _lossyScale), _worldRotation);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        Vector3 rel = Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation));
        return MathUtil.Divide(rel, _lossyScale);
    }

    /// <summary>Moves by <paramref name="delta"/>, given in world axes.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves by <paramref name="delta"/>, given in this object's own axes.</summary>
    public void TranslateLocal(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Turns about one of this object's own axes by <paramref name="degrees"/>.</summary>
    public void RotateLocal(Vector3 axis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);

    /// <summary>Turns about a world axis by <paramref name="degrees"/>.</summary>
    public void RotateWorld(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad) * Rotation;

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>, world up kept up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Puts the object back at a world pose it had before (a replay): the local values are worked out as
    /// the world setters do, and <see cref="Position"/> and <see cref="Rotation"/> then read back exactly the
    /// values given, not values that went through the parent's transform and back (which can differ in
    /// the last bits). Children follow as usual.
    /// </summary>
    public void RestoreWorldPose(Vector3 position, Quaternion rotation, Vector3 localScale)
    {
        LocalScale = localScale;
        Position = position;
        Rotation = rotation;
        Transform? p = Parent;
        _lossyScale = p == null ? _localScale : MathUtil.Multiply(p.LossyScale, _localScale);
        _worldPosition = position;
        _worldRotation = rotation;
        // Children were marked dirty by the setters above; only this transform's own cache is filled in.
        _worldDirty = false;
        _version++;
    }

    internal void MarkDirty()
    {
        // A dirty transform has dirty descendants: reading a child cleans its parents first.
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        if (SceneObject.Scene is { } scene)
        {
            scene.PoseEpoch++;
        }
        foreach (SceneObject c in SceneObject.ChildList)
        {
            c.Transform.MarkDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        Transform? p = Parent;
        if (p == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldPosition = p.TransformPoint(_localPosition);
            _worldRotation = Quaternion.Normalize(p.Rotation * _localRotation);
            _lossyScale = MathUtil.Multiply(p.LossyScale, _localScale);
        }
        _worldDirty = false;
        _version++;
    }
}
