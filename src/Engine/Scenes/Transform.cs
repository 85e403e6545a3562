using System.Numerics;

namespace FlumboozleBirds.Engine.Scenes;

/// <summary>
/// Position, euler angles (degrees) and scale of a scene object, local to its parent.
/// The world is drawn orthographically: x right, y up, z dropped. The world matrix is kept until
/// the transform or one above it changes, as drawing and physics read it many times a frame.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;

    // A stale transform's children are all stale too, so marking can stop at one already marked.
    private bool _worldStale = true;
    private Matrix4x4 _world;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldStale();
        }
    }

    /// <summary>Rotation in degrees about x, y and z, applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            _localEulerAngles = value;
            MarkWorldStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldStale();
        }
    }

    /// <summary>Scale, then rotation about z, x and y, then translation.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Drawing and physics read this every frame: skip the rotations that are zero (in 2D
            // usually all but z), and place the translation directly, which the product would do.
            var matrix = Matrix4x4.CreateScale(_localScale);
            var euler = _localEulerAngles;
            if (euler.Z != 0f)
            {
                matrix *= Matrix4x4.CreateRotationZ(Radians(euler.Z));
            }

            if (euler.X != 0f)
            {
                matrix *= Matrix4x4.CreateRotationX(Radians(euler.X));
            }

            if (euler.Y != 0f)
            {
                matrix *= Matrix4x4.CreateRotationY(Radians(euler.Y));
            }

            matrix.Translation = _localPosition;
            return matrix;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldStale)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldStale = false;
            }

            return _world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Inverse(Parent.WorldMatrix));
    }

    /// <summary>World euler angles, the parent's added to the local ones (exact for rotations about one axis).</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : Parent.EulerAngles + LocalEulerAngles;
        set => LocalEulerAngles = Parent is null ? value : value - Parent.EulerAngles;
    }

    /// <summary>World scale, the parents' scales multiplied in.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Goes up each time the world matrix goes stale (this transform or one above it changed, or it
    /// moved to another parent), so a reader can keep what it worked out from the world values
    /// until the count moves on.
    /// </summary>
    internal int WorldVersion { get; private set; }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Inverse(WorldMatrix));

    /// <summary>Moves this transform under <paramref name="parent"/> (null: the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldValues = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own descendant.");
            }
        }

        var position = Position;
        var euler = EulerAngles;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is null)
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        MarkWorldStale();
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldValues)
        {
            Position = position;
            EulerAngles = euler;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
    }

    private void MarkWorldStale()
    {
        if (_worldStale)
        {
            return;
        }

        _worldStale = true;
        WorldVersion++;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldStale();
        }
    }

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    private static Matrix4x4 Inverse(Matrix4x4 matrix) =>
        Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}
