/*
 * Keeps a tree of poses in which only the local position, rotation and scale are stored and world
 * values are derived through the parents. Every setter, local or world, ends in a local one that
 * calls MarkDirty, which flags the cached world matrix and raises Version through the whole
 * subtree. The matrix is rebuilt on the next read of WorldMatrix, which reads the parent's first.
 * World rotation and scale are not cached but multiplied up the chain on each read. SetParent and
 * DetachForDestroy change the links, keeping Parent and the parent's child list in step.
 */
using System.Numerics;

namespace SnowClear.Platform.Runtime;

/// <summary>Pose of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// A live view, not a copy: re-parenting a child inside a foreach over it changes the list and
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this pose or a parent's; renderers and colliders compare it.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised because CreateFromQuaternion expects unit length and repeated Rotate calls
        // would otherwise build up rounding error.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first, so a point is scaled, then rotated, then
    /// moved; another order would scale or rotate the offset too.
    /// </summary>
    public Matrix4x4 LocalMatrix
        => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix in row-vector form (<c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // Brings the world point into the parent's space: under a parent at x 10 with
                // scale 2, world x 14 becomes local x 2.
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrices above; the
        // setter solves parent * local = value for local.
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Rotations.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Uses the rotation alone, so unlike TransformPoint it ignores position and scale and keeps
    /// the vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/>, in local axes unless <paramref name="world"/>.</summary>
    public void Translate(Vector3 delta, bool world = false)
        => Position += world ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles, about local axes unless <paramref name="world"/>.</summary>
    public void Rotate(Vector3 euler, bool world = false)
    {
        Quaternion q = Rotations.Euler(euler);
        if (world)
        {
            // On the left, q applies after the current rotation and so turns about world axes; on
            // the right, as below, it turns about the object's own.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void Rotate(Vector3 axis, float degrees, bool world = false)
    {
        if (world)
        {
            Rotation = Rotations.AngleAxis(degrees, axis) * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * Rotations.AngleAxis(degrees, axis);
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        // Swings the offset from the point: half a turn about Y around x 1 takes x 3 to x -1. The
        // next statement turns the object by the same amount.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Rotations.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 dir = worldTarget - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents. With <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // Starts at the new parent itself, so parenting to itself is refused as well; a cycle
        // would make Root and MarkDirty run without end.
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }
        // Read before the links change, since all three are derived through the current parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            // These setters work only from the new parent's world values, so this object's own
            // stale matrix does no harm here.
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Without keepWorldPose no setter has run, yet the world pose has changed with the parent.
        // It comes before the callback so that a matrix read there is up to date.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Child by name; a path "a/b" walks down the tree.</summary>
    public Transform? Find(string name)
    {
        Transform? current = this;
        // Takes the first child with a matching name at each level and does not go back: with two
        // children "a", "a/b" looks only under the first.
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform? p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachForDestroy()
    {
        // Only the link to the parent is cut; the children stay attached and OnParentChanged is
        // not called.
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Does not stop at a child that is already dirty, because its Version must still rise for
    /// those comparing it.
    /// </summary>
    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        // By index: a moved body marks its whole tree every step, and the list's enumerator is a call a child.
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out, so the world scale is kept as it is: 2
    /// under 4 gives 0.5, 2 under 0 gives 2.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
