using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Visuals;

/// <summary>
/// A mirrored copy beside a backdrop that follows the backdrop's picture: stages that change their backdrop (a
/// vehicle category of its own) keep both sides of a wide screen filled with the same picture.
/// </summary>
public class MirroredSide : Component
{
    internal SpriteRenderer? _source;
    internal SpriteRenderer? _copy;
    /// <summary>-1 on the left of the backdrop, 1 on its right.</summary>
    internal float _side = 1f;

    protected override void LateUpdate()
    {
        if (_source is null || _copy is null || ReferenceEquals(_copy.sprite, _source.sprite)) return;
        _copy.sprite = _source.sprite;
        if (_source.sprite is { } s) Transform.LocalPosition = new Vector3(_side * s.Size.X, 0f, 0f);
    }
}
