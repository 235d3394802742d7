using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>One spot of the paint shop: takes the colour of the paint gun that touches it and reports once.</summary>
public class PaintPoint : Component
{
    public Color CurrentColor;
    public SpriteRenderer? Sr;
    [NonSerialized] internal Action<PaintPoint>? _onRecolored;
    internal bool _changed;
    internal Color _startCol;
    [NonSerialized] internal Routine? _colCor;

    public const float SprayFadeTime = 0.25f;
    private const float SameColourSqr = 1e-10f;

    // Built once per spot, so spraying allocates no callbacks.
    [NonSerialized] private Color _fadeFrom;
    [NonSerialized] private Color _fadeTo;
    [NonSerialized] private Action<float>? _fadeStep;
    [NonSerialized] private Action? _fadeEnd;

    public void SetVisuals(float scale, float rotation, Color startColor, Sprite? sprite)
    {
        // A fade still running from the previous layout would otherwise report into the new count.
        StopCoroutine(_colCor);
        _colCor = null;
        Sr!.Enabled = false;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        Transform.Rotate(0f, 0f, rotation);
        Sr.Color = startColor;
        _startCol = startColor;
        Sr.sprite = sprite;
        _changed = false;
    }

    public void Init(Action<PaintPoint>? onRecolored) => _onRecolored = onRecolored;

    public void ChangeColor(float duration, Color targetCol)
    {
        if (!IsActiveAndEnabled) return;
        _fadeFrom = Sr!.Color;
        _fadeTo = targetCol;
        _fadeStep ??= p => Sr!.Color = Color.Lerp(_fadeFrom, _fadeTo, p);
        _fadeEnd ??= FadeEnded;
        _colCor = RestartCoroutine(_colCor, CorCol.LerpValue01(duration, _fadeStep, _fadeEnd));
    }

    private void FadeEnded()
    {
        _colCor = null;
        if (_fadeTo.A < 0.01f) Sr!.Enabled = false;
        else Sr!.Color = _fadeTo;
        CurrentColor = _fadeTo;
        if (_changed) return;
        _changed = true;
        _onRecolored?.Invoke(this);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        PaintTool? gun = other.Transform.Parent?.GetComponent<PaintTool>();
        if (gun is null) return;
        // The shown colour, not CurrentColor: after a re-layout that still holds the erased colour.
        if (Vector4.DistanceSquared(Sr!.Color.ToVector4(), gun.ToolColor.ToVector4()) < SameColourSqr) return;
        Sr.Enabled = true;
        ChangeColor(SprayFadeTime, gun.ToolColor);
    }
}
