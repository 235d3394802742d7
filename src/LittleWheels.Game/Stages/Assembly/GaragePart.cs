using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// One entry of a garage belt: grows to its real size while dragged and, wherever it is let go,
/// shrinks back to belt size and reports the drop place it landed on (or a miss) to its stage.
/// </summary>
public class GaragePart : BaseDraggable
{
    public int Id;
    internal List<Transform> _targetPositions = new();
    internal Vector3 _scaleOnBelt = Vector3.One;
    internal Vector3 _origScale = Vector3.One;
    internal SpriteRenderer? _spriteRenderer;
    internal Color _startColor = Color.white;
    internal Routine? _scaleCor;
    public static float PartsSnapDistance = 2f;

    /// <summary>
    /// When set, the drop goes to the nearest place in reach instead of the first one listed, for places that lie
    /// closer together than the reach (sticker places), where the first one would take every drop meant for its neighbour.
    /// </summary>
    internal bool _nearestInReach;

    public const float PickMargin = 0.4f;

    public Sprite? CurSprite => _spriteRenderer?.sprite;

    public void Init(int id, int layerOrder, Color startColor, Sprite? sprite, Vector3 origScale, List<Transform> targetPos,
        Action<int, int>? suc, Action<int>? miss)
    {
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        GameObject.name = sprite?.name ?? GameObject.name;
        if (_spriteRenderer is not null)
        {
            _spriteRenderer.sprite = sprite;
            _spriteRenderer.SortingOrder = layerOrder;
            _spriteRenderer.Color = startColor;
        }
        _startColor = startColor;
        Id = id;
        _origScale = origScale;
        _targetPositions = targetPos;
        if (suc is not null) OnSuccess += suc;
        if (miss is not null) OnMiss += miss;
        if (GetComponent<BoxCollider2D>() is { } box && _spriteRenderer?.sprite is { } s)
        {
            // A little larger than the picture, so that a small finger still catches it.
            box.Size = s.Size + new Vector2(PickMargin, PickMargin);
            box.Offset = new Vector2(s.LocalBounds.Center.X, s.LocalBounds.Center.Y);
            Collider ??= box;
        }
    }

    /// <summary>Smallest pick area on the belt, in world units: enough for a small finger however small the picture.</summary>
    public const float MinPickSize = 1.6f;

    public void SetBeltScale(Vector3 scale)
    {
        _scaleOnBelt = scale;
        if (GetComponent<BoxCollider2D>() is not { } box || _spriteRenderer?.sprite is not { } s) return;
        float sx = Math.Max(Math.Abs(scale.X), 1e-3f), sy = Math.Max(Math.Abs(scale.Y), 1e-3f);
        box.Size = new Vector2(Math.Max(s.Size.X + PickMargin, MinPickSize / sx), Math.Max(s.Size.Y + PickMargin, MinPickSize / sy));
    }

    public Vector3 GetBeltScale() => _scaleOnBelt;

    public void SetStateToBelt()
    {
        StopCoroutine(_scaleCor);
        _scaleCor = null;
        Transform.LocalScale = _scaleOnBelt;
        if (_spriteRenderer is not null) _spriteRenderer.Color = _startColor;
    }

    public Vector2 GetRenderSize() => _spriteRenderer?.Size ?? Vector2.Zero;

    public override void OnDragStart()
    {
        base.OnDragStart();
        HintController.RestartHint();
        StopCoroutine(_scaleCor);
        Vector3 from = _scaleOnBelt;
        Vector3 to = _origScale;
        _scaleCor = StartCoroutine(CorCol.LerpValue01(0.35f, p =>
        {
            float a = CurveCol.Instance?.FastIn.Evaluate(Math.Min(p, 1f)) ?? Math.Min(p, 1f);
            Transform.LocalScale = Vector3.Lerp(from, to, a);
        }, null));
    }

    public override void OnControlRelease(Vector3 position)
    {
        base.OnControlRelease(position);
        HintController.RestartHint();
        SetStateToBelt();
        int place = FindPlace(position);
        if (place >= 0) OnSuccess?.Invoke(Id, place);
        else OnMiss?.Invoke(Id);
    }

    /// <summary>A cancelled touch counts as a miss: the entry goes back to its slot on the belt.</summary>
    protected override void OnDragCancelled()
    {
        OnDrag?.Invoke(false);
        SetStateToBelt();
        OnMiss?.Invoke(Id);
    }

    /// <summary>The index of the drop place that takes a release at <paramref name="position"/>, or −1.</summary>
    public int FindPlace(Vector3 position)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _targetPositions.Count; i++)
        {
            Transform? t = _targetPositions[i];
            if (!t.Alive()) continue;
            Vector3 p = t.Position;
            float distance = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(position.X, position.Y));
            if (distance >= PartsSnapDistance) continue;
            if (!_nearestInReach) return i;
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }
}
