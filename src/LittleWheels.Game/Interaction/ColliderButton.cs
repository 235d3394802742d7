#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Interaction;

/// <summary>A tap button in the game world, made from a 2D collider rather than a canvas element.</summary>
public class ColliderButton : Component
{
    public bool _noEventsTriggered;
    public UIEvent OnClick = new();
    private Collider2D? _collider;
    private Camera? _mainCam;
    private Vector2 _clickedDownPosition;

    public void SetButtonState(bool active) => throw new NotImplementedException();

    public void OnClickedDown(Vector2 point) => throw new NotImplementedException();

    public void OnClickedUp(Vector2 point) => throw new NotImplementedException();
}
