using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Visuals;

/// <summary>A flip-book: shows its images in turn, one every <see cref="_delayBetweenFrames"/> seconds (beacons, drops, steam).</summary>
public class SpriteAnimator : Component
{
    internal SpriteRenderer? _spriteRenderer;
    internal Sprite?[] _sprites = Array.Empty<Sprite?>();
    internal float _delayBetweenFrames = 0.1f;
    private float t;
    private int _curSpriteNum;

    protected override void Update()
    {
        t += Time.DeltaTime / _delayBetweenFrames;
        if (t <= 1f) return;
        // The leftover is dropped, so each image stays a little longer than the delay.
        t = 0f;
        if (_sprites.Length == 0) return;
        if (_curSpriteNum >= _sprites.Length) _curSpriteNum = 0;
        if (_spriteRenderer is not null) _spriteRenderer.sprite = _sprites[_curSpriteNum];
        _curSpriteNum = (_curSpriteNum + 1) % _sprites.Length;
    }
}
