using System.Numerics;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Skeletal;

/// <summary>
/// Plays named animations made of simple transform motions on child parts, on one track (0). Time runs at
/// game time times <see cref="timeScale"/>; 0 freezes the pose. Parts are found by name under this object,
/// and each part's rest pose is taken the first time an animation moves it.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    public List<SkeletonClip> animations = new();

    /// <summary>Played at the first update when nothing was set before.</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;

    /// <summary>Speed of the animation clock; 0 freezes, 1 is normal.</summary>
    public float timeScale = 1f;

    private string? _current;
    private bool _loop;
    private float _time;
    private int _sortingOrder;
    private List<PartRest> _rest = new();

    // Parts of the current clip's motions, found again after a clone or a new animation.
    [NonSerialized] private Transform?[]? _bound;
    [NonSerialized] private PartRest?[]? _boundRest;
    [NonSerialized] private SkeletonClip? _boundClip;

    [Serializable]
    private sealed class PartRest
    {
        public Transform? part;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 scale = Vector3.One;
    }

    /// <summary>Name of the animation on track 0, or none.</summary>
    public string? CurrentAnimation => _current;

    public bool Loop => _loop;

    /// <summary>Seconds of animation time since the current animation was set.</summary>
    public float TrackTime => _time;

    /// <summary>
    /// Drawing order of the whole figure: changing it shifts the sorting order of every renderer under this
    /// object by the same amount, so the parts keep their order among themselves.
    /// </summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            int delta = value - _sortingOrder;
            _sortingOrder = value;
            if (delta == 0) return;
            foreach (Renderer r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder += delta;
        }
    }

    public SkeletonClip? FindAnimation(string name)
    {
        for (int i = 0; i < animations.Count; i++)
        {
            if (animations[i]?.name == name) return animations[i];
        }
        return null;
    }

    /// <summary>Starts <paramref name="name"/> from its beginning on track 0; false when there is no such animation.</summary>
    public bool SetAnimation(int trackIndex, string name, bool loop)
    {
        if (trackIndex != 0)
        {
            Log.Warning($"Skeleton '{GameObject.name}' has only track 0; ignored track {trackIndex}");
            return false;
        }
        SkeletonClip? clip = FindAnimation(name);
        if (clip is null)
        {
            Log.Warning($"Skeleton '{GameObject.name}' has no animation '{name}'");
            return false;
        }
        RestoreRestPose();
        _current = name;
        _loop = loop;
        _time = 0f;
        _boundClip = null;
        Apply();
        return true;
    }

    /// <summary>Stops the animation and puts every moved part back in its rest pose.</summary>
    public void ClearTrack(int trackIndex = 0)
    {
        if (trackIndex != 0) return;
        RestoreRestPose();
        _current = null;
        _boundClip = null;
        _time = 0f;
    }

    protected internal override void Update()
    {
        if (_current is null && !string.IsNullOrEmpty(startingAnimation))
        {
            SetAnimation(0, startingAnimation, startingLoop);
            return;
        }
        if (_current is null || timeScale == 0f) return;
        _time += Time.DeltaTime * timeScale;
        Apply();
    }

    private void Apply()
    {
        SkeletonClip? clip = _current is null ? null : (_boundClip ?? FindAnimation(_current));
        if (clip is null) return;
        if (!ReferenceEquals(clip, _boundClip) || _bound is null || _bound.Length != clip.motions.Count) Bind(clip);
        List<SkeletonMotion> motions = clip.motions;
        for (int i = 0; i < motions.Count; i++)
        {
            Transform? part = _bound![i];
            if (part is null || part._destroyed) continue;
            SkeletonMotion m = motions[i];
            PartRest rest = _boundRest![i]!;
            float v = m.ValueAt(_time, _loop);
            switch (m.property)
            {
                case SkeletonProperty.Rotation: part.LocalRotation = rest.rotation * Rotation.AboutZ(v); break;
                case SkeletonProperty.X: part.LocalPosition = part.LocalPosition.WithX(rest.position.X + v); break;
                case SkeletonProperty.Y: part.LocalPosition = part.LocalPosition.WithY(rest.position.Y + v); break;
                case SkeletonProperty.ScaleX: part.LocalScale = part.LocalScale.WithX(rest.scale.X * v); break;
                case SkeletonProperty.ScaleY: part.LocalScale = part.LocalScale.WithY(rest.scale.Y * v); break;
            }
        }
    }

    private void Bind(SkeletonClip clip)
    {
        _boundClip = clip;
        _bound = new Transform?[clip.motions.Count];
        _boundRest = new PartRest?[clip.motions.Count];
        for (int i = 0; i < _bound.Length; i++)
        {
            string name = clip.motions[i]?.part ?? "";
            Transform? part = FindPart(Transform, name);
            if (part is null)
            {
                Log.Warning($"Skeleton '{GameObject.name}': no part '{name}' for animation '{clip.name}'");
                continue;
            }
            PartRest? rest = FindRest(part);
            if (rest is null)
            {
                rest = new PartRest
                {
                    part = part, position = part.LocalPosition, rotation = part.LocalRotation, scale = part.LocalScale,
                };
                _rest.Add(rest);
            }
            _bound[i] = part;
            _boundRest[i] = rest;
        }
    }

    private PartRest? FindRest(Transform part)
    {
        for (int i = 0; i < _rest.Count; i++)
        {
            if (ReferenceEquals(_rest[i].part, part)) return _rest[i];
        }
        return null;
    }

    private void RestoreRestPose()
    {
        foreach (PartRest r in _rest)
        {
            if (r.part is null || r.part._destroyed) continue;
            r.part.LocalPosition = r.position;
            r.part.LocalRotation = r.rotation;
            r.part.LocalScale = r.scale;
        }
    }

    private static Transform? FindPart(Transform root, string name)
    {
        IReadOnlyList<Transform> kids = root.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].GameObject.name == name) return kids[i];
        }
        for (int i = 0; i < kids.Count; i++)
        {
            Transform? deeper = FindPart(kids[i], name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
