using LittleWheels.Engine;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>A window that fades in and out over its canvas group.</summary>
public class BaseWindow : Component
{
    public const float FadeTime = 0.35f;

    internal Canvas? _canvas;
    internal CanvasGroup? _canvasGroup;
    internal Routine? _fadeCor;

    [NonSerialized] private bool _closing;

    /// <summary>Fading out: still drawn, but no longer open and no longer catching taps.</summary>
    public bool Closing => _closing;

    /// <summary>On screen and not on its way out.</summary>
    public bool Shown => _canvas.Alive() && _canvas!.IsActiveAndEnabled && !_closing;

    public virtual void OnFadedIn() { }

    /// <summary>The window of this canvas is fading out: still drawn, but no longer open.</summary>
    public static bool IsClosing(Canvas canvas) => canvas.GameObject.GetComponent<BaseWindow>() is { Closing: true };

    /// <summary>Shows or hides a window's canvas, fading where it has a <see cref="BaseWindow"/>.</summary>
    public static void Show(Canvas? canvas, bool active)
    {
        if (!canvas.Alive()) return;
        if (canvas!.GameObject.GetComponent<BaseWindow>() is { } window) window.Show(active);
        else canvas.Enabled = active;
    }

    public void SetState(bool active)
    {
        StopCoroutine(_fadeCor);
        SetClosing(false);
        if (_canvas is not null) _canvas.Enabled = active;
        if (active && _canvasGroup is not null) _canvasGroup.alpha = 1f;
    }

    public void SetStateAnimated(bool active)
    {
        if (active && _canvas is not null) _canvas.Enabled = true;
        StopCoroutine(_fadeCor);
        SetClosing(!active);
        CanvasGroup? group = _canvasGroup;
        _fadeCor = StartCoroutine(CorCol.LerpValue01(FadeTime, p =>
        {
            if (group is not null) group.alpha = Mathf.Clamp01(active ? p : 1f - p);
        }, () =>
        {
            if (active) OnFadedIn();
            else
            {
                if (_canvas is not null) _canvas.Enabled = false;
                SetClosing(false);
            }
        }));
    }

    /// <summary>Fades in a hidden window or out a shown one; a window already as asked is left as it is.</summary>
    public void Show(bool active)
    {
        if (active == Shown) return;
        if (!active && !(_canvas.Alive() && _canvas!.Enabled)) return;
        SetStateAnimated(active);
    }

    private void SetClosing(bool closing)
    {
        _closing = closing;
        if (_canvasGroup is not null) _canvasGroup.blocksRaycasts = !closing;
    }
}
