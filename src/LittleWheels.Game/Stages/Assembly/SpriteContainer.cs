using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>Pictures of one scene vehicle and its shadow; a data holder that the stages do not read.</summary>
public class SpriteContainer : Component
{
    internal Sprite?[] _sprites = Array.Empty<Sprite?>();
    internal Sprite?[] _sameSprites = Array.Empty<Sprite?>();
    internal Sprite? _shadow;

    protected override void Awake()
    {
        _sprites = _sprites.Where(s => s is not null).ToArray();
        _sameSprites = _sameSprites.Where(s => s is not null).ToArray();
    }

    public Sprite?[] GetSprites() => _sprites;

    public Sprite? GetShadow() => _shadow;

    /// <summary>The indices of <see cref="_sprites"/> whose picture also occurs among the same sprites, in ascending order.</summary>
    public int[] GetSamePositions()
    {
        var same = new List<int>();
        for (int i = 0; i < _sprites.Length; i++)
        {
            if (_sameSprites.Contains(_sprites[i])) same.Add(i);
        }
        return same.ToArray();
    }
}
