/*
 * Keeps each object's pose relative to its parent and derives world space from it on demand.
 * Setters store local values and end in MarkDirty, which flags the whole subtree, bumps versions
 * and tells static colliders; a world matrix is rebuilt only when next read, pulling in the
 * parent's. World-space setters convert back to local values through the parent, so both kinds
 * share one state. Reparenting and reordering edit the parent's child list, or the scene's root
 * list when there is no parent. Nothing here locks, and even reading a matrix can write the cache.
 */
using System.Numerics;

namespace Nivra.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its ordered children.
/// World space is right-handed with +Y up; an object's forward is its local -Z, right is +X.
/// Positions are in metres, Euler angles in degrees (applied Z, then X, then Y).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// True while _localToWorld is out of date. A dirty transform has only dirty descendants,
    /// because MarkDirty flags downwards and a rebuild cleans the parents first.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root => Parent is null ? this : Parent.Root;

    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform or a parent; lets caches notice moves.</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders on this object, told when it moves so physics never polls the still ones.</summary>
    internal List<Physics.Collider>? StaticColliders { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on every write, so rounding from repeated turns cannot build up into a
        // quaternion that also scales.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        // No angles are stored: they are worked out from the quaternion, so the numbers read may
        // differ from those set.
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Multiplies quaternions up the parent chain on each read instead of using the cached
        // matrix, which has scale mixed in. The right-hand factor applies first: local turn, then
        // parent.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Places the object in world space at once: one change for its children and caches, not two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly to skip the setters' own MarkDirty calls, so it must
        // normalize the rotation itself.
        _localPosition = Parent is null ? position : Vector3.Transform(position, Parent.WorldToLocalMatrix);
        _localRotation = Quaternion.Normalize(Parent is null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation);
        MarkDirty();
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation: parent (2,1,1) with local (3,3,3) gives
    /// (6,3,3). Under a turned, unevenly scaled parent this only approximates the real stretch.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors are rows here, so factors apply left to right: scale, rotate, move, then
                // the parent's matrix. Another order would let scale or rotation distort the
                // offset.
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A zero scale on any axis leaves no inverse, and identity is
    /// returned, so world points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Transform GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first child with the name and never backtracks: for "a/b", if the first
            // "a" has no "b", a second "a" is not tried.
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting an object to itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");

        // The world pose must be read before the links change, since these getters go through the
        // current Parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        // Must come before SetSceneRecursive, which replaces the Scene whose root list still holds
        // this object.
        if (Parent is null)
            GameObject.Scene.RemoveRoot(GameObject);
        else
            Parent._children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            // Dividing by the new parent's scale keeps the world scale: 6 under a parent of 2
            // becomes 3. An axis where the parent is 0 gets 0 instead of a division by zero.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        // Needed when the local values were kept: the world pose has changed although no setter
        // ran.
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
            return Parent._children.IndexOf(this);
        return GameObject.Scene.RootIndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        var siblings = Parent._children;
        // Removed first, so the index counts the remaining siblings: in A, B, C, moving A to 2
        // gives B, C, A, and int.MaxValue clamps to the same end.
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Only rotation applies, so length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);

    /// <summary>Turns by an angle in degrees about a world axis.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathF.PI / 180f) * Rotation;

    /// <summary>Swings the object round a world point about a world axis: its position orbits and its rotation turns with it.</summary>
    public void RotateAround(Vector3 worldPoint, Vector3 worldAxis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathF.PI / 180f);
        // Turns the offset from the point, not the position itself: about the origin and +Y, 90
        // degrees takes (1,0,0) to (0,0,-1).
        Position = worldPoint + Vector3.Transform(Position - worldPoint, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Points forward (local -Z) at a world point.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // A target within a millionth of a metre gives no usable direction, so the rotation stays.
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(direction, worldUp);
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        // An up almost parallel to forward leaves the sideways axis undefined, so another is
        // chosen: forward and up both (0,1,0) switch up to +Z.
        if (MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(up))) > 0.9999f)
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        // A look-at matrix maps world to view, with view forward along -Z; its inverse is the
        // wanted rotation.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, forward, up);
        Matrix4x4.Invert(view, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>
    /// Edits only the list: the child's Parent and Scene stay as they were, and nothing is marked
    /// dirty.
    /// </summary>
    internal void RemoveChildNow(Transform child) => _children.Remove(child);

    private void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        if (StaticColliders is { } colliders)
        {
            foreach (var collider in colliders)
                collider.StaticTransformMoved();
        }
        // Recurses even into children already dirty, because their versions and static colliders
        // must register every move.
        foreach (var child in _children)
            child.MarkDirty();
    }
}
