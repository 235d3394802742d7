using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Interaction;

/// <summary>
/// Slides a strip wider (or taller) than its window along one axis, by finger drag inside the travel range or
/// by two arrow buttons that jump one view size. Progress 0 puts the strip's start in view, 1 its end.
/// </summary>
public class Scrollable : Component
{
    public const float JumpTime = 0.25f;

    internal float _progress;
    internal bool _vertical;
    internal SceneObject? _leftArrow;
    internal SceneObject? _rightArrow;
    internal ColliderButton? _leftButton;
    internal ColliderButton? _rightButton;
    internal SceneObject? _downArrow;
    internal SceneObject? _upArrow;
    internal ColliderButton? _downButton;
    internal ColliderButton? _upButton;
    internal Transform? _tgTransform;
    private Rect _scrollBounds;
    private Vector2 _viewSize;
    private bool _isDragging;
    private Rect _curBounds;
    private float _relativeScreenSize;
    private bool _isScrollingButton;
    private Camera? _mainCam;
    private Vector3 _lastPos;

    // Kept so that a jump allocates only its routine.
    [NonSerialized] private float _jumpFrom;
    [NonSerialized] private float _jumpTo;
    [NonSerialized] private Action<float>? _jumpStep;
    [NonSerialized] private Action? _jumpDone;

    public bool IsDragging => _isDragging;
    public bool IsJumping => _isScrollingButton;
    public float RelativeScreenSize => _relativeScreenSize;

    protected override void Awake() => _mainCam = Camera.Main;

    public void Init(Transform tgTransform, Vector2 scrollSize, Vector2 viewSize, float startProgress)
    {
        _tgTransform = tgTransform;
        _progress = startProgress;
        _viewSize = viewSize;
        Vector3 c = Transform.Position;
        _scrollBounds = Centred(new Vector2(c.X, c.Y), scrollSize);
        _curBounds = Centred(new Vector2(c.X, c.Y), scrollSize - viewSize);
        if (_leftArrow is not null && _rightArrow is not null)
        {
            Wire(_leftButton, true);
            Wire(_rightButton, false);
            _relativeScreenSize = viewSize.X / _curBounds.Width;
        }
        else if (_downArrow is not null && _upArrow is not null)
        {
            Wire(_downButton, true);
            Wire(_upButton, false);
            _relativeScreenSize = viewSize.Y / _curBounds.Height;
        }
    }

    private void Wire(ColliderButton? button, bool leftUp)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(leftUp ? () => ScrollLeftDown(true) : () => ScrollLeftDown(false));
    }

    private static Rect Centred(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);

    public void SetProgress(float progress) => _progress = progress;

    /// <summary>Jumps one view towards the start (<paramref name="leftUp"/>) or the end, unless a jump is running.</summary>
    public void ScrollLeftDown(bool leftUp)
    {
        if (_isScrollingButton) return;
        _isScrollingButton = true;
        _jumpFrom = _progress;
        _jumpTo = leftUp ? _progress - _relativeScreenSize : _progress + _relativeScreenSize;
        _jumpStep ??= t =>
        {
            AnimationCurve? curve = CurveCol.Instance?.EaseInOut;
            float k = curve is null ? Mathf.Clamp01(t) : curve.Evaluate(t);
            _progress = Mathf.LerpUnclamped(_jumpFrom, _jumpTo, k);
        };
        _jumpDone ??= () => _isScrollingButton = false;
        StartCoroutine(CorCol.LerpValue01(JumpTime, _jumpStep, _jumpDone));
    }

    protected override void OnDisable() => _isScrollingButton = false;

    protected override void Update()
    {
        _progress = Mathf.Clamp01(_progress);
        float d = 0f;
        if (!_isScrollingButton && !Poll(ref d)) return;
        if (_isDragging)
        {
            // The range's half length stands for its far coordinate, so a strip off the origin drags as one on it.
            float half = (_vertical ? _curBounds.Height : _curBounds.Width) / 2f;
            if (half > 0f) _progress += Mathf.Clamp01(MathF.Abs(d) / (2f * half)) * MathF.Sign(d);
        }
        Place();
    }

    /// <summary>Reads touch 0; false when the touch is outside the travel range (the strip stays put this frame).</summary>
    private bool Poll(ref float d)
    {
        if (Input.TouchCount == 0)
        {
            _isDragging = false;
            return true;
        }
        Camera? cam = _mainCam.Alive() ? _mainCam : (_mainCam = Camera.Main);
        if (cam is null) return true;
        Touch touch = Input.GetTouch(0);
        Vector3 p = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        p.Z = 0f;
        if (!_curBounds.Contains(new Vector2(p.X, p.Y))) return false;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _isDragging = true;
                break;
            case TouchPhase.Moved:
                if (_isDragging) d = _vertical ? _lastPos.Y - p.Y : _lastPos.X - p.X;
                else _isDragging = true;
                break;
            default:
                // A finger that rests counts as let go.
                _isDragging = false;
                return true;
        }
        _lastPos = p;
        return true;
    }

    internal void Place()
    {
        if (_tgTransform is not null)
        {
            Vector2 max = new(_curBounds.XMax, _curBounds.YMax);
            Vector2 min = new(_curBounds.XMin, _curBounds.YMin);
            Vector2 at = Vector2.Lerp(max, min, _progress);
            Vector2 centre = _curBounds.Center;
            _tgTransform.Position = _vertical ? new Vector3(centre.X, at.Y, 0f) : new Vector3(at.X, centre.Y, 0f);
        }
        _leftArrow?.SetActive(_progress > 0.01f);
        _rightArrow?.SetActive(_progress < 0.99f);
    }
}
