/*
 * Polls the first touch and raises OnClick when it ends on the collider close to the last recorded
 * down point. Update turns the screen position into a world point and passes it to OnClickedDown
 * or OnClickedUp, which share _clickedDownPosition. Nothing is polled while UiController reports
 * an open window.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Flow;

namespace LittleWheels.Game.Interaction;

/// <summary>A tap button in the game world, made from a 2D collider rather than a canvas element.</summary>
public class ColliderButton : Component
{
    /// <summary>Squared world distance a finger may travel between down and up and still count as a tap.</summary>
    public const float MaxTapDistanceSqr = 0.75f;

    internal bool _noEventsTriggered;
    public UIEvent OnClick = new();
    private Collider2D? _collider;
    private Camera? _mainCam;
    private Vector2 _clickedDownPosition;
    private UiController? _uiController;

    protected override void Awake()
    {
        _collider = GetComponent<Collider2D>();
        _mainCam = Camera.Main;
        _uiController = UiController.Instance;
    }

    public void SetButtonState(bool active)
    {
        if (_collider is not null) _collider.Enabled = active;
    }

    public void OnClickedDown(Vector2 point) => _clickedDownPosition = point;

    public void OnClickedUp(Vector2 point)
    {
        // Both sides are squared, so the limit is about 0.87 world units: a move of (0.6, 0.6)
        // gives 0.72 and clicks, while (0.7, 0.6) gives 0.85 and does not.
        if (Vector2.DistanceSquared(_clickedDownPosition, point) <= MaxTapDistanceSqr) OnClick.Invoke();
    }

    protected override void Update()
    {
        // Looked up again when the stored controller is no longer alive; with none in the scene,
        // taps are not held back.
        if (!_uiController.Alive()) _uiController = UiController.Instance;
        if (_uiController is not null && _uiController.IsWindowOpen()) return;
        if (Input.TouchCount == 0 || _collider is null) return;
        Camera? cam = _mainCam.Alive() ? _mainCam : (_mainCam = Camera.Main);
        if (cam is null) return;

        Touch touch = Input.GetTouch(0);
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        Vector2 p = new(world.X, world.Y);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_collider.OverlapPoint(p)) OnClickedDown(p);
                break;
            case TouchPhase.Ended:
            // A cancelled touch is judged like a lifted one, so it can click too.
            case TouchPhase.Cancelled:
                if (_collider.OverlapPoint(p)) OnClickedUp(p);
                break;
        }
    }
}
