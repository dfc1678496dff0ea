/*
 * Keeps a node's local position, rotation and scale as the source values and derives the world
 * values on demand. Local setters end in MarkDirty, which flags this node and its descendants; the
 * next world read calls RecomputeWorld, which asks the parent for its matrix and so refreshes
 * stale ancestors first. World setters convert into the parent's space and write local values.
 * SetParent edits the child lists or the world's root list, then has the GameObject refresh its
 * active state. Matrices use the row-vector order of System.Numerics, so local stands before
 * parent in matrix products, while quaternion products put the parent first.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Scene;

/// <summary>
/// Position, rotation and scale relative to a parent, with ordered children. The world matrix is cached
/// and recomputed only after this transform or an ancestor changed.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Holds a current value only while _worldDirty is false, so read it through LocalToWorld or
    /// after checking the flag.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    /// <summary>
    /// Separate from _worldDirty so that the cost of inverting is paid only when WorldToLocal is
    /// read.
    /// </summary>
    private bool _inverseDirty = true;

    protected internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches tell they are stale.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for this many children at once, so that parenting them later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    // Local values ---------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here stops rounding errors from building up when Rotate multiplies the
        // stored value again and again.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    // World values ---------------------------------------------------------------------------------------

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the inverse check: RecomputeWorld replaces the matrix to be
            // inverted and sets _inverseDirty itself.
            if (_worldDirty) RecomputeWorld();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            // With row vectors the translation sits in the fourth row of the matrix.
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // Stores the point in the parent's space. With an unrotated, unscaled parent at (10, 0,
        // 0), setting (12, 0, 0) stores a local position of (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _worldRotation;
        }
        // World rotation is parent * local, so multiplying by the parent's inverse on the left
        // leaves the local part.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>
    /// The axes use the rotation alone, so they keep unit length under any scale.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies neither scale nor translation, unlike TransformPoint, so a direction keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns forward (+z) toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target within about 1e-6 units (the square root of 1e-12) gives no usable direction,
        // so the rotation is left as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>
    /// The new turn is the right-hand factor, so it is applied first and goes around the object's
    /// own axes rather than the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);

    // Hierarchy -------------------------------------------------------------------------------------------

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position, rotation and scale stay put.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null)
        {
            if (parent.GameObject.World != GameObject.World)
                throw new InvalidOperationException("A transform cannot be parented to one of another world.");
            // The walk starts at the new parent itself, so parenting a transform to itself is
            // refused as well. A cycle would make the upward loops and MarkDirty run without end.
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' to its own descendant '{parent.Name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            // Read before the links change, because all three values depend on the old parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (Parent is null) GameObject.World.RemoveRoot(GameObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) GameObject.World.AddRoot(GameObject);
        else parent._children.Add(this);

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Writes the fields directly, so the subtree is marked dirty once below instead of
            // once per setter. The division undoes the product in LossyScale: a world scale of 2
            // under a parent scale of 4 stores 0.5.
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
        }
        // Needed without keepWorld too: the local values are unchanged, but under a new parent
        // they mean another place in the world.
        MarkDirty();
        // Runs last because it can trigger behaviour callbacks, which then see the finished links
        // and values.
        GameObject.OnParentChanged();
    }

    public int SiblingIndex
    {
        get
        {
            // A root has no parent list, so its order is kept in the world's list of root
            // transforms.
            var list = Parent?._children ?? GameObject.World.RootTransforms;
            return list.IndexOf(this);
        }
        set
        {
            var list = Parent?._children ?? GameObject.World.RootTransforms;
            int current = list.IndexOf(this);
            if (current < 0) return;
            list.RemoveAt(current);
            // The index is clamped after the removal and so names the final place. In A, B, C,
            // setting A to 2 leaves B, C, clamps to 2 and gives B, C, A.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            GameObject.World.NotifyHierarchyOrderChanged();
        }
    }

    public void MoveToFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Relies on the setter's clamp to turn the huge index into the end of the list.
    /// </summary>
    public void MoveToLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A descendant by name; a path "a/b/c" walks child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children, and the first match is final: if two
        // children are named "a" and only the second has a "b", "a/b" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>A descendant at any depth by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The walk starts at this transform, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Leaves out SetParent's checks, its removal from the old list and its refresh, so it suits
    /// only an object that is not yet in any list.
    /// </summary>
    internal void SetParentOnCreate(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Called for the top of a destroyed subtree; the descendants stay linked to it.
    /// </summary>
    internal void DetachOnDestroy()
    {
        if (Parent is null) GameObject.World.RemoveRoot(GameObject);
        else Parent._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        Version++;
        _worldDirty = true;
        _inverseDirty = true;
        // Goes on through children that are already dirty, because their Version must rise with
        // each change even if no one has read the matrix in between.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void RecomputeWorld()
    {
        // Row vectors apply the factors from left to right. With scale 2, a half turn about Y and
        // position (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), then (-2, 0, 0), then (3, 0,
        // 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            // Carried as a quaternion beside the matrix, so Rotation need not be extracted from a
            // matrix that also holds scale.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// A divisor near zero returns the value undivided: a world scale of 3 under a parent scale of
    /// 0 stores 3, not infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public override string ToString() => $"Transform({Name})";
}
