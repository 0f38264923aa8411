using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Its world-space box can be read at any time, also before the
/// first physics step and while physics is not running. A switched-off collider takes no part in physics.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>The physics world's record of this collider; null while no world holds it.</summary>
    internal ColliderEntry? PhysicsEntry;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                Changed();
            }
        }
    }

    /// <summary>A trigger volume reports enter and leave and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Changed();
            }
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Changed();
            }
        }
    }

    /// <summary>The rigid body that carries this collider: on its own object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (SceneObject? o = IsAttached ? SceneObject : null; o != null; o = o.Parent)
            {
                Rigidbody? rb = o.GetComponent<Rigidbody>();
                if (rb != null)
                {
                    return rb;
                }
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned box of the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Raised after a change that the physics world must pick up (enabled, shape).</summary>
    public event Action<Collider>? ShapeChanged;

    protected void Changed()
    {
        PhysicsEntry?.MarkChanged();
        ShapeChanged?.Invoke(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        ShapeChanged = null;
        PhysicsEntry = null;
    }

    internal override void OnAttachedToScene(Scene scene)
    {
        scene.Register<Collider>(this);
        scene.Host.PhysicsFor(scene)?.OnColliderAdded(this);
    }

    internal override void OnRemovedFromScene(Scene scene)
    {
        scene.Unregister<Collider>(this);
        scene.Host.PhysicsFor(scene)?.OnColliderRemoved(this);
    }

    internal override void OnHierarchyChanged() => Changed();
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    public override Bounds WorldBounds => Bounds.Transform(Center, _size * 0.5f, Transform.LocalToWorld);
}

/// <summary>A sphere of <see cref="Radius"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    public float WorldRadius
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 c = Transform.TransformPoint(Center);
            float r = WorldRadius;
            return new Bounds(c - new Vector3(r), c + new Vector3(r));
        }
    }
}

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> along the object's Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Changed();
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            float r = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            float half = MathF.Max(0, _height * 0.5f * MathF.Abs(s.Y) - r);
            Vector3 c = Transform.TransformPoint(Center);
            Vector3 axis = Transform.Up * half;
            Vector3 a = c + axis;
            Vector3 b = c - axis;
            return new Bounds(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }
}

/// <summary>
/// Stand-in for level geometry meshes: a static box of <see cref="Size"/> (the mesh's local bounds).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    public override Bounds WorldBounds => Bounds.Transform(Center, _size * 0.5f, Transform.LocalToWorld);
}
