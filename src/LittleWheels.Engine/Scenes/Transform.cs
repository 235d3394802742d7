/*
 * Keeps each object's placement as local position, rotation and scale, and derives the world
 * values from them only when they are read. Setters store a local value and call MarkDirty, which
 * flags this transform and its whole subtree and tells attached colliders. World getters go
 * through UpdateWorld, which rebuilds a flagged cache from the parent's world values, so a read
 * can climb as far as the root. World setters convert into the parent's space and then store
 * locally. SetParent rewires the parent and child links, the scene's root list and the activation
 * state together.
 */
using System.Numerics;

namespace LittleWheels.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent, with the world
/// matrix computed on demand. Re-parenting takes effect at once.
/// </summary>
public sealed class Transform : Component
{
    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    [NonSerialized] private Matrix4x4 _world = Matrix4x4.Identity;
    [NonSerialized] private Quaternion _worldRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _lossyScale = Vector3.One;
    /// <summary>
    /// Starts true so the first read computes the cache. Any write to a local field or to _parent
    /// must be followed by MarkDirty, or this transform and its descendants keep returning old
    /// world values.
    /// </summary>
    [NonSerialized] private bool _worldDirty = true;

    /// <summary>Set whenever this transform or an ancestor moves; the reader clears it.</summary>
    [NonSerialized] public bool hasChanged = true;

    // Registered colliders on this object hear of moves, so bounds and the contact grid stay current.
    [NonSerialized] internal List<Physics2D.Collider2D>? _colliders;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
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
        // Normalizing keeps the stored rotation at unit length, so repeated multiplications, as in
        // Rotate, don't build up drift.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _world.Translation; }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out Matrix4x4 inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            // The world rotation is parent * local, so multiplying by the parent's inverse on the
            // left leaves the local part.
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World scale as the product of the scales up the hierarchy (rotations ignored).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>The right-hand axis in world space.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set
        {
            // Only X and Y count, and the result is a pure turn about Z that replaces the whole
            // world rotation: (0, 1) gives Atan2(1, 0), or 90 degrees. A near-zero vector has no
            // direction and leaves the rotation as it was.
            Vector2 d = new(value.X, value.Y);
            if (d.LengthSquared() < 1e-12f) return;
            Rotation = Engine.Rotation.AboutZ(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only: unlike TransformPoint, position and scale play no part, so the vector keeps
    /// its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Turns about the axis into the screen; negative is clockwise as the viewer sees it.</summary>
    public void Rotate(float x, float y, float z) => LocalRotation = _localRotation * Engine.Rotation.Euler(new Vector3(x, y, z));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        Position = pos;
        Rotation = rot;
    }

    public Transform? Find(string childName)
    {
        foreach (Transform c in _children)
        {
            // Only direct children are compared, and the first match in sibling order wins.
            if (c._owner.name == childName) return c;
        }
        return null;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return _owner._scene?.RootIndexOf(_owner) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            _owner._scene?.MoveRoot(_owner, index);
            return;
        }
        List<Transform> list = _parent._children;
        list.Remove(this);
        // The clamp runs after the removal, so the index refers to the list without this
        // transform: moving A to 2 in [A, B, C] leaves [B, C], then gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform itself, so it counts as its own child; SetParent
        // relies on that to refuse self-parenting as well as cycles.
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Re-parents at once; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{_owner.name}' under its own descendant '{newParent._owner.name}'");
            return;
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // World values must be read before the links change, since afterwards they would be
        // computed under the new parent.
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }
        // Taken before the move because the new ancestors may change it; the last line compares
        // against it.
        bool wasActive = _owner.ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else _owner._scene?.RemoveRoot(_owner);
        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            SceneObject.MoveToScene(_owner, newParent._owner._scene);
        }
        else
        {
            (_owner._scene ?? Runtime.Current.Scenes.ActiveScene)?.AddRoot(_owner);
        }
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                // Fields are written directly so that colliders and children are notified once, by
                // the MarkDirty below, rather than once per property.
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                Matrix4x4.Invert(newParent.LocalToWorldMatrix, out Matrix4x4 inv);
                _localPosition = Vector3.Transform(wp, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                Vector3 ps = newParent.LossyScale;
                // Undoes the per-axis product in UpdateWorld: world scale 6 under a parent scale
                // of 2 gives local 3. A zero parent axis yields 0 through Div instead of infinity
                // or NaN.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty(reparented: true);
        if (wasActive != _owner.ActiveInHierarchy) Runtime.Current.Lifecycle.HierarchyActivationChanged(_owner);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    internal void MarkDirty(bool reparented = false)
    {
        _worldDirty = true;
        hasChanged = true;
        if (_colliders is { } cs)
        {
            // There is no early exit when already dirty, because hasChanged may have been cleared
            // and colliders need to hear of each move.
            for (int i = 0; i < cs.Count; i++) cs[i].TransformChanged(reparented);
        }
        List<Transform> kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty(reparented);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Row-vector order: scale, then rotate, then translate. With scale 2, a 90 degree turn
        // about Z and translation (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), (0, 2, 0),
        // then (5, 2, 0).
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                          Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _world = local * _parent.LocalToWorldMatrix;
            // The quaternion product applies its right operand first, so the parent stands on the
            // left here but on the right in the matrix product above.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>Copies local placement from another transform without touching hierarchy.</summary>
    internal void CopyLocal(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }
}
