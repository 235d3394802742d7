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
    [NonSerialized] internal Action<int>? _onHit;
    public bool[] StageCompletion = new bool[4];
    public static readonly Color ClearCol = new(1f, 1f, 1f, 0f);
    [NonSerialized] internal Routine? _colCor;

    // The sweep restarts every point's fade each frame, so the fade's callbacks are made once per point.
    [NonSerialized] private Color _fadeFrom;
    [NonSerialized] private Color _fadeTo;
    [NonSerialized] private Action<float>? _fadeStep;
    [NonSerialized] private Action? _fadeEnd;

    public void SetVisuals(float scale, Sprite? sprite)
    {
        Sr!.enabled = false;
        Sr.color = ClearCol;
        Sr.sprite = sprite;
        for (int i = 0; i < StageCompletion.Length; i++) StageCompletion[i] = false;
        transform.localScale = new Vector3(scale, scale, scale);
    }

    public void Init(Action<int> onHit, Sprite? stainSprite)
    {
        _onHit = onHit;
        _stainSprite = stainSprite;
    }

    public void CreateFoam()
    {
        Sr!.enabled = true;
        ChangeColor(0.6f, Color.white);
    }

    public void ChangeColor(float duration, Color targetCol)
    {
        if (!isActiveAndEnabled) return;
        _fadeFrom = Sr!.color;
        _fadeTo = targetCol;
        _fadeStep ??= p => Sr!.color = Color.Lerp(_fadeFrom, _fadeTo, p);
        _fadeEnd ??= () =>
        {
            if (_fadeTo.a < 0.01f) Sr!.enabled = false;
            else Sr!.color = _fadeTo;
        };
        // The old fade stops and its handle carries the new one: the sweep restarts it every frame.
        _colCor = RestartCoroutine(_colCor, CorCol.LerpValue01(duration, _fadeStep, _fadeEnd));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("FoamTool"))
        {
            if (StageCompletion[0]) return;
            Sr!.enabled = true;
            ChangeColor(0.1f, Color.white);
            StageCompletion[0] = true;
            _onHit?.Invoke(0);
        }
        else if (other.CompareTag("BrushTool"))
        {
            if (!StageCompletion[1])
            {
                Sr!.color = Color.white.WithAlpha(0.5f);
                StageCompletion[1] = true;
            }
            else if (!StageCompletion[2])
            {
                Sr!.sprite = _stainSprite;
                StageCompletion[2] = true;
                _onHit?.Invoke(1);
            }
        }
        else if (other.CompareTag("WaterTool"))
        {
            if (StageCompletion[3]) return;
            ChangeColor(0.2f, ClearCol);
            StageCompletion[3] = true;
            _onHit?.Invoke(2);
        }
    }
}
