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

    public virtual void OnFadedIn() { }

    public void SetState(bool active)
    {
        if (_canvas is not null) _canvas.enabled = active;
        if (active && _canvasGroup is not null) _canvasGroup.alpha = 1f;
    }

    public void SetStateAnimated(bool active)
    {
        if (active && _canvas is not null) _canvas.enabled = true;
        StopCoroutine(_fadeCor);
        CanvasGroup? group = _canvasGroup;
        _fadeCor = StartCoroutine(CorCol.LerpValue01(FadeTime, p =>
        {
            if (group is not null) group.alpha = Mathf.Clamp01(active ? p : 1f - p);
        }, () =>
        {
            if (active) OnFadedIn();
            else if (_canvas is not null) _canvas.enabled = false;
        }));
    }
}
