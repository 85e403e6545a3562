using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object that takes part in trigger detection while it is active and
/// enabled. A pair of overlapping colliders of which at least one <see cref="IsTrigger"/> sends
/// <see cref="Component.OnTriggerEnter"/> and later <see cref="Component.OnTriggerExit"/> to the
/// components of both objects. Two non-trigger colliders never report anything: there is no solid
/// collision response. No rigid body is needed: a collider moved by a tween or by script is found
/// just the same. Colliders on the same object never pair with each other.
/// </summary>
/// <remarks>
/// Shapes are <see cref="CircleCollider2D"/> and <see cref="BoxCollider2D"/>; the world knows
/// them both, so no other assembly can derive a new one.
/// </remarks>
public abstract class Collider : Component, IWorldMember
{
    // The world shape last worked out, and the transform's world version it was worked out at;
    // a collider that has not moved since is not worked out again.
    private WorldShape _shape;
    private ShapeBounds _bounds;
    private int _shapeVersion;
    private bool _shapeKnown;
    private Vector2 _offset;

    long IWorldMember.WorldOrder { get; set; }

    bool IWorldMember.InWorld { get; set; }

    private protected Collider()
    {
    }

    /// <summary>True: reports overlaps as trigger events. A pair of two non-triggers reports nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space (moved, scaled and rotated with it).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Registration order in the world; orders pairs and their events. 0 until first enabled.</summary>
    internal int Id { get; set; }

    /// <summary>True while the collider takes part: live (active object, enabled, not destroyed).</summary>
    internal bool TakesPart => Live && !SceneObject.IsDestroyed;

    /// <summary>The shape in world space now.</summary>
    internal WorldShape WorldShape
    {
        get
        {
            Refresh();
            return _shape;
        }
    }

    /// <summary>A box around <see cref="WorldShape"/>, for the pair search's first test.</summary>
    internal ShapeBounds WorldBounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    private protected abstract WorldShape ComputeWorldShape();

    private void Refresh()
    {
        var transform = Transform;
        if (!_shapeKnown || _shapeVersion != transform.WorldVersion)
        {
            // Working the shape out reads the world matrix, which leaves it fresh: any later
            // change moves the version on.
            _shape = ComputeWorldShape();
            _bounds = _shape.Bounds;
            _shapeVersion = transform.WorldVersion;
            _shapeKnown = true;
        }
    }

    /// <summary>Called when a setting of the shape itself changes.</summary>
    private protected void ShapeChanged() => _shapeKnown = false;

    protected internal sealed override void OnEnable() => Scene.Physics.Register(this);

    protected internal sealed override void OnDisable() => Scene.Physics.Unregister(this);

    private protected static Vector2 AbsScale(Transform transform)
    {
        var s = transform.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

/// <summary>
/// A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>. Its world radius is the
/// radius times the larger of the object's absolute lossy scales on x and y.
/// </summary>
public sealed class CircleCollider2D : Collider
{
    private float _radius = 50f;

    /// <summary>Radius in local units; negative values count as 0. Default 50.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value > 0f ? value : 0f;
            ShapeChanged();
        }
    }

    /// <summary>Radius in world units, after the object's lossy scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = AbsScale(Transform);
            return _radius * MathF.Max(s.X, s.Y);
        }
    }

    private protected override WorldShape ComputeWorldShape() => WorldShape.Circle(WorldCenter, WorldRadius);
}

/// <summary>
/// A rectangle of <see cref="Size"/> around <see cref="Collider.Offset"/>, axis-aligned in world
/// space: its centre follows the object's world matrix and its size the object's absolute lossy
/// scale, but the box itself does not turn with the object's rotation.
/// </summary>
public sealed class BoxCollider2D : Collider
{
    private Vector2 _size = new(100f, 100f);

    /// <summary>Full width and height in local units; negative components count as 0. Default 100 × 100.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = Vector2.Max(value, Vector2.Zero);
            ShapeChanged();
        }
    }

    /// <summary>Full width and height in world units, after the object's lossy scale.</summary>
    public Vector2 WorldSize => _size * AbsScale(Transform);

    private protected override WorldShape ComputeWorldShape() => WorldShape.Box(WorldCenter, WorldSize * 0.5f);
}
