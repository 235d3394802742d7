/*
 * Takes one foam patch through foaming, two brush strokes and rinsing as tagged tools enter its
 * trigger. SetVisuals resets a pooled patch and Init supplies the callback and stain sprite;
 * OnTriggerEnter2D then sets a flag and reports the step through _onHit. A flag blocks only a
 * repeat of its own step, and the one enforced order is that of the two strokes. Fades share a
 * single routine handle, so a new one replaces the old.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>One patch of foam on the vehicle; remembers which washing steps it has been through.</summary>
public class FoamPoint : Component
{
    public SpriteRenderer? Sr;
    internal Sprite? _stainSprite;
    [NonSerialized] internal Action<WashStep>? _onHit;
    public bool[] StageCompletion = new bool[4];

    /// <summary>What each flag of <see cref="StageCompletion"/> records.</summary>
    public const int Foamed = 0, BrushedOnce = 1, BrushedTwice = 2, Rinsed = 3;
    public static readonly Color ClearCol = new(1f, 1f, 1f, 0f);
    [NonSerialized] internal Routine? _colCor;

    // The sweep restarts every point's fade each frame, so the fade's callbacks are made once per point.
    [NonSerialized] private Color _fadeFrom;
    [NonSerialized] private Color _fadeTo;
    [NonSerialized] private Action<float>? _fadeStep;
    [NonSerialized] private Action? _fadeEnd;

    public void SetVisuals(float scale, Sprite? sprite)
    {
        Sr!.Enabled = false;
        Sr.Color = ClearCol;
        Sr.sprite = sprite;
        // Cleared flags let a reused patch go through the wash again.
        for (int i = 0; i < StageCompletion.Length; i++) StageCompletion[i] = false;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    public void Init(Action<WashStep> onHit, Sprite? stainSprite)
    {
        _onHit = onHit;
        _stainSprite = stainSprite;
    }

    /// <summary>
    /// Shows the foam without setting Foamed or calling _onHit, so a foam tool can still report
    /// this patch.
    /// </summary>
    public void CreateFoam()
    {
        Sr!.Enabled = true;
        ChangeColor(0.6f, Color.white);
    }

    /// <summary>
    /// Fades from the colour shown now. On an inactive patch it does nothing, and the colour stays
    /// as it was.
    /// </summary>
    public void ChangeColor(float duration, Color targetCol)
    {
        if (!IsActiveAndEnabled) return;
        _fadeFrom = Sr!.Color;
        _fadeTo = targetCol;
        // Reads the fields, not captured values, so one delegate serves every later fade.
        _fadeStep ??= p => Sr!.Color = Color.Lerp(_fadeFrom, _fadeTo, p);
        _fadeEnd ??= () =>
        {
            // A patch faded to clear is switched off instead of being drawn invisibly.
            if (_fadeTo.A < 0.01f) Sr!.Enabled = false;
            else Sr!.Color = _fadeTo;
        };
        // The old fade stops and its handle carries the new one: the sweep restarts it every frame.
        _colCor = RestartCoroutine(_colCor, CorCol.LerpValue01(duration, _fadeStep, _fadeEnd));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("FoamTool"))
        {
            if (StageCompletion[Foamed]) return;
            Sr!.Enabled = true;
            ChangeColor(0.1f, Color.white);
            StageCompletion[Foamed] = true;
            _onHit?.Invoke(WashStep.Foam);
        }
        else if (other.CompareTag("BrushTool"))
        {
            // The first stroke only makes the foam half transparent and reports nothing; the
            // second shows the stain and reports Brush, so each patch counts once.
            if (!StageCompletion[BrushedOnce])
            {
                Sr!.Color = Color.white.WithAlpha(0.5f);
                StageCompletion[BrushedOnce] = true;
            }
            else if (!StageCompletion[BrushedTwice])
            {
                Sr!.sprite = _stainSprite;
                StageCompletion[BrushedTwice] = true;
                _onHit?.Invoke(WashStep.Brush);
            }
        }
        else if (other.CompareTag("WaterTool"))
        {
            if (StageCompletion[Rinsed]) return;
            ChangeColor(0.2f, ClearCol);
            StageCompletion[Rinsed] = true;
            _onHit?.Invoke(WashStep.Water);
        }
    }
}
