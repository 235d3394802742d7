using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Levels;

/// <summary>
/// The picture book's row of vehicle pictures. It shows as many whole pictures as fit between its two arrows on
/// the screen it is on, hides the ones outside that window, marks the vehicle on the page and keeps it in view.
/// A tap on a picture asks the book for that vehicle.
/// </summary>
public class VehicleStrip : Component
{
    /// <summary>Room for an arrow beside the window: its radius and the gap to the nearest picture.</summary>
    public const float ArrowRoom = 1.4f;
    /// <summary>What is kept clear at each side of the screen.</summary>
    public const float EdgeMargin = 0.4f;
    public const float MarkScale = 1.15f;
    /// <summary>How high the band is in which a finger drags the strip.</summary>
    public const float DragBand = 1.8f;

    internal Scrollable? _scroll;
    internal Transform? _strip;
    internal Transform[] _pictures = Array.Empty<Transform>();
    internal string[] _names = Array.Empty<string>();
    internal LineRenderer? _shelf;
    internal Transform? _leftArrow;
    internal Transform? _rightArrow;
    internal float _spacing = 2.9f;
    internal float _pictureScale = 0.44f;
    internal float _height = 1.4f;
    /// <summary>The picture of the vehicle on the page, or -1.</summary>
    internal int _current = -1;

    [NonSerialized] private float _laidOutFor = -1f;
    [NonSerialized] private float _view;
    [NonSerialized] private Camera? _cam;

    /// <summary>Whole pictures in the window.</summary>
    public int Shown { get; private set; }

    public float ViewWidth => _view;

    public int IndexOf(string templateName) => Array.IndexOf(_names, templateName);

    protected override void Start() => LayOut();

    protected override void OnDisable()
    {
        // The book starts again at its first vehicle: so does the strip.
        _current = -1;
        _scroll?.SetProgress(0f);
        _laidOutFor = -1f;
    }

    /// <summary>Marks the vehicle now on the page and slides the strip so that its picture is in the window.</summary>
    public void Show(string templateName)
    {
        _current = IndexOf(templateName);
        for (int i = 0; i < _pictures.Length; i++)
        {
            float s = _pictureScale * (i == _current ? MarkScale : 1f);
            _pictures[i].LocalScale = new Vector3(s, s, 1f);
        }
        if (_current >= 0 && !InWindow(_current)) ScrollTo(_current);
    }

    /// <summary>The progress that puts whole pictures in the window with <paramref name="index"/> among them, near its middle.</summary>
    public float ProgressFor(int index)
    {
        int n = _pictures.Length;
        float travel = n * _spacing - _view;
        if (travel <= 1e-4f) return 0f;
        int first = Math.Clamp(index - (Shown - 1) / 2, 0, Math.Max(0, n - Shown));
        return Math.Clamp(first * _spacing / travel, 0f, 1f);
    }

    private void ScrollTo(int index)
    {
        if (_scroll is null) return;
        _scroll.SetProgress(ProgressFor(index));
        _scroll.Place();
        UpdateVisibility();
    }

    public bool InWindow(int index)
    {
        if (index < 0 || index >= _pictures.Length) return false;
        float dx = _pictures[index].Position.X - Transform.Position.X;
        return MathF.Abs(dx) <= _view / 2f - _spacing * 0.45f;
    }

    protected override void LateUpdate()
    {
        Camera? cam = _cam.Alive() ? _cam : (_cam = Camera.Main);
        if (cam is not null && MathF.Abs(cam.Aspect - _laidOutFor) > 1e-3f) LayOut();
        UpdateVisibility();
    }

    private void UpdateVisibility()
    {
        for (int i = 0; i < _pictures.Length; i++)
        {
            bool show = InWindow(i);
            if (_pictures[i].GameObject.ActiveSelf != show) _pictures[i].GameObject.SetActive(show);
        }
    }

    /// <summary>Sizes the window to the screen: whole pictures between two arrows, all inside the screen's edges.</summary>
    private void LayOut()
    {
        Camera? cam = _cam.Alive() ? _cam : (_cam = Camera.Main);
        if (cam is null || _scroll is null || _strip is null) return;
        _laidOutFor = cam.Aspect;
        int n = _pictures.Length;
        float halfScreen = cam.orthographicSize * cam.Aspect;
        float room = 2f * (halfScreen - EdgeMargin - ArrowRoom);
        Shown = Math.Clamp((int)MathF.Floor(room / _spacing), 1, Math.Max(1, n));
        _view = Shown * _spacing;
        float arrowX = _view / 2f + ArrowRoom / 2f;
        if (_leftArrow is not null) _leftArrow.LocalPosition = new Vector3(-arrowX, 0f, 0f);
        if (_rightArrow is not null) _rightArrow.LocalPosition = new Vector3(arrowX, 0f, 0f);
        // The shelf's rounded ends reach just past the arrows.
        float shelfX = arrowX + 0.2f;
        if (_shelf is not null) _shelf.SetPositions(stackalloc Vector3[] { new(-shelfX, 0f, 0f), new(shelfX, 0f, 0f) });
        // The travel range is the strip's width less the window's; a finger drags within it.
        float width = Math.Max(n, 1) * _spacing;
        _scroll.Init(_strip, new Vector2(width, _height + DragBand), new Vector2(_view, _height), 0f);
        if (Shown >= n)
        {
            // Everything fits: nothing to slide.
            _scroll.Enabled = false;
            _leftArrow?.GameObject.SetActive(false);
            _rightArrow?.GameObject.SetActive(false);
            _strip.LocalPosition = Vector3.Zero;
        }
        else
        {
            _scroll.Enabled = true;
            _scroll.SetProgress(ProgressFor(Math.Max(_current, 0)));
            _scroll.Place();
        }
        UpdateVisibility();
    }
}
