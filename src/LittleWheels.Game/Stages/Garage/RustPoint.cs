/*
 * Fades a rust patch while a collider tagged FoamTool stays in its trigger, keeps the progress
 * when contact breaks, and reports through Init's callbacks until SetVisuals rearms it.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>One rust patch on the body; the sander wears it away while it stays in contact.</summary>
public class RustPoint : Component
{
    public Color CurrentColor;
    public SpriteRenderer? Sr;
    [NonSerialized] internal Action? _onDerusted;
    [NonSerialized] internal Action? _onEntered;
    /// <summary>
    /// Share of the cleaning done, not seconds; wear stops once it passes 1.
    /// </summary>
    internal float _cleaningProgress;
    internal bool _changed;
    internal static readonly Color _startColor = new(1f, 1f, 1f, 0.6f);
    internal static readonly Color _clearCol = new(1f, 1f, 1f, 0f);

    /// <summary>Seconds of contact that clear a patch.</summary>
    public const float CleaningTime = 0.3f;

    public void SetVisuals(float scale, float rotation, Sprite? sprite)
    {
        Transform.LocalScale = new Vector3(scale, scale, scale);
        Transform.Rotate(0f, 0f, rotation);
        Sr!.sprite = sprite;
        Sr.Enabled = true;
        Sr.Color = _startColor;
        _changed = false;
        _cleaningProgress = 0f;
        CurrentColor = _startColor;
    }

    public void Init(Action? onDerusted, Action? onEntered)
    {
        _onDerusted = onDerusted;
        _onEntered = onEntered;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag("FoamTool")) return;
        // Tested before the cut-off below, so a long frame that jumps from 0.7 to 1.1 still
        // reports on the next contact step.
        if (_cleaningProgress > 0.75f && !_changed)
        {
            CurrentColor = _clearCol;
            _onDerusted?.Invoke();
            _changed = true;
        }
        if (_cleaningProgress > 1f) return;
        _cleaningProgress += Time.DeltaTime / CleaningTime;
        // At progress 0.75, about 0.225 s of contact, alpha is down to 0.6 * 0.25 = 0.15.
        Color c = Color.Lerp(_startColor, _clearCol, _cleaningProgress);
        Sr!.Color = c;
        CurrentColor = c;
        // Repeats on each contact step that wears the patch, not just the first touch.
        _onEntered?.Invoke();
    }
}
