using LittleWheels.Engine;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>A short notice for the grown-up that shows, stays long enough to read and fades away by itself.</summary>
public sealed class FlashNotice : Component
{
    public const float ShowTime = 4f;

    internal Canvas? _canvas;
    internal CanvasGroup? _fade;
    internal Routine? _cor;

    public bool Shown => _canvas.Alive() && _canvas!.IsActiveAndEnabled;

    public void Flash()
    {
        if (_canvas is null) return;
        _canvas.Enabled = true;
        StopCoroutine(_cor);
        CanvasGroup? fade = _fade;
        // Fully there for the first part, then fading: the same shape as the no-video notice, for longer.
        _cor = StartCoroutine(CorCol.LerpValue01(ShowTime, p =>
        {
            if (fade is not null) fade.alpha = Mathf.Clamp01((1f - p * p) * 1.5f);
        }, Hide));
    }

    public void Hide()
    {
        StopCoroutine(_cor);
        if (_canvas is not null) _canvas.Enabled = false;
    }
}
