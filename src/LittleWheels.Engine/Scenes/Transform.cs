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
    [NonSerialized] private bool _worldDirty = true;

    /// <summary>Set whenever this transform or an ancestor moves; the reader clears it.</summary>
    [NonSerialized] public bool hasChanged = true;

    // Registered colliders on this object hear of moves, so bounds and the contact grid stay current.
    [NonSerialized] internal List<Physics2D.Collider2D>? _colliders;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;
    public Transform GetChild(int index) => _children[index];
    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { UpdateWorld(); return _world.Translation; }
        set
        {
            if (_parent is null)
            {
                localPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out Matrix4x4 inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary>World scale as the product of the scales up the hierarchy (rotations ignored).</summary>
    public Vector3 lossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return _world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>The right-hand axis in world space.</summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set
        {
            Vector2 d = new(value.X, value.Y);
            if (d.LengthSquared() < 1e-12f) return;
            rotation = Rotation.AboutZ(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns about the axis into the screen; negative is clockwise as the viewer sees it.</summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * Rotation.Euler(new Vector3(x, y, z));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Transform? Find(string childName)
    {
        foreach (Transform c in _children)
        {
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
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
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
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        bool wasActive = _owner.activeInHierarchy;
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
            (_owner._scene ?? Runtime.Current.Scenes.activeScene)?.AddRoot(_owner);
        }
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                Matrix4x4.Invert(newParent.localToWorldMatrix, out Matrix4x4 inv);
                _localPosition = Vector3.Transform(wp, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty(reparented: true);
        if (wasActive != _owner.activeInHierarchy) Runtime.Current.Lifecycle.HierarchyActivationChanged(_owner);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    internal void MarkDirty(bool reparented = false)
    {
        _worldDirty = true;
        hasChanged = true;
        if (_colliders is { } cs)
        {
            for (int i = 0; i < cs.Count; i++) cs[i].TransformChanged(reparented);
        }
        List<Transform> kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty(reparented);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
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
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
            _lossyScale = _parent.lossyScale * _localScale;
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
